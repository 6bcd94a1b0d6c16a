namespace Quarn;

/// <summary>
/// Files a build keeps beside itself so that later runs can skip work whose answer depends only on the
/// build, each named with the build's identity. A folder that cannot be written (an installed copy) only
/// means doing the work every time.
/// </summary>
public static class BuildCache
{
    /// <summary>
    /// Writes <paramref name="bytes"/> as <paramref name="name"/> in <paramref name="folder"/>, whole or not at all, and
    /// deletes the other files matching <paramref name="stalePattern"/>, which earlier builds left and no run reads again.
    /// </summary>
    public static void Write(string folder, string name, string stalePattern, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        try
        {
            var temporary = path + "." + Environment.ProcessId + ".tmp";
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
            foreach (var stale in Directory.EnumerateFiles(folder, stalePattern))
            {
                if (!string.Equals(stale, path, StringComparison.Ordinal))
                {
                    File.Delete(stale);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Done again next time.
        }
    }
}
