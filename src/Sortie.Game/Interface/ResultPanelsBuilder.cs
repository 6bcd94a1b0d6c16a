using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.UI;
using static Quarn.UiKit;

namespace Quarn;

/// <summary>
/// Fills the cards of the three result panels that the panel builder made: the reward with its coin and
/// the next button, the retry button, the time's-up line. Everything sits on the 880 x 860 card below its
/// ribbon, in type no smaller than 48 canvas units, so it reads at half size in a 540 x 960 window.
/// </summary>
internal static class ResultPanelsBuilder
{
    private const float WideButtonWidth = 560f;
    private const float WideButtonHeight = 160f;
    private const float WideButtonLift = 140f;

    private static readonly Color Pale = Hex("#CFD8FF");
    private static readonly Color NextGreen = Hex("#4CAF50");
    private static readonly Color RetryOrange = Hex("#FF8A3D");

    public static void Build(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (canvas.GetComponentInChildren<PanelCompleted>(includeInactive: true) is { } completed)
        {
            BuildCompleted(completed);
        }

        if (canvas.GetComponentInChildren<PanelFailed>(includeInactive: true) is { } failed)
        {
            BuildFailed(failed);
        }

        if (canvas.GetComponentInChildren<PanelTimesUp>(includeInactive: true) is { } timesUp)
        {
            BuildTimesUp(timesUp);
        }
    }

    private static void BuildCompleted(PanelCompleted panel)
    {
        var card = CardOf(panel);
        panel.Card = card;
        panel.txtTitle = TitleOf(card);

        Label(card, "txtRewardCaption", Top, new Vector2(0f, -210f), new Vector2(760f, 80f), 60f, "Reward").Color = Pale;

        // The coin and the amount read as one line, centred together on the card.
        var row = Rect(card, "RewardRow", Centre, new Vector2(40f, 60f), new Vector2(460f, 190f));
        Decoration(row.Transform, "Glow", Left, new Vector2(95f, 0f), new Vector2(210f), Gold.WithAlpha(0.22f), shape: ImageShape.Circle);
        panel.RewardIcon = Decoration(row.Transform, "RewardCoin", Left, new Vector2(95f, 0f), new Vector2(160f), Color.White, "icon:coin").Transform;
        panel.rewardText = Label(row.Transform, "rewardText", Left, new Vector2(330f, 0f), new Vector2(260f, 170f), 130f, "0", TextAlignment.MiddleLeft);
        panel.rewardText.Color = Gold;

        panel.btnNextLevel = WideButton(card, "btnNextLevel", NextGreen, "Next", icon: null);
    }

    private static void BuildFailed(PanelFailed panel)
    {
        var card = CardOf(panel);
        // The same words fit a fallen wall and a clock run out: this panel ends both.
        Label(card, "txtHeadline", Top, new Vector2(0f, -270f), new Vector2(760f, 120f), 96f, "So close!");
        Label(card, "txtHint", Top, new Vector2(0f, -400f), new Vector2(760f, 80f), 58f, "Give it another go!").Color = Pale;
        panel.btnRetry = WideButton(card, "btnRetry", RetryOrange, "Retry", "icon:restart");
    }

    private static void BuildTimesUp(PanelTimesUp panel)
    {
        var card = CardOf(panel);
        Label(card, "txtHeadline", Centre, new Vector2(0f, 40f), new Vector2(760f, 120f), 90f, "Out of time!");
        Label(card, "txtHint", Centre, new Vector2(0f, -80f), new Vector2(760f, 80f), 54f, "The enemies pour in...").Color = Pale;
    }

    /// <summary>A wide pill button standing on the card's bottom edge, its label (and icon) on it; it takes the press itself.</summary>
    internal static Button WideButton(Transform card, string name, Color face, string caption, string? icon)
    {
        var size = new Vector2(WideButtonWidth, WideButtonHeight);
        var root = Rect(card, name, Bottom, new Vector2(0f, WideButtonLift), size);
        var hit = root.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.Shape = ImageShape.RoundedRectangle;
        hit.CornerRadius = WideButtonHeight / 2f;
        var button = root.SceneObject.AddComponent<Button>();

        Decoration(root.Transform, "Shadow", Centre, new Vector2(0f, -10f), size, Shadow, "panel:rounded", ImageShape.RoundedRectangle).CornerRadius = WideButtonHeight / 2f;
        var faceImage = Decoration(root.Transform, "Face", Centre, Vector2.Zero, size, face, "panel:rounded", ImageShape.RoundedRectangle);
        faceImage.CornerRadius = WideButtonHeight / 2f;
        button.TargetGraphic = faceImage;

        if (icon is not null)
        {
            Decoration(root.Transform, "Icon", Left, new Vector2(90f, 0f), new Vector2(92f), Color.White, icon);
            Label(root.Transform, "Label", Centre, new Vector2(40f, 0f), new Vector2(360f, 120f), 80f, caption);
        }
        else
        {
            FillLabel(root.Transform, "Label", 80f, caption);
        }

        return button;
    }

    internal static Transform CardOf(BasePanel panel) =>
        panel.SceneObject.FindChild("Card")?.Transform
            ?? throw new InvalidOperationException($"The panel '{panel.Name}' has no card to lay its content on; it is built as a modal panel first.");

    private static Text? TitleOf(Transform card) =>
        card.SceneObject.FindChild("Ribbon")?.FindChild("Title")?.GetComponent<Text>();
}
