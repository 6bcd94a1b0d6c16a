using System.Runtime.InteropServices;
using System.Text;
using Sortie.Engine.Storage;

namespace Quarn;

/// <summary>
/// The content files that have passed their schema, each known by a digest of its name and its exact text,
/// kept in the build's cache (see <see cref="BuildCache"/>) under the build's identity (the schemas are built into it). Checking a file
/// against its schema is most of the time the game takes to read its content, and the answer depends on
/// nothing but the schema and the text: a file read again unchanged is not checked again. Every other check
/// is made each time.
/// </summary>
internal static class SchemaPasses
{
    /// <summary>Digests kept at most; far more than the content has files, so that several content folders fit.</summary>
    private const int MaxKept = 4096;

    private static readonly Lock Gate = new();
    private static HashSet<string>? s_known;
    private static List<string>? s_order;
    private static bool s_added;

    /// <summary>The folders the file is kept in, best first; tests point them elsewhere.</summary>
    internal static IReadOnlyList<string> Folders { get; set; } = BuildCache.Folders;

    /// <summary>The file's name: a new build may check differently, so it never trusts an older build's passes.</summary>
    internal static string FileName => $"content-{typeof(SchemaPasses).Assembly.ManifestModule.ModuleVersionId:N}.passed";

    /// <summary>The digest of one file's text as read, named with its path in the content folder.</summary>
    public static string Digest(string file, string text)
    {
        Span<byte> both = stackalloc byte[2 * Sha256.HashSizeInBytes];
        Sha256.HashData(MemoryMarshal.AsBytes(file.AsSpan()), both[..Sha256.HashSizeInBytes]);
        Sha256.HashData(MemoryMarshal.AsBytes(text.AsSpan()), both[Sha256.HashSizeInBytes..]);
        Span<byte> digest = stackalloc byte[Sha256.HashSizeInBytes];
        Sha256.HashData(both, digest);
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>Whether a file with this digest has passed its schema before.</summary>
    public static bool Passed(string digest)
    {
        lock (Gate)
        {
            return Known().Contains(digest);
        }
    }

    /// <summary>Notes a file that has just passed its schema; kept by the next <see cref="Save"/>.</summary>
    public static void Add(string digest)
    {
        lock (Gate)
        {
            if (Known().Add(digest))
            {
                s_order!.Add(digest);
                s_added = true;
            }
        }
    }

    /// <summary>Writes the passes noted since the last save, if any.</summary>
    public static void Save()
    {
        string[] lines;
        lock (Gate)
        {
            if (!s_added)
            {
                return;
            }

            s_added = false;
            var order = s_order!;
            lines = [.. order.Skip(Math.Max(0, order.Count - MaxKept))];
        }

        BuildCache.Write(Folders, FileName, "content-*.passed", Encoding.ASCII.GetBytes(string.Join('\n', lines) + "\n"));
    }

    /// <summary>Forgets what was read, so that the next question reads the file again (for tests).</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            s_known = null;
            s_order = null;
            s_added = false;
        }
    }

    private static HashSet<string> Known()
    {
        if (s_known is not null)
        {
            return s_known;
        }

        s_known = new HashSet<string>(StringComparer.Ordinal);
        s_order = [];
        foreach (var path in BuildCache.Candidates(Folders, FileName))
        {
            try
            {
                foreach (var line in File.ReadLines(path))
                {
                    // Anything but a digest is a damaged file: what it holds is not trusted.
                    if (line.Length == 2 * Sha256.HashSizeInBytes && s_known.Add(line))
                    {
                        s_order.Add(line);
                    }
                }

                break;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // None kept there yet, or unreadable: the next folder, else every file is checked.
            }
        }

        return s_known;
    }
}
