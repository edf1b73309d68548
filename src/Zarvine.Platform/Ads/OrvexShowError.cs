/*
 * Why a show was refused; OrvexAds checks initialisation, placement, readiness, then
 * AlreadyShowing.
 */
namespace Zarvine.Platform.Ads;

public enum OrvexShowError { Unknown, NotInitialized, NotReady, InvalidArgument, AlreadyShowing, Internal }
