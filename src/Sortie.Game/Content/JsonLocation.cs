/*
 * Builds fault-line paths in two ways: FromPointer converts a whole pointer segment by segment,
 * while the string Field and Index extend a path one step at a time as a caller descends.
 */
using System.Text;

namespace Quarn;

/// <summary>Turns JSON pointers ("/trays/0/places") into the paths that fault lines show ("trays[0].places").</summary>
internal static class JsonLocation
{
    public static string FromPointer(string pointer)
    {
        if (string.IsNullOrEmpty(pointer) || pointer == "/")
        {
            return ContentFault.WholeFile;
        }

        var text = new StringBuilder();
        foreach (var raw in pointer.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splitting comes first so that an escaped slash stays inside its segment. "~1" must
            // be decoded before "~0": "~01" then gives "~1", where the reverse order would give
            // "/".
            var segment = raw.Replace("~1", "/", StringComparison.Ordinal).Replace("~0", "~", StringComparison.Ordinal);
            if (IsIndex(segment))
            {
                text.Append('[').Append(segment).Append(']');
            }
            else
            {
                Field(text, segment);
            }
        }

        return text.ToString();
    }

    public static string Field(string parent, string field)
    {
        // A parent that stands for the whole file adds no prefix, so a top-level field reads
        // "trays".
        if (parent == ContentFault.WholeFile || parent.Length == 0)
        {
            return field;
        }

        return parent + "." + field;
    }

    public static string Index(string parent, int index) => parent + "[" + index + "]";

    private static void Field(StringBuilder text, string segment)
    {
        // No dot leads the path, but one follows an index, as in "trays[0].places".
        if (text.Length > 0)
        {
            text.Append('.');
        }

        text.Append(segment);
    }

    private static bool IsIndex(string segment)
    {
        if (segment.Length == 0)
        {
            return false;
        }

        foreach (var c in segment)
        {
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return true;
    }
}
