using Quarn;

namespace Sortie.Game.Tests.Content;

/// <summary>
/// What a build keeps for later runs goes to the user's cache, so an installed copy that cannot be written still
/// keeps it; a folder that cannot be written passes it on to the next, and none writable is no failure.
/// </summary>
public class BuildCache_Folders
{
    [Theory]
    [InlineData(true, "/x/cache", "/home/p", "", new[] { "/x/cache/sortie", "/opt/sortie" })]
    [InlineData(true, "relative/cache", "/home/p", "", new[] { "/home/p/.cache/sortie", "/opt/sortie" })]
    [InlineData(true, null, "/home/p", "", new[] { "/home/p/.cache/sortie", "/opt/sortie" })]
    [InlineData(true, null, "", "", new[] { "/opt/sortie" })]
    [InlineData(false, "/x/cache", "/home/p", "/home/p/local", new[] { "/home/p/local/Sortie/Cache", "/opt/sortie" })]
    [InlineData(false, null, "/home/p", "", new[] { "/opt/sortie" })]
    public void The_users_cache_comes_before_the_programs_folder(bool linux, string? xdgCacheHome, string home, string localData, string[] expected)
    {
        Assert.Equal(expected, BuildCache.Resolve(linux, xdgCacheHome, home, localData, "/opt/sortie"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_passes_the_file_to_the_next_and_none_is_no_failure()
    {
        var root = Path.Combine(Path.GetTempPath(), "sortie-cache-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            // A plain file where the folder should be: nothing can be made under it, whoever runs the test.
            var blocked = Path.Combine(root, "blocked");
            File.WriteAllText(blocked, "a file, not a folder");
            var unwritable = Path.Combine(blocked, "sortie");
            var fallback = Path.Combine(root, "program");
            Directory.CreateDirectory(fallback);
            // Older builds' files, the oldest first: all but the newest few go.
            for (var i = 0; i < BuildCache.KeptBuilds + 1; i++)
            {
                var old = Path.Combine(fallback, $"thing-old{i}.bin");
                File.WriteAllText(old, "an older build's");
                File.SetLastWriteTimeUtc(old, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddDays(i));
            }

            Assert.True(BuildCache.Write([unwritable, fallback], "thing-new.bin", "thing-*.bin", [1, 2, 3]));
            Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(fallback, "thing-new.bin")));
            var kept = Enumerable.Range(2, BuildCache.KeptBuilds - 1).Select(i => $"thing-old{i}.bin").Append("thing-new.bin");
            Assert.Equal(kept.Order(StringComparer.Ordinal), Directory.GetFiles(fallback).Select(Path.GetFileName).Order(StringComparer.Ordinal));

            Assert.False(BuildCache.Write([unwritable], "thing-new.bin", "thing-*.bin", [4]));

            // A user's cache folder not made yet is made.
            var fresh = Path.Combine(root, "home", ".cache", "sortie");
            Assert.True(BuildCache.Write([fresh, fallback], "thing-new.bin", "thing-*.bin", [5]));
            Assert.Equal(new byte[] { 5 }, File.ReadAllBytes(Path.Combine(fresh, "thing-new.bin")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Passes_kept_where_the_program_cannot_write_are_read_back_on_the_next_start()
    {
        var root = Path.Combine(Path.GetTempPath(), "sortie-passes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var kept = SchemaPasses.Folders;
        try
        {
            var user = Path.Combine(root, "user");
            var program = Path.Combine(root, "program-file");
            File.WriteAllText(program, "a file, not a folder");
            SchemaPasses.Folders = [user, program];
            SchemaPasses.Reset();
            using var folder = new ContentFolder();

            var first = ContentValidator.Validate(folder.Directory);
            SchemaPasses.Reset();
            var digest = SchemaPasses.Digest(ContentNames.PropertiesFile, folder.Read(ContentNames.PropertiesFile));

            Assert.True(first.IsValid);
            Assert.True(File.Exists(Path.Combine(user, SchemaPasses.FileName)));
            Assert.True(SchemaPasses.Passed(digest));
        }
        finally
        {
            SchemaPasses.Folders = kept;
            SchemaPasses.Reset();
            Directory.Delete(root, recursive: true);
        }
    }
}
