namespace Deckhold.Hosting;

/// <summary>What a run returns: the app's exit codes, which a tool reads from <see cref="GameHost.Run"/> too.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The run could not be set up (bad data file, unusable data directory, no window), or met a fault it could not play through.</summary>
    public const int SetupError = 1;
    /// <summary>The command line was wrong.</summary>
    public const int Usage = 2;
    /// <summary>A recording was refused (damaged, or from another build): bad input, like a bad option.</summary>
    public const int Refused = 2;
}

/// <summary>Thrown while setting up a run; the message is shown as it is.</summary>
public sealed class SetupException(string message, Exception? inner = null) : Exception(message, inner);
