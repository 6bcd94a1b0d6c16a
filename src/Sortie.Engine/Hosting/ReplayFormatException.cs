namespace Sortie.Engine.Hosting;

/// <summary>A replay file that cannot be played: not a replay, of a newer format, or damaged; the message says which and where.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message)
        : base(message)
    {
    }

    public ReplayFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
