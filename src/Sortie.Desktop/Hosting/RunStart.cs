using Quarn;
using Sortie.Engine.Core;

namespace Sortie.Desktop.Hosting;

/// <summary>
/// How a run puts the game in its World, written into its replay and read back from it: through the splash
/// ("splash"), straight into the catalogue ("game"), or one sub-level under a level tester ("level NAME").
/// </summary>
public static class RunStart
{
    public static string Describe(string? level, bool splash) =>
        level is not null ? "level " + level : splash ? "splash" : "game";

    /// <summary>Starts the game as <paramref name="start"/> says; throws <see cref="ArgumentException"/> for one this game cannot make.</summary>
    public static void Launch(World world, GameContent content, string start)
    {
        ArgumentNullException.ThrowIfNull(start);
        switch (start)
        {
            case "splash":
                GameLauncher.Start(world, content, null, splash: true);
                return;
            case "game":
                GameLauncher.Start(world, content, null);
                return;
            default:
                if (start.StartsWith("level ", StringComparison.Ordinal) && start.Length > 6)
                {
                    GameLauncher.Start(world, content, start[6..]);
                    return;
                }

                throw new ArgumentException($"the replay starts as '{start}', which this game does not know.", nameof(start));
        }
    }
}
