/*
 * Why initialisation failed: InvalidArgument for an empty game id, InternalError when unreachable.
 */
namespace Zarvine.Platform.Ads;

public enum OrvexInitializationError { Unknown, InternalError, InvalidArgument }
