/*
 * Checks how SoundManager shares out a fixed pool of audio sources. Rig starts the game scene with
 * a small list of sounds, Sound finds the manager of that game, and the tests request effects and
 * compare the clips that were played. SoundsPlayed returns what was played since its last call, so
 * tests call it once at the start to discard earlier sounds.
 */
using Quarn;
using Sortie.Engine.Audio;
using Sortie.Game.Tests.Interface;

namespace Sortie.Game.Tests.Player;

public class SoundManager_Pool
{
    /// <summary>
    /// The clips last one second, which is what the timing in the test of busy sources relies on.
    /// </summary>
    private static readonly AudioClip Win = new("win", 1f);
    private static readonly AudioClip LoseA = new("lose-a", 1f);
    private static readonly AudioClip LoseB = new("lose-b", 1f);

    /// <summary>
    /// The list holds Lose twice, to show which entry is used, and leaves out WinCoinsCollect, to
    /// show what a missing effect does.
    /// </summary>
    private static ResultFixture Rig(int sources) => new(sounds: new SoundsScriptable
    {
        maxAudioSources = sources,
        soundEffects =
        [
            new SoundEffect { soundEffect = SoundEffectsEnum.Win, clip = Win },
            new SoundEffect { soundEffect = SoundEffectsEnum.Lose, clip = LoseA },
            new SoundEffect { soundEffect = SoundEffectsEnum.Lose, clip = LoseB },
        ],
    });

    private static SoundManager Sound => Singleton<SoundManager>.Instance;

    [Fact]
    public void The_pool_is_made_once_at_first_run_with_the_lists_number_of_sources()
    {
        var f = Rig(3);

        Assert.Equal(3, Sound.audioSources.Length);
        var onObject = new List<AudioSource>();
        Sound.SceneObject.GetComponents(onObject);
        Assert.Equal(3, onObject.Count);
        // More frames must not add sources: the world still holds the three of the pool.
        f.Host.Step(5);
        Assert.Equal(3, f.World.Audio.Sources.Count);
    }

    [Fact]
    public void With_both_sources_of_a_pool_of_two_busy_a_third_request_is_dropped_until_one_finishes()
    {
        var f = Rig(2);
        f.SoundsPlayed();

        Sound.PlaySound(SoundEffectsEnum.Win);
        Sound.PlaySound(SoundEffectsEnum.Win);
        Sound.PlaySound(SoundEffectsEnum.Win);
        // The third request is lost, not queued, as the empty result half a second later confirms.
        Assert.Equal(["win", "win"], f.SoundsPlayed());
        Assert.All(Sound.audioSources, s => Assert.True(s.IsPlaying));

        f.Host.StepSeconds(0.5);
        Sound.PlaySound(SoundEffectsEnum.Win);
        Assert.Empty(f.SoundsPlayed());

        // Together with the first half second this reaches the clips' length of 1 s, so both
        // sources are free again.
        f.Host.StepSeconds(0.5);
        Assert.All(Sound.audioSources, s => Assert.False(s.IsPlaying));
        Sound.PlaySound(SoundEffectsEnum.Win);
        Assert.Equal(["win"], f.SoundsPlayed());
        // With both free, the first source in the array is taken.
        Assert.True(Sound.audioSources[0].IsPlaying);
        Assert.False(Sound.audioSources[1].IsPlaying);
    }

    [Fact]
    public void The_first_entry_for_an_effect_wins()
    {
        var f = Rig(2);
        f.SoundsPlayed();

        Sound.PlaySound(SoundEffectsEnum.Lose);

        Assert.Equal(["lose-a"], f.SoundsPlayed());
    }

    [Fact]
    public void An_effect_the_list_lacks_plays_nothing_and_reports_nothing()
    {
        var f = Rig(2);
        f.SoundsPlayed();
        // The log is compared by its count because starting the game may already have written
        // entries.
        var logged = f.World.Log.Entries.Count;

        Sound.PlaySound(SoundEffectsEnum.WinCoinsCollect);

        Assert.Empty(f.SoundsPlayed());
        Assert.Equal(logged, f.World.Log.Entries.Count);
    }

    [Fact]
    public void With_sound_off_nothing_plays_and_switching_it_on_again_plays_the_next_request()
    {
        var f = Rig(2);
        f.SoundsPlayed();

        // The setting is checked when a sound is requested: the request made while it is 0 is
        // dropped and does not play after the switch back to 1.
        f.Game.EnableSound = 0;
        Sound.PlaySound(SoundEffectsEnum.Win);
        Assert.Empty(f.SoundsPlayed());
        Assert.All(Sound.audioSources, s => Assert.False(s.IsPlaying));

        f.Game.EnableSound = 1;
        Sound.PlaySound(SoundEffectsEnum.Win);
        Assert.Equal(["win"], f.SoundsPlayed());
    }

    [Fact]
    public void A_free_source_is_handed_out_at_the_pitch_the_pool_started_with()
    {
        _ = Rig(2);
        // Stands for a source left at another pitch by its last use; handing it out must reset it,
        // or the next sound would play at double pitch.
        Sound.audioSources[0].Pitch = 2f;

        var source = Sound.GetAvailableAudioSource();

        Assert.Same(Sound.audioSources[0], source);
        Assert.Equal(Sound.originalPitch, source!.Pitch);
    }
}
