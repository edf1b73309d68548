/*
 * Why a load failed; OrvexAds maps platform code 3 to NoFill, others to Internal.
 */
namespace Zarvine.Platform.Ads;

public enum OrvexLoadError { Unknown, Initialization, Internal, InvalidArgument, NoFill }
