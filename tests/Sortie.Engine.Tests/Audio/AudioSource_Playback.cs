/*
 * Checks how long an AudioSource reports that it is playing, with one-shots, looping, pitch
 * changes and play on awake. Sources live in a headless world stepped at 0.1 s a frame, so tests
 * count frames to the exact one where a sound ends.
 */
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Audio;

public class AudioSource_Playback
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { FixedDelta = 0.1f });

    private AudioSource MakeSource()
    {
        var source = new SceneObject(_host.World, "speaker").AddComponent<AudioSource>();
        // Leaves Play and PlayOneShot as the only ways to start a sound in tests that use this
        // helper.
        source.PlayOnAwake = false;
        return source;
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 10)]
    [InlineData(1f, 2f, 1f, 5)]
    [InlineData(0.5f, 0.5f, 1f, 10)]
    [InlineData(1f, 1f, 0f, 10)]
    [InlineData(1f, 1f, 3f, 10)]
    public void A_source_plays_for_clip_length_over_pitch_in_unscaled_time(float length, float pitch, float timeScale, int frames)
    {
        // frames is length / pitch / 0.1: a 1 s clip at pitch 2 lasts 0.5 s, or 5 frames. The time
        // scale doesn't enter, so 0 and 3 both still give 10.
        var source = MakeSource();
        source.Clip = new AudioClip("win", length);
        source.Pitch = pitch;
        _host.World.Time.TimeScale = timeScale;

        source.Play();
        Assert.True(source.IsPlaying);
        // Stop one frame short to prove the sound ends neither early nor late.
        _host.Step(frames - 1);
        Assert.True(source.IsPlaying);
        _host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_one_shot_on_a_busy_source_plays_alongside_and_keeps_it_busy()
    {
        var source = MakeSource();
        var music = new AudioClip("loop", 1f);
        source.Clip = music;
        source.Play();
        _host.Step(5);

        // The one-shot starts at 0.5 s and ends at 1.5 s, so it alone keeps the source busy after
        // the music ends at 1.0 s.
        source.PlayOneShot(new AudioClip("coins", 1f));
        Assert.Same(music, source.Clip);
        _host.Step(5);
        Assert.True(source.IsPlaying);
        _host.Step(5);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_voice_plays_until_stopped_and_disabling_stops_it()
    {
        var source = MakeSource();
        source.Clip = new AudioClip("engine", 0.3f);
        source.Loop = true;
        source.Play();
        // 5 s is more than sixteen passes of the 0.3 s clip, and Time must still stay within one
        // pass.
        _host.Step(50);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, 0.3f);

        source.Stop();
        Assert.False(source.IsPlaying);

        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Changing_the_pitch_mid_play_stretches_what_is_left()
    {
        var source = MakeSource();
        source.Clip = new AudioClip("lose", 1f);
        source.Play();
        _host.Step(5);

        // Half of the clip is left; at half speed it takes another second.
        source.Pitch = 0.5f;
        _host.Step(9);
        Assert.True(source.IsPlaying);
        _host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_plays_the_clip_when_the_object_becomes_active()
    {
        var obj = new SceneObject(_host.World, "speaker");
        // Deactivate before adding the source, so that it wakes only after its clip is assigned.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = new AudioClip("win", 1f);
        Assert.False(source.IsPlaying);

        obj.SetActive(true);
        Assert.True(source.IsPlaying);
    }
}
