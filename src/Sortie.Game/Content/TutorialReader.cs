/*
 * Turns one tutorial's JSON into a TutorialDefinition. Read walks the steps array in order, hands
 * each element to ReadStep with its location, then reads the welcome notice if there is one.
 * Required fields come through GetProperty, which throws when one is missing, so the schema check
 * must have run first. The location is passed down for the number conversions.
 */
using System.Text.Json;

namespace Quarn;

/// <summary>
/// Reads a level's schema-checked "tutorial" section. Targets are read as written (a tray number or a
/// button name) and judged by the validator, which can say what is wrong with them.
/// </summary>
internal static class TutorialReader
{
    private const string Section = "tutorial";

    public static TutorialDefinition Read(JsonElement tutorial)
    {
        var stepsJson = tutorial.GetProperty("steps");
        var steps = new List<TutorialStepDefinition>(stepsJson.GetArrayLength());
        // The array's order becomes the list's order; a step's own "index" field neither sorts nor
        // places it.
        for (var i = 0; i < stepsJson.GetArrayLength(); i++)
        {
            steps.Add(ReadStep(stepsJson[i], JsonLocation.Index(Section + ".steps", i)));
        }

        var welcome = tutorial.TryGetProperty("welcome", out var w) ? ReadWelcome(w) : null;
        return new TutorialDefinition { Steps = steps, Welcome = welcome };
    }

    /// <summary>A schema-checked welcome notice, of a tutorial or of a sub-level of its own.</summary>
    public static WelcomeNoticeDefinition ReadWelcome(JsonElement w) => new(
        w.GetProperty("title").GetString()!,
        w.TryGetProperty("icon", out var icon) ? icon.GetString() : null,
        w.GetProperty("description").GetString()!);

    /// <summary>
    /// The initializer sets these properties even when a field is absent, so the fallbacks here
    /// override the defaults in TutorialStepDefinition and the two must agree. Enum.Parse is
    /// case-sensitive and throws on an unknown name.
    /// </summary>
    private static TutorialStepDefinition ReadStep(JsonElement step, string path)
    {
        // The JSON kind picks the target: 2 gives Tray 2 and a null Button, while "dealButton"
        // gives that Button and a null Tray.
        var target = step.GetProperty("target");
        return new TutorialStepDefinition
        {
            Index = step.TryGetProperty("index", out var index) ? Int(index, JsonLocation.Field(path, "index")) : 0,
            Target = target.ValueKind == JsonValueKind.Number
                ? TutorialTargetDefinition.ForTray(Int(target, JsonLocation.Field(path, "target")))
                : TutorialTargetDefinition.ForButton(target.GetString()!),
            Speech = step.GetProperty("speech").GetString()!,
            Anchor = step.TryGetProperty("anchor", out var anchor) ? Enum.Parse<SpeechBubble.Anchor>(anchor.GetString()!) : SpeechBubble.Anchor.center,
            Direction = step.TryGetProperty("direction", out var direction) ? Enum.Parse<SpeechBubble.Directon>(direction.GetString()!) : SpeechBubble.Directon.left,
            CloseDirection = Flag(step, "closeDirection"),
            ManualPosition = Flag(step, "manualPosition"),
            DontPause = Flag(step, "dontPause"),
            DontForce = Flag(step, "dontForce"),
            DontShowHand = Flag(step, "dontShowHand"),
            FollowLine = Flag(step, "followLine"),
            ManualForce = Flag(step, "manualForce"),
            ManualHandPosition = Flag(step, "manualHandPosition"),
            ShowActionButtons = Flag(step, "showActionButtons"),
            StartsWaves = Flag(step, "startsWaves"),
            Delay = step.TryGetProperty("delay", out var delay) ? Float(delay, JsonLocation.Field(path, "delay")) : 0f,
            BubbleOffsetY = step.TryGetProperty("bubbleOffsetY", out var offset) ? Float(offset, JsonLocation.Field(path, "bubbleOffsetY")) : null,
        };
    }

    /// <summary>
    /// An absent flag is false; a present one must be true or false, since GetBoolean throws on
    /// other kinds, null included.
    /// </summary>
    private static bool Flag(JsonElement obj, string field) => obj.TryGetProperty(field, out var v) && v.GetBoolean();

    private static int Int(JsonElement value, string path) => ContentReader.ToInt(value, path);

    private static float Float(JsonElement value, string path) => ContentReader.ToFloat(value, path);
}
