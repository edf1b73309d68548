namespace Zarvine.Platform;

/// <summary>Thrown for a run that cannot be started as asked (a bad command line); the message says why.</summary>
public sealed class UsageException(string message) : Exception(message);
