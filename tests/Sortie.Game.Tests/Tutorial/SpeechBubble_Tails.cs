/*
 * Takes the bubble of a one-step tutorial built by TutorialRig and calls SetAnchor on it, to see
 * which child of its holder is active for a given anchor and direction.
 */
using Quarn;

namespace Sortie.Game.Tests.Tutorial;

/// <summary>The tail variants of a built bubble: one per place and direction, one shown at a time, none when closed.</summary>
public class SpeechBubble_Tails
{
    private readonly SpeechBubble _bubble = new TutorialRig([TutorialRig.Define(0, dontPause: true)]).Step(0).bubble!;

    [Theory]
    [InlineData(SpeechBubble.Anchor.left, SpeechBubble.Directon.left)]
    [InlineData(SpeechBubble.Anchor.left, SpeechBubble.Directon.right)]
    [InlineData(SpeechBubble.Anchor.center, SpeechBubble.Directon.left)]
    [InlineData(SpeechBubble.Anchor.center, SpeechBubble.Directon.right)]
    [InlineData(SpeechBubble.Anchor.right, SpeechBubble.Directon.left)]
    [InlineData(SpeechBubble.Anchor.right, SpeechBubble.Directon.right)]
    public void The_tail_of_the_chosen_place_and_direction_shows_alone_and_closing_hides_every_one(SpeechBubble.Anchor anchor, SpeechBubble.Directon direction)
    {
        _bubble.anchor = anchor;
        _bubble.direction = direction;

        _bubble.SetAnchor();

        // Single fails on no match as well as on two, and returns the match, so its name can be
        // checked against the enum names, as in "Tail left right".
        var shown = Assert.Single(_bubble.holder!.Children, t => t.SceneObject.ActiveSelf);
        Assert.Equal($"Tail {anchor} {direction}", shown.SceneObject.Name);

        // Closing wins over the anchor and direction, which are still set from above.
        _bubble.closeDirection = true;
        _bubble.SetAnchor();

        Assert.All(_bubble.holder.Children, t => Assert.False(t.SceneObject.ActiveSelf));
    }
}
