/*
 * Checks the sound list from its JSON file to the audio requests of a running game. The shipped
 * content is loaded and played as it is; the faulty cases take a ContentFolder, spoil one thing in
 * it through Break, and compare the validator's whole report with one expected line.
 * GameContent.Load must refuse the same folder, so validation and loading are held to the same
 * rules.
 */
using System.Text.Json.Nodes;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Game.Tests.Content;

namespace Sortie.Game.Tests.Player;

public class SoundList_Content
{
    [Fact]
    public void The_shipped_list_names_its_clips_by_content_path_with_the_lengths_of_their_files()
    {
        var content = GameContent.Load(ContentFolder.Shipped);

        var sounds = content.Sounds;
        Assert.Equal(20, sounds.maxAudioSources);
        // The order of the entries is compared too, and the lengths are rounded to hundredths
        // because a file's sample count rarely gives a round number of seconds.
        Assert.Equal(
            [(SoundEffectsEnum.Win, "Sounds/win.wav", 0.96f), (SoundEffectsEnum.Lose, "Sounds/lose.wav", 1.54f), (SoundEffectsEnum.WinCoinsCollect, "Sounds/coin.wav", 0.29f)],
            sounds.soundEffects.Select(e => (e.soundEffect, e.clip!.Name, MathF.Round(e.clip.Length, 2))));
        // A clip's name is its path below the content folder, so joining the two must lead to a
        // file.
        Assert.All(sounds.soundEffects, e => Assert.True(File.Exists(Path.Combine(content.Directory, e.clip!.Name))));
    }

    [Fact]
    public void The_game_started_from_content_plays_the_lists_clips()
    {
        var host = new HeadlessHost();
        SortieGame.Start(host.World, GameContent.Load());
        host.Step();

        // The manager has to use the very object registered under "Sounds", not an equal copy.
        Assert.Same(host.World.Resources.Load<SoundsScriptable>("Sounds"), Singleton<SoundManager>.Instance.Sounds);
        Singleton<Quarn.Game>.Instance.GameFail();
        var requests = new List<Sortie.Engine.Audio.AudioRequest>();
        // Takes the requests made so far; the check is for one of them being the lose clip, so
        // other sounds at the start do no harm.
        host.World.Audio.DrainRequests(requests);
        Assert.Contains(requests, r => r.Clip?.Name == "Sounds/lose.wav");
    }

    /// <summary>
    /// The first text selects a case in Break and must match its label exactly. The second is the
    /// full report line: file, place in the JSON and reason, with entries counted from 0.
    /// </summary>
    [Theory]
    [InlineData("a clip outside the content folder", "Sounds.json: soundEffects[0].clip: \"../win.wav\" is not a clip path inside the content folder: give a .wav file relative to the content folder, such as Sounds/win.wav, in letters, digits, '_', '-' and '/'")]
    [InlineData("an absolute clip path", "Sounds.json: soundEffects[1].clip: \"/etc/lose.wav\" is not a clip path inside the content folder: give a .wav file relative to the content folder, such as Sounds/win.wav, in letters, digits, '_', '-' and '/'")]
    [InlineData("a clip that does not exist", "Sounds.json: soundEffects[0].clip: \"Sounds/fanfare.wav\" names no file in the content folder")]
    [InlineData("a clip that is not a WAV file", "Sounds.json: soundEffects[2].clip: \"Sounds/coin.wav\" is not a WAV file that can be played: it has no RIFF/WAVE header")]
    [InlineData("a WAV file without sound", "Sounds.json: soundEffects[2].clip: \"Sounds/coin.wav\" is not a WAV file that can be played: it holds no sound")]
    [InlineData("an effect the game does not have", "Sounds.json: soundEffects[1].soundEffect: \"Victory\" is not one of WinCoinsCollect, Win, Lose")]
    [InlineData("a pool without sources", "Sounds.json: maxAudioSources: 0 is below the minimum 1")]
    [InlineData("a missing sound list", "Sounds.json: (file): the file is missing")]
    public void One_mistake_in_the_sound_list_gives_one_line_naming_the_entry(string mistake, string expected)
    {
        using var folder = new ContentFolder();
        Break(folder, mistake);

        var report = ContentValidator.Validate(folder.Directory);

        // Comparing the whole list also fails when one mistake is reported twice or brings a
        // follow-up fault.
        Assert.Equal([expected], report.Faults.Select(f => f.ToString()));
        Assert.Throws<ContentException>(() => GameContent.Load(folder.Directory));
    }

    [Fact]
    public void An_entry_listed_twice_and_an_effect_left_out_are_both_allowed()
    {
        using var folder = new ContentFolder();
        folder.Edit("Sounds.json", root =>
        {
            var list = root["soundEffects"]!.AsArray();
            // Removes the third entry, WinCoinsCollect, and then appends a second Win, so one edit
            // covers both the missing and the repeated effect.
            list.RemoveAt(2);
            list.Add(new JsonObject { ["soundEffect"] = "Win", ["clip"] = "Sounds/coin.wav" });
        });

        var content = GameContent.Load(folder.Directory);

        Assert.Equal([SoundEffectsEnum.Win, SoundEffectsEnum.Lose, SoundEffectsEnum.Win], content.Sounds.soundEffects.Select(e => e.soundEffect));
    }

    private static void Break(ContentFolder folder, string mistake)
    {
        // Replaces the clip of one entry and leaves the rest of the file alone.
        void Clip(int entry, string clip) => folder.Edit("Sounds.json", root => root["soundEffects"]![entry]!["clip"] = clip);

        switch (mistake)
        {
            case "a clip outside the content folder":
                // A real clip is put at the target, so the path is refused for where it leads and
                // not because the file is missing.
                File.Copy(folder.PathOf("Sounds/win.wav"), Path.Combine(folder.Root, "win.wav"));
                Clip(0, "../win.wav");
                break;
            case "an absolute clip path":
                Clip(1, "/etc/lose.wav");
                break;
            case "a clip that does not exist":
                Clip(0, "Sounds/fanfare.wav");
                break;
            case "a clip that is not a WAV file":
                // Keeps the name and the .wav ending, so the fault can be found only by reading
                // the file's content.
                folder.Write("Sounds/coin.wav", "this is not a sound");
                break;
            case "a WAV file without sound":
                // Cuts the file to the 44 bytes of a plain WAV header and zeroes bytes 40 to 43,
                // the length of the data chunk. The header stays readable and states 0 bytes of
                // sound, which separates this case from the one without a header.
                var head = File.ReadAllBytes(folder.PathOf("Sounds/coin.wav"))[..44];
                head[40] = head[41] = head[42] = head[43] = 0;
                File.WriteAllBytes(folder.PathOf("Sounds/coin.wav"), head);
                break;
            case "an effect the game does not have":
                folder.Edit("Sounds.json", root => root["soundEffects"]![1]!["soundEffect"] = "Victory");
                break;
            case "a pool without sources":
                folder.Edit("Sounds.json", root => root["maxAudioSources"] = 0);
                break;
            case "a missing sound list":
                File.Delete(folder.PathOf("Sounds.json"));
                break;
            default:
                // A label without a case fails loudly here, rather than testing content that was
                // left unspoiled.
                throw new ArgumentException(mistake, nameof(mistake));
        }
    }
}
