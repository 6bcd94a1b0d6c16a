using System.Text;
using Sortie.Engine.Storage;

namespace Quarn;

/// <summary>
/// The version of a content folder: a SHA-256 over every file's path and bytes, in ordinal path order, so a
/// replay knows whether it is played on the content it was recorded on. Any edit, file added or removed changes it.
/// </summary>
public static class ContentHash
{
    public static string Of(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        var root = Path.GetFullPath(directory);
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
        var names = new string[files.Length];
        for (var i = 0; i < files.Length; i++)
        {
            names[i] = Path.GetRelativePath(root, files[i]).Replace('\\', '/');
        }

        Array.Sort(names, StringComparer.Ordinal);
        var hash = new Sha256();
        Span<byte> length = stackalloc byte[8];
        foreach (var name in names)
        {
            var bytes = File.ReadAllBytes(Path.Combine(root, name));
            hash.Append(Encoding.UTF8.GetBytes(name + "\0"));
            BitConverter.TryWriteBytes(length, (long)bytes.Length);
            hash.Append(length);
            hash.Append(bytes);
        }

        Span<byte> digest = stackalloc byte[Sha256.HashSizeInBytes];
        hash.Finish(digest);
        return Convert.ToHexStringLower(digest);
    }
}
