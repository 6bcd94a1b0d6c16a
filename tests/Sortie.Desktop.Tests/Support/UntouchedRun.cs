using System.Globalization;

namespace Sortie.Desktop.Tests.Support;

/// <summary>
/// One run of the first level with no input, on a fixed step so that the same frames always give the
/// same picture: the screenshot test checks it, the scripted-press test compares against it.
/// </summary>
public sealed class UntouchedRun : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;
    public const int Frames = 120;

    private readonly Lazy<(int ExitCode, string Output)> _run;

    public UntouchedRun()
    {
        Folder = Path.Combine(Path.GetTempPath(), "sortie-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Screenshot = Path.Combine(Folder, "untouched.png");
        _run = new Lazy<(int, string)>(() => SortieProgram.Run(Arguments(Path.Combine(Folder, "untouched-data"), Screenshot)));
    }

    /// <summary>A scratch folder for the collection's runs, removed at the end.</summary>
    public string Folder { get; }

    public string Screenshot { get; }

    public int ExitCode => _run.Value.ExitCode;

    public string Output => _run.Value.Output;

    /// <summary>The arguments of a run like this one, with its own data folder and picture.</summary>
    public static List<string> Arguments(string dataDirectory, string screenshot) =>
    [
        "--frames", Frames.ToString(CultureInfo.InvariantCulture),
        "--screenshot", screenshot,
        "--data-dir", dataDirectory,
        "--size", $"{Width}x{Height}",
        "--fixed-delta",

        // Frame for frame the same as a headless game scene, so the splash stays out of it.
        "--no-splash",
    ];

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A scratch folder in the temporary directory may be left behind; it is never read again.
        }
    }
}
