/*
 * Checks that audio clips and sources refuse bad arguments, and that a source can't play without a
 * clip. The table pairs a label with a call, and the theory runs that call against a fresh source
 * in its own world.
 */
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Audio;

public class AudioSettings_Validation
{
    public static TheoryData<string, Action<AudioSource>> BadCalls => new()
    {
        { "zero length", s => _ = new AudioClip("a", 0f) },
        { "negative length", s => _ = new AudioClip("a", -1f) },
        { "unnamed clip", s => _ = new AudioClip("", 1f) },
        { "zero pitch", s => s.Pitch = 0f },
        { "negative pitch", s => s.Pitch = -1f },
        { "NaN pitch", s => s.Pitch = float.NaN },
        { "NaN volume", s => s.Volume = float.NaN },
        { "null one-shot", s => s.PlayOneShot(null!) },
        { "negative one-shot scale", s => s.PlayOneShot(new AudioClip("a", 1f), -0.5f) },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void Bad_arguments_throw(string what, Action<AudioSource> call)
    {
        var source = new SceneObject(new HeadlessHost().World, what).AddComponent<AudioSource>();
        // ThrowsAny also accepts subclasses such as ArgumentNullException, so rows may fail with
        // different argument errors.
        Assert.ThrowsAny<ArgumentException>(() => call(source));
        // A refused one-shot must not leave the source busy.
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Playing_without_a_clip_is_refused()
    {
        var source = new SceneObject(new HeadlessHost().World, "speaker").AddComponent<AudioSource>();
        // A missing clip is a wrong state, not a bad argument, hence the different exception type.
        var ex = Assert.Throws<InvalidOperationException>(source.Play);
        Assert.Contains("no clip", ex.Message);
    }
}
