using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// A new player's whole first run in the real window: the bot's taps, recorded headless, replayed by the
/// program built beside the tests (see <see cref="FirstRunReplay"/>).
/// </summary>
[Collection(WindowCollection.Name)]
public class Window_FirstRun
{
    [WindowFact]
    public void The_bots_first_run_replayed_as_taps_finishes_the_first_level_and_shows_both_buttons()
    {
        Display.Require();
        using var folder = new ScratchFolder("sortie-first-run");
        FirstRunReplay.PlayAndCheck(folder.Path);
    }
}
