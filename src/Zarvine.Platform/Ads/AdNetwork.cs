/*
 * Tags ad history entries and shown ads with their simulated network.
 */
namespace Zarvine.Platform.Ads;

public enum AdNetwork { AdMob, Orvex }
