namespace Quarn;

/// <summary>A value that passed the schema but cannot be used as it stands (a number beyond range, say).</summary>
internal sealed class ContentReadException(string path, string message) : Exception(message)
{
    public string Path { get; } = path;
}
