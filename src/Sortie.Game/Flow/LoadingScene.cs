/*
 * Makes the first screen a player's launch shows. Register files a builder under scene index 0,
 * and SortieGame.Boot then loads that index, which runs Build. Build lays out the backdrop, two
 * logo groups and the progress bar, copies the timings from the SplashDefinition into
 * CustomLoading and SplashScreen, and hands SplashScreen the pieces it animates. After that
 * SplashScreen does the work from its own updates, fading the groups and filling the bar by what
 * CustomLoading reports.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.UI;
using static Quarn.UiKit;

namespace Quarn;

/// <summary>
/// Builds the loading scene (build index 0) in code: a canvas with the game's own logo, the studio's
/// logo, a progress bar, and the <see cref="CustomLoading"/> that brings the game scene in. Both logos
/// are drawn from plain shapes and text.
/// </summary>
public static class LoadingScene
{
    public const int BuildIndex = 0;

    private static readonly Color Night = Hex("#1F2A4D");
    private static readonly Color Wood = Hex("#B07A45");
    private static readonly Color Teal = Hex("#2EC4B6");
    private static readonly Color Mist = Hex("#C9D3F0");

    public static void Register(World world, SplashDefinition splash)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(splash);
        // The contents are made when index 0 is loaded, not here. The lambda holds on to the same
        // splash object, so that object's values at load time are the ones used.
        world.Scenes.Register(BuildIndex, w => Build(w, splash));
    }

    public static void Build(World world, SplashDefinition splash)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(splash);
        world.Build(() =>
        {
            var root = new SceneObject(world, "Canvas");
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>();
            // Made before the logos and the bar so that it lies beneath them, as siblings are
            // drawn in order.
            var backdrop = Stretch(root.Transform, "Backdrop").SceneObject.AddComponent<Image>();
            backdrop.Color = Night;
            backdrop.RaycastTarget = false;

            var first = Group(root.Transform, "FirstLogo");
            GameLogo(first.Transform);
            // Left active here like the first group. SplashScreen.Start hides it, and it returns
            // only when UseSecondLogo is set and the first logo has had its length.
            var second = Group(root.Transform, "SecondLogo");
            StudioLogo(second.Transform);

            var track = Decoration(root.Transform, "ProgressTrack", Bottom, new Vector2(0f, 260f), new Vector2(560f, 26f), Hex("#11182F"), shape: ImageShape.RoundedRectangle);
            track.CornerRadius = 13f;
            // A child of the track with the same size and no offset, so a full bar covers the
            // track exactly. It starts empty, and SplashScreen.Update eases FillAmount towards its
            // Progress.
            var fill = Decoration(track.Transform, "ProgressFill", Centre, Vector2.Zero, new Vector2(560f, 26f), Gold, shape: ImageShape.RoundedRectangle);
            fill.CornerRadius = 13f;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0f;

            var loading = new SceneObject(world, "CustomLoading").AddComponent<CustomLoading>();
            loading.forcedTimeout = splash.ForcedTimeout;
            loading.forvedTimeoutSeconds = splash.ForvedTimeoutSeconds;

            // SplashScreen passes over null references without an error. With loading left unset,
            // for example, the bar would stay empty and the second logo would never appear.
            var screen = root.AddComponent<SplashScreen>();
            screen.loading = loading;
            screen.firstLogo = first;
            screen.secondLogo = second;
            screen.progressFill = fill;
            screen.firstLogoLength = splash.FirstLogoLength;
        });
    }

    /// <summary>
    /// The CanvasGroup lets SplashScreen fade a whole logo through one Alpha instead of shape by
    /// shape.
    /// </summary>
    private static CanvasGroup Group(Transform canvas, string name)
    {
        var group = Stretch(canvas, name).SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        return group;
    }

    /// <summary>Three trays of soldiers, the middle one sorted, over the game's name.</summary>
    private static void GameLogo(Transform parent)
    {
        var tile = Decoration(parent, "Emblem", Centre, new Vector2(0f, 190f), new Vector2(470f, 470f), Hex("#34406B"), shape: ImageShape.RoundedRectangle);
        tile.CornerRadius = 84f;
        Color[][] columns =
        [
            [AttackRed, DealBlue, Gold],
            [DealBlue, DealBlue, DealBlue],
            [Gold, AttackRed, DealBlue],
        ];
        for (var c = 0; c < columns.Length; c++)
        {
            // Columns 0, 1 and 2 land at x = -135, 0 and 135. Trays are 104 wide, which leaves 31
            // between them and keeps them inside the 470 tile.
            var tray = Decoration(tile.Transform, $"Tray{c}", Centre, new Vector2((c - 1) * 135f, 0f), new Vector2(104f, 330f), Wood, shape: ImageShape.RoundedRectangle);
            tray.CornerRadius = 26f;
            for (var r = 0; r < columns[c].Length; r++)
            {
                // Rows 0, 1 and 2 land at y = 100, 0 and -100, so each colour array reads from the
                // top of its tray down.
                Decoration(tray.Transform, $"Soldier{r}", Centre, new Vector2(0f, (1 - r) * 100f), new Vector2(78f), columns[c][r], shape: ImageShape.Circle);
            }
        }

        Label(parent, "Name", Centre, new Vector2(0f, -170f), new Vector2(1000f, 220f), 190f, "SORTIE");
        var motto = Label(parent, "Motto", Centre, new Vector2(0f, -300f), new Vector2(1000f, 70f), 46f, "sort the soldiers, hold the wall");
        motto.Color = Mist;
        motto.Bold = false;
    }

    /// <summary>A ringed letter over the studio's name.</summary>
    private static void StudioLogo(Transform parent)
    {
        var ring = Decoration(parent, "Ring", Centre, new Vector2(0f, 170f), new Vector2(380f), Teal, shape: ImageShape.Circle);
        // The ring is a full disc with a smaller one in the backdrop's colour over it: (380 - 296)
        // / 2 leaves a band 42 wide. A new backdrop colour has to be used here too, or the hole
        // shows as a disc.
        Decoration(ring.Transform, "Hole", Centre, Vector2.Zero, new Vector2(296f), Night, shape: ImageShape.Circle);
        var letter = Label(ring.Transform, "Letter", Centre, new Vector2(0f, 8f), new Vector2(380f), 230f, "Q");
        letter.Color = Teal;
        Label(parent, "Name", Centre, new Vector2(0f, -140f), new Vector2(1000f, 170f), 136f, "QUARN");
        var games = Label(parent, "Games", Centre, new Vector2(0f, -250f), new Vector2(1000f, 70f), 56f, "games");
        games.Color = Mist;
        games.Bold = false;
    }
}
