/*
 * Follows LevelTester through two plays of a child level. The first play uses the child already in
 * the scene and sets aside an inactive spare; the second destroys that child and plays another
 * level, leaving the spare inactive.
 */
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Flow;

public class LevelTester_ChildLevel
{
    [Fact]
    public void The_first_play_takes_the_own_level_and_later_ones_play_fresh_copies_of_the_spare()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var template = new Template("Probe", w =>
        {
            var root = new SceneObject(w, "Probe");
            root.AddComponent<Level>();
            return root;
        });
        var testerObject = new SceneObject(world, "Tester");
        LevelTester? tester = null;
        // The tester receives its template and its child within one Build call; once that returns,
        // the child is already switched off, waiting for the first play.
        world.Build(() =>
        {
            tester = testerObject.AddComponent<LevelTester>();
            tester.levelTemplate = template;
            world.Instantiate(template, testerObject.Transform);
        });
        var own = testerObject.Transform.GetChild(0).SceneObject;
        Assert.Same(tester, LevelTester.current);
        Assert.False(own.ActiveSelf);

        tester!.InstantiateChildLevel();
        Assert.Same(own, tester.currentLevel);
        Assert.True(own.ActiveSelf);
        Assert.False(tester.spareLevel!.ActiveSelf);
        Assert.True(Quarn.Game.useSceneLevel);
        Assert.Equal(GameState.play, Quarn.Game.state);
        Assert.Same(own.GetComponent<Level>(), Quarn.Game.currentLevel);
        Assert.Same(Quarn.Game.currentLevel, Level.current);

        tester.InstantiateChildLevel();
        host.Step();
        Assert.True(own.IsDestroyed);
        Assert.NotSame(own, tester.currentLevel);
        // The spare must never be the level in play, or the next replay would destroy the object
        // it copies from.
        Assert.NotSame(tester.spareLevel, tester.currentLevel);
        Assert.True(tester.currentLevel!.ActiveSelf);
        Assert.False(tester.spareLevel!.ActiveSelf);
        Assert.Same(tester.currentLevel.GetComponent<Level>(), Level.current);
    }
}
