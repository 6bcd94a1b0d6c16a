/*
 * Checks the row of wave markers and the wave banner on the HUD. SetWaveImagesUi builds the row,
 * and SwitchForWaveImage then lights markers by their index in it, so the row has to be set first.
 * Frames are stepped between calls to let pulses play and destroyed objects go.
 */
using Quarn;
using Sortie.Engine.UI;

namespace Sortie.Game.Tests.Interface;

public class PanelGame_WaveMarkers
{
    private readonly HudFixture _ui = new();

    private PanelGame Hud => _ui.Hud;

    [Fact]
    public void A_new_row_has_one_unlit_marker_per_wave_centred_under_the_dots()
    {
        Hud.SetWaveImagesUi(3);

        Assert.Equal(3, Hud.waveImages.Count);
        Assert.All(Hud.waveImages, m => Assert.False(Lit(m)));
        var x = Hud.waveImages.Select(m => m.GetComponent<RectTransform>()!.AnchoredPosition.X).ToArray();
        Assert.True(x[0] < x[1] && x[1] < x[2]);
        // With three markers the middle one sits at 0 and the outer two mirror each other, which
        // is what centred means here.
        Assert.Equal(0f, x[1], 3);
        Assert.Equal(-x[0], x[2], 3);
    }

    [Fact]
    public void Markers_light_one_by_one_with_a_pulse_and_stay_lit()
    {
        Hud.SetWaveImagesUi(3);
        _ui.Host.Step();

        Hud.SwitchForWaveImage(0, true);
        _ui.Host.StepSeconds(0.15);
        Assert.Equal([true, false, false], Hud.waveImages.Select(Lit));
        // The pulse is caught near its height at 0.15 seconds; further down, both markers must be
        // back at scale 1.
        Assert.True(Hud.waveImages[0].Transform.LocalScale.X > 1.3f);

        Hud.SwitchForWaveImage(1, true);
        _ui.Host.StepSeconds(0.4);
        Assert.Equal([true, true, false], Hud.waveImages.Select(Lit));
        Assert.All(Hud.waveImages, m => Assert.Equal(1f, m.Transform.LocalScale.X, 4));
    }

    [Fact]
    public void A_level_without_waves_leaves_an_empty_row()
    {
        Hud.SetWaveImagesUi(4);
        _ui.Host.Step();

        Hud.SetWaveImagesUi(0);

        Assert.Empty(Hud.waveImages);
        // The list is empty at once, but the holder's children are counted after a frame, when the
        // old markers have been removed.
        _ui.Host.Step();
        Assert.Equal(0, Hud.waveImagesHolder!.ChildCount);
    }

    [Fact]
    public void A_destroyed_marker_is_skipped_and_an_index_beyond_the_row_only_warns()
    {
        Hud.SetWaveImagesUi(2);
        // The destroyed marker keeps its place in the list, so index 1 still means the second
        // marker.
        _ui.World.Destroy(Hud.waveImages[0].SceneObject);
        _ui.Host.Step();

        Hud.SwitchForWaveImage(0, true);
        Hud.SwitchForWaveImage(5, true);

        Assert.False(Lit(Hud.waveImages[1]));
        Assert.Contains(_ui.Warnings, w => w.Contains("no wave marker 5"));
    }

    [Fact]
    public void The_banner_is_hidden_at_first_reads_wave_1_for_the_first_wave_and_then_goes_away()
    {
        Assert.False(Hud.waveTextHolder!.ActiveSelf);

        Hud.ShowWaveText(1);

        Assert.Equal("Wave 1", Hud.waveText!.Value);
        Assert.True(Hud.waveTextHolder.ActiveSelf);
        _ui.Host.StepSeconds(2.5);
        Assert.False(Hud.waveTextHolder.ActiveSelf);
    }

    /// <summary>
    /// Lit needs both halves, the active image shown and the inactive one hidden, so a marker
    /// showing both counts as unlit.
    /// </summary>
    private static bool Lit(UI_WaveImage marker) =>
        marker.activeImage!.SceneObject.ActiveSelf && !marker.deactiveImage!.SceneObject.ActiveSelf;
}
