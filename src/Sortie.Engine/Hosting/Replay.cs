/*
 * Turns the bytes of a recorded run into frames, inputs, state checks and saved values that can be
 * played back in order. `Load` reads the file and hands it to `Parse`, which fills a new instance
 * through `Read`; header lines go to `ReadHeader` until a `frames` line opens the body. Body lines
 * gather inputs and clock moves, which `AddFrames` attaches to the next frame as an index range
 * into the shared input list. Checksums inside the file vouch for what precedes them, and an
 * unfinished recording is trimmed back to the last one that matched.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Sortie.Engine.Core;
using Sortie.Engine.Storage;

namespace Sortie.Engine.Hosting;

/// <summary>A recorded run, read back from its file (see <see cref="ReplayRecorder"/> for what it holds).</summary>
public sealed class Replay
{
    /// <summary>
    /// Each frame holds a start and count into `_inputs`, so the two lists must grow and be trimmed
    /// together or the ranges point at the wrong inputs.
    /// </summary>
    private readonly List<ReplayFrame> _frames = [];
    private readonly List<ReplayInput> _inputs = [];
    private readonly List<ReplayCheck> _checks = [];
    private readonly List<ReplayPreference> _preferences = [];

    private Replay()
    {
    }

    public string ContentHash { get; private set; } = string.Empty;

    public int Seed { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>How the game was put in the World, as the recording host wrote it.</summary>
    public string Start { get; private set; } = string.Empty;

    /// <summary>The wall clock (local time) when the run began.</summary>
    public DateTime WallStart { get; private set; }

    public IReadOnlyList<ReplayPreference> Preferences => _preferences;

    public IReadOnlyList<ReplayFrame> Frames => _frames;

    public IReadOnlyList<ReplayInput> Inputs => _inputs;

    public IReadOnlyList<ReplayCheck> Checks => _checks;

    /// <summary>The file has no end line: the run was killed, or recording stopped. It plays up to its last checked second.</summary>
    public bool CutShort { get; private set; }

    /// <summary>Reads a replay file; anything that is not a whole, undamaged replay throws <see cref="ReplayFormatException"/>.</summary>
    public static Replay Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        byte[] bytes;
        try
        {
            // Only I/O and access failures become `ReplayFormatException`, so a caller can report
            // an unreadable file and a damaged one in the same way.
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"{path}: cannot be read: {ex.Message}", ex);
        }

        return Parse(bytes, path);
    }

    /// <summary>
    /// The name only labels error messages, with "replay" used for null. `Read` throws before the
    /// instance is returned, so no half-read replay reaches a caller.
    /// </summary>
    public static Replay Parse(ReadOnlySpan<byte> bytes, string name)
    {
        var replay = new Replay();
        replay.Read(bytes, name ?? "replay");
        return replay;
    }

    /// <summary>Puts the saved values the run began with into a (fresh, memory-only) store.</summary>
    public void RestorePreferences(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        foreach (var p in _preferences)
        {
            // A null `Text` is the sole mark of an integer; an empty string is still stored as a
            // string.
            if (p.Text is null)
            {
                store.SetInt(p.Key, p.Number);
            }
            else
            {
                store.SetString(p.Key, p.Text);
            }
        }
    }

    /// <summary>
    /// One pass over the lines, with state carried between them: `delta` is the current frame
    /// length (NaN until a `d` line), while `wallTicks`, `realOnly` and the inputs from
    /// `firstInput` on wait for the next frame. A `wallTicks` of -1 means the wall clock moves by
    /// the frame's own delta.
    /// </summary>
    private void Read(ReadOnlySpan<byte> bytes, string name)
    {
        var checksum = new Sha256();
        var lineNumber = 0;
        var inBody = false;
        var ended = false;
        var delta = double.NaN;
        var wallTicks = -1L;
        var realOnly = 0.0;
        var firstInput = 0;

        // What is past the last verified hash line is kept apart until the next one vouches for it.
        var goodFrames = 0;
        var goodInputs = 0;
        var goodChecks = 0;
        var rest = bytes;
        while (rest.Length > 0)
        {
            var end = rest.IndexOf((byte)'\n');
            if (end < 0)
            {
                // A last line without its newline was being written when the run ended.
                break;
            }

            // The newline stays in the slice because the checksum covers the bytes as written;
            // only the decoded text drops it.
            var lineBytes = rest[..(end + 1)];
            rest = rest[(end + 1)..];
            lineNumber++;
            string line;
            try
            {
                // The second argument makes the decoder throw on invalid UTF-8 instead of quietly
                // putting in replacement characters.
                line = new UTF8Encoding(false, true).GetString(lineBytes[..^1]);
            }
            catch (DecoderFallbackException)
            {
                throw Damaged(name, lineNumber, "it is not text");
            }

            // Two spaces in a row give an empty field, so the exact field counts demanded below
            // also refuse stray spacing.
            var fields = line.Split(' ');
            var where = $"{name}:{lineNumber}";
            if (lineNumber == 1)
            {
                if (fields.Length != 2 || fields[0] != ReplayText.Magic)
                {
                    throw new ReplayFormatException($"{name}: this is not a Sortie replay (it does not begin with '{ReplayText.Magic}').");
                }

                if (!int.TryParse(fields[1], NumberStyles.None, ReplayText.Culture, out var version) || version != ReplayText.FormatVersion)
                {
                    throw new ReplayFormatException($"{name}: a replay of format {fields[1]}; this game plays format {ReplayText.FormatVersion}.");
                }

                // The header branches leave the loop body early, so each adds its own line to the
                // checksum; missing one would make every later comparison fail.
                checksum.Append(lineBytes);
                continue;
            }

            if (ended)
            {
                throw Damaged(name, lineNumber, "there is more after the end line");
            }

            if (!inBody)
            {
                ReadHeader(fields, line, where, ref inBody);
                checksum.Append(lineBytes);
                continue;
            }

            // Each guard checks both shape and values, so a known letter with bad fields falls to
            // `default` and is reported as damage.
            switch (fields[0])
            {
                // A `d` line is itself one frame as well as the length for those after it: `d
                // 0.02` followed by `f 3` makes four frames of 0.02 seconds.
                case "d" when fields.Length == 2 && double.TryParse(fields[1], NumberStyles.Float, ReplayText.Culture, out var d) && double.IsFinite(d) && d >= 0:
                    delta = d;
                    AddFrames(1, delta, ref wallTicks, ref realOnly, ref firstInput);
                    break;
                case "f" when fields.Length == 2 && int.TryParse(fields[1], NumberStyles.None, ReplayText.Culture, out var count) && count > 0:
                    if (double.IsNaN(delta))
                    {
                        throw Damaged(name, lineNumber, "frames come before their length ('d')");
                    }

                    AddFrames(count, delta, ref wallTicks, ref realOnly, ref firstInput);
                    break;
                case "p" or "u" when fields.Length == 3 && TryFloat(fields[1], out var x) && TryFloat(fields[2], out var y):
                    _inputs.Add(new ReplayInput(fields[0] == "p" ? ReplayInputKind.PointerDown : ReplayInputKind.PointerUp, x, y));
                    break;
                // `Enum.TryParse` also accepts plain numbers, so `IsDefined` is needed to turn
                // away values that name no key.
                case "k" when fields.Length is 2 or 3 && Enum.TryParse<Key>(fields[1], out var key) && key != Key.None && Enum.IsDefined(key) && (fields.Length == 2 || fields[2] == "shift"):
                    _inputs.Add(new ReplayInput(ReplayInputKind.Key, 0, 0, key, fields.Length == 3));
                    break;
                // The size travels in the input's float fields; whole numbers up to 16384 are
                // exact there, so the player's cast back to int loses nothing.
                case "s" when fields.Length == 3 && TrySize(fields[1], out var w) && TrySize(fields[2], out var h):
                    _inputs.Add(new ReplayInput(ReplayInputKind.Resize, w, h));
                    break;
                case "w" when fields.Length == 2 && long.TryParse(fields[1], NumberStyles.None, ReplayText.Culture, out var ticks):
                    wallTicks = ticks;
                    break;
                case "r" when fields.Length == 2 && double.TryParse(fields[1], NumberStyles.Float, ReplayText.Culture, out var r) && double.IsFinite(r) && r >= 0:
                    realOnly = r;
                    break;
                case "h" when fields.Length == 4 && long.TryParse(fields[1], NumberStyles.None, ReplayText.Culture, out var frame) && ulong.TryParse(fields[2], NumberStyles.AllowHexSpecifier, ReplayText.Culture, out var hash):
                    // The checksum is compared before this line is added to it, as the recorder
                    // computed it. The line joins the sum afterwards, so the next check also
                    // covers this one.
                    if (fields[3] != ReplayText.Checksum(checksum))
                    {
                        throw Damaged(name, lineNumber, "its checksum does not match what comes before it");
                    }

                    // Frames count from 1, so the last frame's number equals the list's length:
                    // after one `d` line and `f 59`, the line must say 60.
                    if (frame != _frames.Count)
                    {
                        throw Damaged(name, lineNumber, $"it checks frame {frame}, but {_frames.Count} frames come before it");
                    }

                    _checks.Add(new ReplayCheck(frame, hash));
                    // These marks move only after both tests pass, and together, so trimming to
                    // them leaves frames, inputs and checks in step.
                    goodFrames = _frames.Count;
                    goodInputs = _inputs.Count;
                    goodChecks = _checks.Count;
                    break;
                // Vouches for the lines since the last `h` line too, so a run that ends partway
                // through a second keeps its final frames.
                case "end" when fields.Length == 3 && long.TryParse(fields[1], NumberStyles.None, ReplayText.Culture, out var total):
                    if (fields[2] != ReplayText.Checksum(checksum) || total != _frames.Count)
                    {
                        throw Damaged(name, lineNumber, "its end line does not match what comes before it");
                    }

                    ended = true;
                    goodFrames = _frames.Count;
                    goodInputs = _inputs.Count;
                    goodChecks = _checks.Count;
                    break;
                default:
                    throw Damaged(name, lineNumber, $"'{Shorten(line)}' is not a replay line");
            }

            checksum.Append(lineBytes);
        }

        if (!inBody)
        {
            throw new ReplayFormatException($"{name}: the replay stops inside its header; it was cut short or damaged.");
        }

        // With a last good check at frame 60 and 85 frames read, the final 25 are dropped. If no
        // check was reached, all three lists end up empty and there is nothing to play.
        if (!ended)
        {
            CutShort = true;
            _frames.RemoveRange(goodFrames, _frames.Count - goodFrames);
            _inputs.RemoveRange(goodInputs, _inputs.Count - goodInputs);
            _checks.RemoveRange(goodChecks, _checks.Count - goodChecks);
        }

        // Header lines may come in any order, so completeness is tested once at the end. `Width`
        // stands for both dimensions, as one line sets them together, and a `wall` line cannot
        // yield the default date because zero ticks are refused.
        if (string.IsNullOrEmpty(ContentHash) || Width <= 0 || Start.Length == 0 || WallStart == default)
        {
            throw new ReplayFormatException($"{name}: the replay's header lacks its content, size, start or wall clock line.");
        }
    }

    /// <summary>The first of the frames takes the inputs and clock moves read since the last frame.</summary>
    private void AddFrames(int count, double delta, ref long wallTicks, ref double realOnly, ref int firstInput)
    {
        // With `firstInput` at 4 and six inputs read, this frame gets inputs 4 and 5, and the next
        // range starts at 6.
        _frames.Add(new ReplayFrame(delta, wallTicks, realOnly, firstInput, _inputs.Count - firstInput));
        for (var i = 1; i < count; i++)
        {
            // The other frames of a run get an empty input range and no clock moves of their own,
            // or the same tap or pause would be played again.
            _frames.Add(new ReplayFrame(delta, -1, 0, _inputs.Count, 0));
        }

        wallTicks = -1;
        realOnly = 0;
        firstInput = _inputs.Count;
    }

    private void ReadHeader(string[] fields, string line, string where, ref bool inBody)
    {
        switch (fields[0])
        {
            case "content" when fields.Length == 2 && fields[1].Length > 0:
                ContentHash = fields[1];
                return;
            case "seed" when fields.Length == 2 && int.TryParse(fields[1], NumberStyles.AllowLeadingSign, ReplayText.Culture, out var seed):
                Seed = seed;
                return;
            case "size" when fields.Length == 3 && TrySize(fields[1], out var w) && TrySize(fields[2], out var h):
                Width = w;
                Height = h;
                return;
            case "start" when fields.Length >= 2:
                // Taken from the raw line rather than the fields, so spaces within the start text
                // survive.
                Start = line["start ".Length..];
                return;
            // The upper bound keeps the `DateTime` constructor from throwing its own exception on
            // a damaged number.
            case "wall" when fields.Length == 2 && long.TryParse(fields[1], NumberStyles.None, ReplayText.Culture, out var ticks) && ticks > 0 && ticks <= DateTime.MaxValue.Ticks:
                WallStart = new DateTime(ticks, DateTimeKind.Local);
                return;
            // Four fields mean at least three spaces after the word, so the line has the seven
            // characters that `TryPreference` indexes without checking.
            case "pref" when fields.Length >= 4 && TryPreference(line, out var preference):
                _preferences.Add(preference);
                return;
            case "frames" when fields.Length == 1:
                inBody = true;
                return;
            default:
                throw new ReplayFormatException($"{where}: the replay is damaged: '{Shorten(line)}' is not a header line.");
        }
    }

    /// <summary>
    /// Reads the JSON from the raw line, since a key or text may contain spaces that the split
    /// would break. False means malformed, which `ReadHeader` reports as a bad header line.
    /// </summary>
    private static bool TryPreference(string line, out ReplayPreference preference)
    {
        preference = default;
        var kind = line[5];
        try
        {
            // pref i "key" 12   or   pref s "key" "value": the key and text are JSON strings, so any character fits on one line.
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(line[7..]), new JsonReaderOptions { AllowMultipleValues = true });
            if (line[6] != ' ' || !reader.Read() || reader.TokenType != JsonTokenType.String)
            {
                return false;
            }

            var key = reader.GetString()!;
            if (key.Length == 0 || !reader.Read())
            {
                return false;
            }

            if (kind == 'i' && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var number))
            {
                preference = new ReplayPreference(key, number, null);
            }
            else if (kind == 's' && reader.TokenType == JsonTokenType.String)
            {
                preference = new ReplayPreference(key, 0, reader.GetString()!);
            }
            else
            {
                return false;
            }

            // Anything left after the value spoils the line: a further JSON value makes `Read`
            // return true, and broken JSON throws into the catch below.
            return !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// The finite test is needed because float parsing accepts NaN and infinity as numbers.
    /// </summary>
    private static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, ReplayText.Culture, out value) && float.IsFinite(value);

    private static bool TrySize(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, ReplayText.Culture, out value) && value is > 0 and <= 16384;

    /// <summary>
    /// Returns the exception rather than throwing it, so the `throw` at the call site shows the
    /// compiler that control ends there.
    /// </summary>
    private static ReplayFormatException Damaged(string name, int line, string why) =>
        new($"{name}:{line}: the replay is damaged: {why}.");

    private static string Shorten(string line) => line.Length <= 60 ? line : line[..60] + "…";
}
