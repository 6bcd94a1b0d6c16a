/*
 * Recreates a folder tree elsewhere by swapping the source path for the target path, folders first
 * so that every file copy finds its parent.
 */
namespace Sortie.Desktop.Tests.Support;

/// <summary>A copy of a content folder, to change under a run.</summary>
internal static class ContentCopy
{
    public static void Make(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Throws when the target file already exists.
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }
}
