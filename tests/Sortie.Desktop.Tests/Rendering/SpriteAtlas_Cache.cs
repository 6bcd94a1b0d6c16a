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

        var painted = SpriteAtlas.Pixels(folder.Path);
        var cache = Path.Combine(folder.Path, SpriteAtlas.CacheName);
        Assert.Equal(painted, File.ReadAllBytes(cache));
        Assert.False(File.Exists(stale));

        // Cut short, as a full disk or a killed run could leave it.
        File.WriteAllBytes(cache, painted[..1000]);
        Assert.Equal(painted, SpriteAtlas.Pixels(folder.Path));
        Assert.Equal(painted, SpriteAtlas.Pixels(folder.Path));

        // The smallest level is the mean of the whole picture, so a wrong chain shows in its last pixel.
        Assert.NotEqual(0, painted[^1]);
    }
}
