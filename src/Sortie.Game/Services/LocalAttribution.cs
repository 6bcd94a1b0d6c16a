using System.Globalization;
using Sortie.Engine.Core;

namespace Quarn;

/// <summary>
/// The desktop has no advertising identifier, so the attribution stand-in answers with an install
/// identifier: made at the first run and kept in the data folder, so the same machine keeps being the
/// same test device. It is handed only to whoever asks; it is never logged or reported.
/// </summary>
public sealed class LocalAttribution : IAttribution
{
    public const string FileName = "install-id";

    private readonly World _world;
    private string? _id;

    public LocalAttribution(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    public void RequestAdvertisingId(Action<string> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (_id is null)
        {
            _id = ReadOrCreateInstallId(_world.Options.DataDirectory, out var problem);
            if (problem is not null)
            {
                _world.Log.Warn(problem);
            }
        }

        var id = _id;

        // A phone SDK answers later, never within the call; the stand-in keeps to that.
        _world.Tweens.DelayedCall(0f, () => answer(id), realTime: true);
    }

    /// <summary>
    /// The identifier kept in <paramref name="dataDirectory"/>, made and saved there when there is none yet
    /// (or what is there is not one). Without a folder, or when it cannot be written, the identifier is
    /// made for this run only and <paramref name="problem"/> says why, without the identifier in it.
    /// </summary>
    public static string ReadOrCreateInstallId(string? dataDirectory, out string? problem)
    {
        problem = null;
        if (dataDirectory is null)
        {
            return NewId();
        }

        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length <= 256 && Guid.TryParseExact(File.ReadAllText(path).Trim(), "D", out var kept))
            {
                return kept.ToString("D", CultureInfo.InvariantCulture);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"The install identifier in '{path}' cannot be read ({ex.GetType().Name}); a new one is made.";
        }

        var id = NewId();
        try
        {
            Directory.CreateDirectory(dataDirectory);

            // Written aside and moved into place, so a crash never leaves half an identifier.
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, id + "\n");
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"The install identifier cannot be kept in '{path}' ({ex.GetType().Name}: {ex.Message}); this run uses one of its own.";
        }

        return id;
    }

    private static string NewId() => Guid.NewGuid().ToString("D", CultureInfo.InvariantCulture);
}
