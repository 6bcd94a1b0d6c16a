using System.Text.Json;
using Sortie.Engine.Core;
using Sortie.Engine.Storage;

namespace Sortie.Desktop.Hosting;

/// <summary>
/// The window's size, place and full-screen state, kept between runs in <c>window.json</c> in the data
/// folder and written the way the preferences are (see <see cref="SafeFile"/>). The size and place are
/// those of the window when not full screen, so leaving full screen next time returns to them.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int X, int Y, bool Fullscreen)
{
    public const string FileName = "window.json";

    // Anything smaller is a window the player could not use; anything larger no screen shows.
    private const int MinSide = 120;
    private const int MaxSide = 16384;

    /// <summary>Whether a saved place is known; a window that never had one is left where the system puts it.</summary>
    public bool HasPosition { get; init; } = true;

    /// <summary>
    /// Reads the saved placement, or its backup; null when there is none or neither can be read. What was wrong
    /// is added to <paramref name="warnings"/>: the window opens before the log exists.
    /// </summary>
    public static WindowPlacement? Load(string directory, List<string> warnings)
    {
        ArgumentNullException.ThrowIfNull(warnings);
        var path = Path.Combine(directory, FileName);
        foreach (var file in new[] { path, SafeFile.BackupPath(path) })
        {
            if (!File.Exists(file))
            {
                continue;
            }

            try
            {
                using var json = JsonDocument.Parse(File.ReadAllBytes(file));
                if (Parse(json.RootElement) is { } placement)
                {
                    return placement;
                }

                warnings.Add($"The window placement in {file} is not a usable size and place; ignored.");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
            {
                warnings.Add($"The window placement in {file} could not be read ({ex.Message}); ignored.");
            }
        }

        return null;
    }

    /// <summary>Writes the placement; a failure is logged and the game goes on.</summary>
    public void Save(string directory, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var bytes = ToJson();
        var path = Path.Combine(directory, FileName);
        var failure = SafeFile.Write(path, bytes, keepPrevious: true, out var syncError);
        if (failure is not null)
        {
            log.Warn($"The window placement could not be written to {path}: {failure}");
        }
        else if (syncError is not null)
        {
            log.Warn($"Could not sync the folder {directory} after writing the window placement: {syncError}");
        }
    }

    /// <summary>
    /// The file's bytes, written field by field: the serializer's first use (its reflection over the types) would
    /// cost the quit some 40 ms for five numbers.
    /// </summary>
    private byte[] ToJson()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("width", Width);
            json.WriteNumber("height", Height);
            json.WriteNumber("x", X);
            json.WriteNumber("y", Y);
            json.WriteBoolean("fullscreen", Fullscreen);
            json.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    private static WindowPlacement? Parse(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object
            || !TryInt(root, "width", out var width) || !TryInt(root, "height", out var height)
            || width is < MinSide or > MaxSide || height is < MinSide or > MaxSide)
        {
            return null;
        }

        var hasPosition = TryInt(root, "x", out var x) & TryInt(root, "y", out var y)
            && Math.Abs((long)x) <= MaxSide * 4L && Math.Abs((long)y) <= MaxSide * 4L;
        var fullscreen = root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True;
        return new WindowPlacement(width, height, hasPosition ? x : 0, hasPosition ? y : 0, fullscreen) { HasPosition = hasPosition };
    }

    private static bool TryInt(JsonElement root, string name, out int value)
    {
        value = 0;
        return root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }
}
