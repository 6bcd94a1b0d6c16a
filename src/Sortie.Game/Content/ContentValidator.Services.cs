/*
 * Reads the splash settings and the optional list of test devices through the same Read and Guard
 * steps as the other content files. Run calls ReadSplash as part of its pass, while the device
 * list stays outside it: Validate adds its faults through WithTestDevices, and ReadTestDevices
 * serves callers that want the list itself. Both go through ReadTestDevicesFile, where null means
 * that at least one fault was added.
 */
using System.Text.Json;
using Quarn.TestDevice;

namespace Quarn;

/// <summary>The content of the outside services: the splash settings and the list of test devices.</summary>
public static partial class ContentValidator
{
    /// <summary>
    /// The list of test devices in <paramref name="directory"/>. A missing file is the empty list; so is a broken one, with
    /// <paramref name="problem"/> saying what is wrong: the debug menu is for developers and must never stop the game.
    /// </summary>
    public static TestDevicesScriptable ReadTestDevices(string directory, out string? problem)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        problem = null;
        var dir = Path.GetFullPath(directory);
        if (!File.Exists(Path.Combine(dir, ContentNames.TestDevicesFile)))
        {
            return new TestDevicesScriptable();
        }

        var faults = new List<ContentFault>();
        var devices = ReadTestDevicesFile(dir, faults);
        if (devices is null)
        {
            // Read adds a fault before each null it returns, so the first entry exists. Further
            // faults are not passed on.
            problem = $"{faults[0]}; no device counts as a test device.";
            return new TestDevicesScriptable();
        }

        return devices;
    }

    /// <summary>
    /// Works on a copy of the faults, so the report passed in stays as it was. The file is
    /// optional: without it the same report comes back, with it 12 checked files become 13.
    /// </summary>
    internal static ContentReport WithTestDevices(ContentReport report)
    {
        if (!Directory.Exists(report.Directory) || !File.Exists(Path.Combine(report.Directory, ContentNames.TestDevicesFile)))
        {
            return report;
        }

        var faults = new List<ContentFault>(report.Faults);
        ReadTestDevicesFile(report.Directory, faults);
        return new ContentReport(report.Directory, faults, report.FilesChecked + 1);
    }

    private static TestDevicesScriptable? ReadTestDevicesFile(string dir, List<ContentFault> faults)
    {
        using var doc = Read(dir, ContentNames.TestDevicesFile, ContentSchemas.TestDevicesFile, faults);
        // Read may have just noted a newly passed text, and this path does not go through the Save
        // at the end of Run.
        SchemaPasses.Save();
        if (doc is null)
        {
            return null;
        }

        var devices = new TestDevicesScriptable();
        foreach (var id in doc.RootElement.GetProperty("IDs").EnumerateArray())
        {
            devices.IDs.Add(id.GetString()!);
        }

        return devices;
    }

    private static SplashDefinition? ReadSplash(string dir, List<ContentFault> faults)
    {
        const string file = ContentNames.SplashFile;
        using var doc = Read(dir, file, ContentSchemas.SplashFile, faults);
        if (doc is null)
        {
            return null;
        }

        var root = doc.RootElement;
        // Guard calls the lambda at once, so root is read while the document is still open. A
        // value that cannot be read becomes a fault and a null result.
        return Guard(file, faults, () => new SplashDefinition
        {
            Settings = new SplashSettings
            {
                UseAsyncLoading = root.GetProperty("useAsyncLoading").GetBoolean(),
                UseSecondLogo = root.GetProperty("useSecondLogo").GetBoolean(),
                SecondLogoLength = Seconds(root, "secondLogoLength"),
            },
            FirstLogoLength = Seconds(root, "firstLogoLength"),
            ForcedTimeout = root.GetProperty("forcedTimeout").GetBoolean(),
            ForvedTimeoutSeconds = Seconds(root, "forvedTimeoutSeconds"),
        });
    }

    private static float Seconds(JsonElement root, string field) => ContentReader.ToFloat(root.GetProperty(field), field);
}
