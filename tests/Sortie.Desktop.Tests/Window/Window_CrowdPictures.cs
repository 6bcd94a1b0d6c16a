using System.Diagnostics;
using Sortie.Desktop.Rendering;
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// A crowd big enough to be drawn as pictures of its figures, in the real window: drawn in two passes (depth first,
/// then light only where a figure is in front), it must come out pixel for pixel as the one pass draws it, in
/// either shape of window.
/// </summary>
[Collection(WindowCollection.Name)]
public class Window_CrowdPictures(UntouchedRun scratch)
{
    [WindowTheory]
    [InlineData("540x960")]
    [InlineData("1000x700")]
    public void Two_passes_draw_the_crowd_as_one_pass_does(string size)
    {
        var twoPasses = Png.Load(Shoot(size, "two", onePass: false));
        var onePass = Png.Load(Shoot(size, "one", onePass: true));

        Assert.Equal((onePass.Width, onePass.Height), (twoPasses.Width, twoPasses.Height));
        var differing = 0;
        for (var i = 0; i < onePass.Rgba.Length; i += 4)
        {
            differing += onePass.Rgba.AsSpan(i, 3).SequenceEqual(twoPasses.Rgba.AsSpan(i, 3)) ? 0 : 1;
        }

        Assert.True(differing == 0, $"{size}: {differing} pixels of the crowd differ between one pass and two");
    }

    private string Shoot(string size, string name, bool onePass)
    {
        var folder = Path.Combine(scratch.Folder, $"crowd-{name}-{size}");
        var screenshot = Path.Combine(folder, "crowd.png");
        var (code, output) = SortieProgram.Run(
            ["--stress", "1000", "--fixed-delta", "--seed", "1", "--frames", "120", "--size", size, "--data-dir", Path.Combine(folder, "data"), "--screenshot", screenshot],
            prepare: info => Pass(info, onePass));
        Assert.True(code == 0, $"sortie exited with {code}:\n{output}");
        return screenshot;
    }

    private static void Pass(ProcessStartInfo info, bool onePass)
    {
        if (onePass)
        {
            info.Environment[CrowdImpostors.OnePassVariable] = "1";
        }
        else
        {
            info.Environment.Remove(CrowdImpostors.OnePassVariable);
        }
    }
}
