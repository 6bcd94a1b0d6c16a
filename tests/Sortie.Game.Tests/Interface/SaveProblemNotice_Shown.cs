/*
 * Checks how the game behaves when its data folder cannot be made or written, using real files in
 * a scratch folder. Each test points ResultFixture at a directory below that folder, provokes the
 * failure through the file system and looks at the notice found in the scene. The reward must
 * count in memory regardless, and reach the disk once writing works again.
 */
using System.Text.Json;
using Quarn;

namespace Sortie.Game.Tests.Interface;

/// <summary>Progress that cannot be saved: the game plays on and tells the player once, over whatever is open.</summary>
public sealed class SaveProblemNotice_Shown : IDisposable
{
    /// <summary>
    /// The random suffix keeps tests running at the same time out of each other's folders; xUnit
    /// builds a new instance for each test, so every test gets its own.
    /// </summary>
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "sortie-notice-" + Guid.NewGuid().ToString("N"));

    public SaveProblemNotice_Shown() => Directory.CreateDirectory(_scratch);

    public void Dispose() => Directory.Delete(_scratch, recursive: true);

    private static SaveProblemNotice Notice(ResultFixture f) => f.World.FindFirst<SaveProblemNotice>()!;

    [Fact]
    public void A_folder_that_cannot_be_made_is_named_on_screen_once_and_the_reward_is_paid_all_the_same()
    {
        var file = Path.Combine(_scratch, "home-is-a-file");
        File.WriteAllText(file, "x");
        // The data directory lies beneath a regular file, so creating it fails whatever rights the
        // user has.
        var f = new ResultFixture(dataDirectory: Path.Combine(file, "sortie"));
        f.Host.Step(2);

        var notice = Notice(f);
        Assert.True(notice.card!.ActiveInHierarchy);
        Assert.Equal(SaveProblemNotice.Title, notice.card.GetComponentInChildren<Sortie.Engine.UI.Text>()!.Value);
        Assert.Contains("home-is-a-file", notice.whereText!.Value, StringComparison.Ordinal);

        // It goes by itself and does not come back while nothing has changed.
        f.Host.StepSeconds(9);
        Assert.False(notice.card.ActiveInHierarchy);
        f.Win();
        f.Tap(MenuManager.PanelCompleted.btnNextLevel!);
        // The win changes the coins and so gives the game something new to save, but the failure
        // is the same one, so the card stays hidden.
        f.Host.StepSeconds(6);
        Assert.False(notice.card.ActiveInHierarchy);
        Assert.Equal(ResultFixture.Reward, f.Game.Coins);
        Assert.Equal("L0_1", f.InPlay);
    }

    [Fact]
    public void A_reward_the_disk_refused_shows_the_notice_over_the_panel_and_is_saved_at_quit_once_space_is_back()
    {
        var data = Path.Combine(_scratch, "data");
        var f = new ResultFixture(dataDirectory: data);
        f.Host.Step(2);
        var notice = Notice(f);
        Assert.False(notice.card!.ActiveInHierarchy);

        // A folder where the temporary file must go refuses every write, as a full disk does.
        var obstacle = Path.Combine(data, "prefs.json.tmp");
        Directory.CreateDirectory(obstacle);
        f.Win();
        f.Host.Step();

        Assert.True(MenuManager.PanelCompleted.IsEnabled());
        Assert.True(notice.card.ActiveInHierarchy);
        Assert.Contains("data", notice.whereText!.Value, StringComparison.Ordinal);

        // Nothing is stepped between clearing the way and quitting, so the refused reward must
        // still be pending and be written by Quit.
        Directory.Delete(obstacle);
        f.World.Quit();
        using var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "prefs.json")));
        Assert.Equal(ResultFixture.Reward, prefs.RootElement.GetProperty("ints").GetProperty("coins").GetInt32());
    }

    /// <summary>
    /// The home folder becomes a tilde only when it matches whole path parts, which is why the
    /// second case stays unchanged although it begins with the same letters. The long path keeps
    /// its last 45 characters behind an ellipsis, since the end says most about the location.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/.local/share/sortie", "/home/ann", "~/.local/share/sortie")]
    [InlineData("/home/annette/sortie", "/home/ann", "/home/annette/sortie")]
    [InlineData("/srv/games/players/a-rather-long-name/with/many/folders/.local/share/sortie", "/home/ann", "…ng-name/with/many/folders/.local/share/sortie")]
    public void The_folder_is_shown_the_way_a_player_knows_it(string folder, string home, string shown) =>
        Assert.Equal(shown, SaveProblemNotice.Shown(folder, home));
}
