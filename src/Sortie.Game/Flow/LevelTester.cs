using Sortie.Engine.Core;

namespace Quarn;

/// <summary>
/// Plays one level placed under it instead of the catalogue's. Levels are built from templates here,
/// so the "untouched copy" the tester keeps is the template plus one inactive instance of it.
/// </summary>
public sealed class LevelTester : Component
{
    public static LevelTester? current;

    public bool playChildLevel;
    public SceneObject? currentLevel;
    public SceneObject? spareLevel;

    /// <summary>The template the tester's level was built from; copies are made from it.</summary>
    public Template? levelTemplate;

    static LevelTester() => WorldStatics.Register(static () => current = null);

    protected override void Awake()
    {
        current = this;
        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Puts a tester in the scene holding one built copy of the named sub-level and plays it, as a level
    /// maker would test one level: a restart goes back to a fresh copy of the same level.
    /// </summary>
    public static LevelTester Place(World world, string level)
    {
        ArgumentNullException.ThrowIfNull(world);
        var template = world.Resources.Load<Template>("_Levels/" + level)
            ?? throw new ArgumentException($"The level '{level}' could not be built.", nameof(level));
        LevelTester? tester = null;
        world.Build(() =>
        {
            var holder = new SceneObject(world, "LevelTester");
            world.Instantiate(template, holder.Transform);
            tester = holder.AddComponent<LevelTester>();
        });

        tester!.playChildLevel = true;
        tester.levelTemplate = template;
        tester.InstantiateChildLevel();
        return tester;
    }

    public void Init() => World.Destroy(SceneObject);

    public void InstantiateChildLevel()
    {
        if (currentLevel is not null)
        {
            World.Destroy(currentLevel);
        }

        // "Next" after a win puts a catalogue level in play beside the tester; a restart replaces that one too.
        if (Game.currentLevel is { IsDestroyed: false } other && !ReferenceEquals(other.SceneObject, currentLevel))
        {
            World.Destroy(other.SceneObject);
        }

        SceneObject? taken;
        if (spareLevel is null)
        {
            if (Transform.ChildCount == 0 || levelTemplate is null)
            {
                World.Log.Error("The level tester has no level to play.");
                return;
            }

            taken = Transform.GetChild(0).SceneObject;

            // Made and put to sleep inside one build, so the spare never wakes: a woken copy would take
            // over the level in play.
            World.Build(() =>
            {
                spareLevel = World.Instantiate(levelTemplate, Transform);
                spareLevel.SetActive(false);
            });
        }
        else
        {
            taken = World.Instantiate(levelTemplate!, Transform);
        }

        currentLevel = taken;
        taken.SetActive(true);
        Game.useSceneLevel = true;
        Game.currentLevel = taken.GetComponent<Level>();
        Game.state = GameState.play;
    }
}
