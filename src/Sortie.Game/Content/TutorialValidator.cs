using System.Globalization;

namespace Quarn;

/// <summary>
/// The checks of a level's tutorial that its schema cannot make: targets that must exist, texts that must
/// say something, and the authoring mistakes that would leave the chain waiting for ever.
/// </summary>
internal static class TutorialValidator
{
    // The HUD's deal button performs a tutorial step only when that step has this number.
    private const int DealStepIndex = 3;

    private const string Steps = "tutorial.steps";

    public static void Check(string file, LevelDefinition level, List<ContentFault> faults)
    {
        if (level.Tutorial is not { } tutorial)
        {
            return;
        }

        var trayCount = level.Trays.Count;
        var steps = tutorial.Steps;
        for (var i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            var at = JsonLocation.Index(Steps, i);
            CheckTarget(file, at, step.Target, trayCount, faults);
            if (string.IsNullOrWhiteSpace(step.Speech))
            {
                faults.Add(new ContentFault(file, at + ".speech", "the bubble's text is empty"));
            }

            if (step.Index < 0)
            {
                faults.Add(new ContentFault(file, at + ".index", $"{step.Index} is below the minimum 0"));
            }

            if (!float.IsFinite(step.Delay) || step.Delay < 0f)
            {
                faults.Add(new ContentFault(file, at + ".delay", $"{ContentReader.Number(step.Delay)} is not a number of seconds of at least 0"));
            }

            if (step.WaitsForButton(TutorialTargetDefinition.DealButton) && step.Index != DealStepIndex)
            {
                faults.Add(new ContentFault(file, at + ".index",
                    $"the step waits for the deal button, which performs a tutorial step only when its index is {DealStepIndex}; with {step.Index} it would never end"));
            }

            if (step.ShowActionButtons && step.DontForce)
            {
                faults.Add(new ContentFault(file, at + ".showActionButtons", "a free step fires no step event when performed, so it would never show the buttons"));
            }

            if (step.StartsWaves && step.DontForce)
            {
                faults.Add(new ContentFault(file, at + ".startsWaves", "a free step fires no step event when performed, so the waves would never start"));
            }

            if (i + 1 < steps.Count && step.DontPause && step.Delay > 0f && NeedsTapOnTime(steps[i + 1]) is { } what)
            {
                // With the tap catcher hidden the player can make that tap during the gap, when nothing takes it.
                faults.Add(new ContentFault(file, at + ".delay",
                    $"the next step waits for {what}, which the player can already make during this {ContentReader.Number(step.Delay)} s delay; it would be lost and the tutorial would stop there (use 0)"));
            }
        }

        CheckBoardSteps(file, level, faults);

        if (tutorial.Welcome is { } welcome)
        {
            CheckWelcome(file, "tutorial.welcome", welcome, faults);
        }
    }

    /// <summary>A notice with an empty title or text would open as a blank card the player must close.</summary>
    public static void CheckWelcome(string file, string at, WelcomeNoticeDefinition welcome, List<ContentFault> faults)
    {
        if (string.IsNullOrWhiteSpace(welcome.Title))
        {
            faults.Add(new ContentFault(file, at + ".title", "the title is empty"));
        }

        if (string.IsNullOrWhiteSpace(welcome.Description))
        {
            faults.Add(new ContentFault(file, at + ".description", "the text is empty"));
        }

        if (welcome.Icon is { } icon && string.IsNullOrWhiteSpace(icon))
        {
            faults.Add(new ContentFault(file, at + ".icon", "the sprite name is empty"));
        }
    }

    private static void CheckTarget(string file, string at, TutorialTargetDefinition target, int trayCount, List<ContentFault> faults)
    {
        if (target.Tray is { } tray)
        {
            if (tray < 0 || tray >= trayCount)
            {
                faults.Add(new ContentFault(file, at + ".target",
                    $"{tray} is not one of the {(trayCount == 1 ? "1 tray" : trayCount + " trays")} (0 to {trayCount - 1})"));
            }
        }
        else if (target.Button is not (TutorialTargetDefinition.AttackButton or TutorialTargetDefinition.DealButton))
        {
            faults.Add(new ContentFault(file, at + ".target",
                $"\"{target.Button}\" is not a tray index, \"{TutorialTargetDefinition.AttackButton}\" or \"{TutorialTargetDefinition.DealButton}\""));
        }
    }

    /// <summary>A tap the step waits for that would be lost if made before the step is shown, or null.</summary>
    private static string? NeedsTapOnTime(TutorialStepDefinition next) =>
        next.WaitsForBoard ? "a tap on tray " + next.Target.Tray!.Value.ToString(CultureInfo.InvariantCulture)
        : next.WaitsForButton(TutorialTargetDefinition.AttackButton) ? "a press of the attack button"
        : null;

    /// <summary>
    /// Each tap of a forced move performs the step shown at the time, so the steps that only the board can
    /// end must point, in order, at the trays the forced moves tap: source, target, source, target...
    /// </summary>
    private static void CheckBoardSteps(string file, LevelDefinition level, List<ContentFault> faults)
    {
        var taps = new List<int>();
        foreach (var move in level.ForcedMoves)
        {
            taps.Add(move.FromTray);
            taps.Add(move.ToTray);
        }

        // A forced move off the board is a fault of its own; the steps cannot be weighed against it.
        var trayCount = level.Trays.Count;
        if (taps.Exists(t => t < 0 || t >= trayCount))
        {
            return;
        }

        var steps = level.Tutorial!.Steps;
        var made = 0;
        for (var i = 0; i < steps.Count; i++)
        {
            if (!steps[i].WaitsForBoard)
            {
                continue;
            }

            var tray = steps[i].Target.Tray!.Value;
            if (tray < 0 || tray >= trayCount)
            {
                return;
            }

            var at = JsonLocation.Index(Steps, i) + ".target";
            if (made >= taps.Count)
            {
                faults.Add(new ContentFault(file, at,
                    $"the step waits for a forced move's tap on tray {tray}, but the forced moves are over after {Plural(taps.Count, "tap")}; it would never end"));
                return;
            }

            if (taps[made] != tray)
            {
                faults.Add(new ContentFault(file, at,
                    $"forced-move tap {made + 1} is on tray {taps[made]}, but the step it performs points at tray {tray}"));
                return;
            }

            made++;
        }
    }

    private static string Plural(int count, string noun) => count == 1 ? $"1 {noun}" : $"{count} {noun}s";
}
