namespace Quarn;

/// <summary>One thing wrong with the content: the file (relative to the content folder), where in it, and what.</summary>
public sealed record ContentFault(string File, string Path, string Message)
{
    /// <summary>The path used for a fault of a whole file, such as JSON that does not parse.</summary>
    public const string WholeFile = "(file)";

    public override string ToString() => $"{File}: {Path}: {Message}";
}
