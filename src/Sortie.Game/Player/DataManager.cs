using System.Globalization;
using System.Text.Json;
using Sortie.Engine.Core;
using Sortie.Engine.Storage;

namespace Quarn;

/// <summary>Static access to the saved values that are not part of the player record.</summary>
public static class DataManager
{
    private const string UiLevelTextKey = "uiLevelText";
    private const string FirstOpenKey = "first_open";
    private const string TutorialKeyPrefix = "tutorialComplate_";

    // Added after the first release: older files lack it and read 0, the first sub-level, as they always resumed.
    private const string SubLevelIndexKey = "subLevelIndex";

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    private static World CurrentWorld => World.Current ?? throw new InvalidOperationException("Saved data is read through a running World; none exists.");

    private static PreferenceStore Prefs => CurrentWorld.Preferences;

    public static int LoadInt(string PrefsId, int defaultValue) => Prefs.GetInt(PrefsId, defaultValue);

    public static void SaveInt(string PrefsId, int value) => Prefs.SetInt(PrefsId, value);

    /// <summary>The object stored as JSON under the key, or the type's default when nothing (readable) is there.</summary>
    public static T? Load<T>(string PrefsId)
    {
        var text = Prefs.GetString(PrefsId, string.Empty);
        if (string.IsNullOrEmpty(text))
        {
            return default;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(text, Json);
        }
        catch (JsonException ex)
        {
            CurrentWorld.Log.Warn($"Saved value '{PrefsId}' is not readable as {typeof(T).Name} ({ex.Message}); using the default.");
            return default;
        }
    }

    public static void Save(string PrefsId, object data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Prefs.SetString(PrefsId, JsonSerializer.Serialize(data, data.GetType(), Json));
    }

    /// <summary>True only on the very first call ever; every call marks the game as opened.</summary>
    public static bool IsFirstOpen()
    {
        var value = Prefs.GetInt(FirstOpenKey, -1);
        Prefs.SetInt(FirstOpenKey, 1);
        return value == -1;
    }

    public static void SetTutorialIndexComplate(int index) => Prefs.SetInt(TutorialKey(index), 1);

    public static bool GetTutorialIndexComplate(int index) => Prefs.GetInt(TutorialKey(index), 0) == 1;

    // The number is shown and reported plus one, so it stops one short of either end of an int.
    public static void SetUILevelText(int index) => Prefs.SetInt(UiLevelTextKey, Math.Clamp(index, int.MinValue + 1, int.MaxValue - 1));

    public static int GetUILevelText() => Math.Clamp(Prefs.GetInt(UiLevelTextKey, 0), int.MinValue + 1, int.MaxValue - 1);

    /// <summary>Which sub-level of the saved catalogue level a relaunch resumes at, so the board matches its caption.</summary>
    public static void SetSubLevelIndex(int index) => Prefs.SetInt(SubLevelIndexKey, index);

    public static int GetSubLevelIndex() => Prefs.GetInt(SubLevelIndexKey, 0);

    private static string TutorialKey(int index) => TutorialKeyPrefix + index.ToString(CultureInfo.InvariantCulture);
}
