/*
 * Exercises PointEffector on the hand of a one-step tutorial: its second argument turns the bob
 * on, its third leaves the hand where it stands. The rig has already entered the step, so the hand
 * is bobbing before a test makes its first call. The tests compare tween counts, screen positions
 * and the stored effector around those calls.
 */
using System.Numerics;
using Quarn;
using Sortie.Game.Tests.Board;

namespace Sortie.Game.Tests.Tutorial;

/// <summary>The hand beside its target on the screen, bobbing towards it.</summary>
public class TutorialHand_Pointing
{
    private readonly TutorialRig _rig = new([TutorialRig.Define(0, dontPause: true)]);

    private TutorialHand Hand => _rig.Handler.hand!;

    private Vector3 Place => Hand.rect!.Position;

    [Fact]
    public void Pointing_twice_at_the_same_target_leaves_one_bobbing_tween()
    {
        var tray = _rig.Board.Level.trays[2].Transform;
        // This count already includes the step's own bob, so a call that started a tween without
        // stopping the previous one would raise it.
        var before = _rig.World.Tweens.Count;

        Hand.PointEffector(tray, true, false);
        Hand.PointEffector(tray, true, false);

        // The step's own bob was stopped by the first call, the first call's by the second.
        Assert.Equal(before, _rig.World.Tweens.Count);
        _rig.Host.StepSeconds(0.3);
        Assert.True(_rig.World.Tweens.IsPlaying(Hand.rect!.Transform));
    }

    [Fact]
    public void Pointing_without_animation_places_the_hand_by_its_target_and_keeps_it_still()
    {
        var tray = _rig.Board.Level.trays[2].Transform;
        var p = _rig.World.MainCamera!.WorldToScreenPoint(tray.Position);
        var size = Hand.rect!.LocalRect.Size;

        Hand.PointEffector(tray, false, false);
        // One second outlasts the delay, the way out and the way back (0.15 + 0.35 + 0.35 = 0.85
        // s), so a bob would have begun by now.
        _rig.Host.StepSeconds(1.0);

        BoardFixture.Near(new Vector3(p.X - (size.X / 2f) - Hand.offset.X, p.Y - (size.Y / 2f) - Hand.offset.Y, p.Z - Hand.offset.Z), Place, 1e-2f);
        Assert.Same(tray, Hand.effector);
        Assert.False(_rig.World.Tweens.IsPlaying(Hand.rect.Transform));
    }

    [Fact]
    public void Pointing_by_hand_bobs_where_the_hand_stands_and_keeps_the_old_target()
    {
        var old = Hand.effector;
        Hand.PointEffector(_rig.Board.Level.trays[2].Transform, false, false);
        Hand.PointEffector(_rig.Board.Level.trays[3].Transform, false, false);
        var start = Place;

        // Tray 0 is passed in, but with the last argument true it neither moves the hand nor
        // replaces tray 3 as the effector.
        Hand.PointEffector(_rig.Board.Level.trays[0].Transform, true, true);
        Assert.Equal(start, Place);
        Assert.NotSame(old, Hand.effector);
        Assert.Same(_rig.Board.Level.trays[3].Transform, Hand.effector);

        // 0.15 s of delay, then 0.35 s out to 30 pixels down and left, and back.
        _rig.Host.StepSeconds(0.5);
        BoardFixture.Near(start - new Vector3(30f, 30f, 0f), Place, 0.8f);
        _rig.Host.StepSeconds(0.35);
        BoardFixture.Near(start, Place, 0.8f);
    }
}
