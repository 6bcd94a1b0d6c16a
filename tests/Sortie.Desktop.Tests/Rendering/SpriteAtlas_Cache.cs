using Quarn;
using Sortie.Desktop.Rendering;
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Rendering;

/// <summary>
/// The sprites are painted once and read back on later runs: what is read must be what would be painted, and a
/// damaged or an older build's file must never be drawn from.
/// </summary>
public class SpriteAtlas_Cache
{
    [Fact]
    public void Cached_pixels_are_the_painted_ones_and_a_damaged_file_is_painted_over()
    {
        using var folder = new ScratchFolder("sortie-sprites");
        var stale = Path.Combine(folder.Path, "sprites-0123456789abcdef0123456789abcdef.rgba");
        File.WriteAllBytes(stale, [1, 2, 3]);
        var kept = Path.Combine(folder.Path, "sprites-00000000000000000000000000000000.rgba");
        File.WriteAllBytes(kept, [4]);
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddDays(-2));
        for (var i = 1; i < BuildCache.KeptBuilds - 1; i++)
        {
            File.WriteAllBytes(Path.Combine(folder.Path, $"sprites-{i:D32}.rgba"), [4]);
        }

        var painted = SpriteAtlas.Pixels([folder.Path]);
        var cache = Path.Combine(folder.Path, SpriteAtlas.CacheName);
        Assert.Equal(painted, File.ReadAllBytes(cache));
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(kept));

        // Cut short, as a full disk or a killed run could leave it.
        File.WriteAllBytes(cache, painted[..1000]);
        Assert.Equal(painted, SpriteAtlas.Pixels([folder.Path]));
        Assert.Equal(painted, SpriteAtlas.Pixels([folder.Path]));

        // The smallest level is the mean of the whole picture, so a wrong chain shows in its last pixel.
        Assert.NotEqual(0, painted[^1]);
    }

    [Fact]
    public void Where_the_first_folder_cannot_be_written_the_next_keeps_them_and_none_only_means_painting()
    {
        using var folder = new ScratchFolder("sortie-sprites");
        var blocked = Path.Combine(folder.Path, "blocked");
        File.WriteAllText(blocked, "a file, not a folder");
        var unwritable = Path.Combine(blocked, "sortie");
        var program = Path.Combine(folder.Path, "program");

        var painted = SpriteAtlas.Pixels([unwritable]);
        Assert.Equal(painted, SpriteAtlas.Pixels([unwritable, program]));
        Assert.True(File.Exists(Path.Combine(program, SpriteAtlas.CacheName)));

        // A damaged copy in the better folder is passed over for the whole one after it.
        var user = Path.Combine(folder.Path, "user");
        Directory.CreateDirectory(user);
        File.WriteAllBytes(Path.Combine(user, SpriteAtlas.CacheName), painted[..1000]);
        Assert.Equal(painted, SpriteAtlas.Pixels([user, program]));
    }
}
