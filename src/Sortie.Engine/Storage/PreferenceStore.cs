using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Sortie.Engine.Core;
using Sortie.Engine.Time;

namespace Sortie.Engine.Storage;

/// <summary>
/// Integer and string values by key, read and written synchronously in memory. When a folder is given,
/// the store writes itself to <c>prefs.json</c> there at the end of any frame in which a value changed,
/// so that a killed process loses at most that frame and no file is ever left half written.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>Name of the preference file inside the data folder.</summary>
    public const string FileName = "prefs.json";

    private const int FormatVersion = 1;

    /// <summary>How long after a failed write the store tries again on its own, with or without a new change.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(5);

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedFailures = new(StringComparer.Ordinal);
    private readonly List<string> _sortedKeys = [];
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly Log _log;
    private readonly IWallClock _clock;
    private readonly IFileSystem _disk;
    private readonly string? _directory;
    private readonly string? _tmpPath;
    private readonly string? _bakPath;
    private Utf8JsonWriter? _writer;
    private bool _dirty;

    // The values in memory are newer than the file: a write failed and is owed.
    private bool _owed;
    private DateTime _failedAt;

    // The folder could not be made at start, so whatever prefs.json may turn up there later was never read.
    private bool _unread;

    // Set when prefs.json is a bad file that could not be moved aside: it must not become the backup.
    private bool _mainIsBad;

    private PreferenceStore(string? directory, Log log, IWallClock clock, IFileSystem disk)
    {
        _log = log;
        _clock = clock;
        _disk = disk;
        if (directory is not null)
        {
            _directory = Path.GetFullPath(directory);
            FilePath = Path.Combine(_directory, FileName);
            _tmpPath = SafeFile.TempPath(FilePath);
            _bakPath = SafeFile.BackupPath(FilePath);
        }
    }

    /// <summary>The preference file, or null when the store lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>The data folder the file is kept in (whether or not it could be made), or null in memory.</summary>
    public string? Folder => _directory;

    /// <summary>
    /// True while the latest values could not be written (the folder cannot be made, is read-only or the
    /// disk is full): play goes on with them in memory and the store keeps trying.
    /// </summary>
    public bool CannotSave { get; private set; }

    /// <summary>How many times saving has stopped working in this run; a good write in between ends one time.</summary>
    public int SaveFailures { get; private set; }

    /// <summary>Every key that holds a value, in ordinal order (a fresh list each call).</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            var keys = new List<string>(_ints.Count + _strings.Count);
            keys.AddRange(_ints.Keys);
            keys.AddRange(_strings.Keys);
            keys.Sort(StringComparer.Ordinal);
            return keys;
        }
    }

    /// <summary>Files written so far; lets tests see that unchanged values cost no disk work.</summary>
    internal int WriteCount { get; private set; }

    /// <summary>
    /// Opens the store of a data folder (created if missing), or a memory-only store when
    /// <paramref name="directory"/> is null. A file that cannot be read is kept aside under a dated
    /// name and logged; the backup is tried next, then the store starts empty. Never throws for a bad file.
    /// </summary>
    public static PreferenceStore Open(string? directory, Log log, IWallClock clock) =>
        Open(directory, log, clock, SystemFileSystem.Instance);

    internal static PreferenceStore Open(string? directory, Log log, IWallClock clock, IFileSystem disk)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(disk);
        if (directory is not null && string.IsNullOrWhiteSpace(directory))
        {
            throw new ArgumentException("The data folder must be a path, or null for a memory-only store.", nameof(directory));
        }

        var store = new PreferenceStore(directory, log, clock, disk);
        if (store.FilePath is not null)
        {
            store.Load();
        }

        return store;
    }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or holding a string.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        CheckKey(key);
        return _ints.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>Stores an integer, replacing whatever the key held.</summary>
    public void SetInt(string key, int value)
    {
        CheckKey(key);
        if (_ints.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _strings.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or holding an integer.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        CheckKey(key);
        return _strings.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>Stores a string, replacing whatever the key held.</summary>
    public void SetString(string key, string value)
    {
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(value, nameof(value));
        if (_strings.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal))
        {
            return;
        }

        _ints.Remove(key);
        _strings[key] = value;
        _dirty = true;
    }

    /// <summary>Whether the key holds a value of either kind.</summary>
    public bool HasKey(string key)
    {
        CheckKey(key);
        return _ints.ContainsKey(key) || _strings.ContainsKey(key);
    }

    /// <summary>Whether the key holds an integer (rather than a string, or nothing).</summary>
    public bool HoldsInt(string key)
    {
        CheckKey(key);
        return _ints.ContainsKey(key);
    }

    /// <summary>Removes the key and its value, if any.</summary>
    public void DeleteKey(string key)
    {
        CheckKey(key);
        if (_ints.Remove(key) | _strings.Remove(key))
        {
            _dirty = true;
        }
    }

    /// <summary>Removes every key (a debug tool: the game itself never deletes its data).</summary>
    public void DeleteAll()
    {
        if (_ints.Count == 0 && _strings.Count == 0)
        {
            return;
        }

        _ints.Clear();
        _strings.Clear();
        _dirty = true;
    }

    /// <summary>
    /// Called by the World at the end of every frame; writes the file if a value changed, or when a write
    /// that failed is due to be tried again.
    /// </summary>
    internal void FlushIfChanged()
    {
        if (!_dirty)
        {
            if (_owed && RetryIsDue())
            {
                Write();
            }

            return;
        }

        // A failed write is not retried every frame: a read-only or full disk would then cost a
        // failing write per frame. The next change tries again, and so does the retry interval.
        _dirty = false;
        if (FilePath is not null)
        {
            Write();
        }
    }

    /// <summary>Called at quit: writes whatever the file lacks now, whether or not a retry is due (space may have come back).</summary>
    internal void FlushNow()
    {
        if (!_dirty && !_owed)
        {
            return;
        }

        _dirty = false;
        if (FilePath is not null)
        {
            Write();
        }
    }

    // A clock set back by the player must not put the retry off for hours.
    private bool RetryIsDue()
    {
        var now = _clock.UtcNow;
        return now >= _failedAt + RetryInterval || now < _failedAt;
    }

    private void Failed()
    {
        _owed = true;
        _failedAt = _clock.UtcNow;
        if (!CannotSave)
        {
            CannotSave = true;
            SaveFailures++;
        }
    }

    private static void CheckKey(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            throw new ArgumentException("A preference key must be a non-empty string.", nameof(key));
        }
    }

    private void Write()
    {
        var path = FilePath!;
        string? failure;
        string? syncError = null;
        try
        {
            // Made here too, not only at start: a folder that could not be made then (or was removed) may be fine now.
            _disk.CreateDirectory(_directory!);
            if (_unread)
            {
                KeepUnreadFileAside(path);
            }

            failure = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            failure = ex.Message;
        }

        failure ??= SafeFile.Write(path, Serialize(), keepPrevious: !_mainIsBad, out syncError, _disk);
        if (failure is not null)
        {
            Failed();
            ReportOnce($"write:{failure}", $"Preferences could not be written to {path}: {failure} Play goes on; the write is tried again at the next change, every {RetryInterval.TotalSeconds:0} s and at quit.");
            return;
        }

        _mainIsBad = false;
        WriteCount++;
        _owed = false;
        CannotSave = false;
        if (_reportedFailures.Count > 0)
        {
            _reportedFailures.Clear();
            _log.Info($"Preferences written to {path} again.");
        }

        if (syncError is not null)
        {
            ReportOnce($"sync:{syncError}", $"Could not sync the folder {_directory} after writing preferences: {syncError}");
        }
    }

    private ReadOnlySpan<byte> Serialize()
    {
        _buffer.ResetWrittenCount();
        if (_writer is null)
        {
            _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions
            {
                Indented = true,
                Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            });
        }
        else
        {
            _writer.Reset(_buffer);
        }

        var w = _writer;
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("ints");
        SortKeys(_ints.Keys);
        foreach (var key in _sortedKeys)
        {
            w.WriteNumber(key, _ints[key]);
        }

        w.WriteEndObject();
        w.WriteStartObject("strings");
        SortKeys(_strings.Keys);
        foreach (var key in _sortedKeys)
        {
            w.WriteString(key, _strings[key]);
        }

        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        _buffer.Write("\n"u8);
        return _buffer.WrittenSpan;
    }

    private void SortKeys(Dictionary<string, int>.KeyCollection keys)
    {
        _sortedKeys.Clear();
        _sortedKeys.AddRange(keys);
        _sortedKeys.Sort(StringComparer.Ordinal);
    }

    private void SortKeys(Dictionary<string, string>.KeyCollection keys)
    {
        _sortedKeys.Clear();
        _sortedKeys.AddRange(keys);
        _sortedKeys.Sort(StringComparer.Ordinal);
    }

    private void Load()
    {
        var path = FilePath!;
        try
        {
            _disk.CreateDirectory(_directory!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Warn($"The data folder {_directory} could not be created: {ex.Message} Preferences start from defaults and are kept in memory; the folder is tried again at each write.");
            _unread = true;
            Failed();
            return;
        }

        // A stop between the two renames leaves no prefs.json, the older file as .bak and the newer one
        // whole in the temporary file: that one is the latest, so it goes into place.
        if (!File.Exists(path) && AdoptTemporary())
        {
            return;
        }

        // Otherwise it was left by a process that stopped mid-write; the real file was never touched by it.
        SafeFile.TryDelete(_tmpPath!);

        var main = TryRead(path);
        if (main == ReadResult.Loaded)
        {
            return;
        }

        _mainIsBad = File.Exists(path);

        var bak = TryRead(_bakPath!);
        if (bak == ReadResult.Loaded)
        {
            _log.Warn(main == ReadResult.Missing
                ? $"Preferences file {path} was missing; restored from {_bakPath}."
                : $"Preferences restored from {_bakPath}.");

            // Put a whole prefs.json back at the end of the first frame, so the backup is not the only copy.
            _dirty = true;
            return;
        }

        if (main == ReadResult.Unreadable || bak == ReadResult.Unreadable)
        {
            _log.Warn($"Preferences in {_directory} start from defaults.");
        }
    }

    /// <summary>Takes a whole temporary file as prefs.json; false (and nothing changed) when it is missing or torn.</summary>
    private bool AdoptTemporary()
    {
        var tmp = _tmpPath!;
        byte[] bytes;
        try
        {
            if (!File.Exists(tmp))
            {
                return false;
            }

            bytes = File.ReadAllBytes(tmp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }

        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        var dropped = new List<string>();
        if (Parse(bytes, ints, strings, dropped) is not null || dropped.Count > 0)
        {
            return false;
        }

        Adopt(ints, strings);
        try
        {
            File.Move(tmp, FilePath!, overwrite: false);
            DirectorySync.Sync(_directory!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Read all the same; the end of the first frame writes it in place.
            _dirty = true;
        }

        _log.Warn($"Preferences file {FilePath} was missing; restored from the whole write left in {tmp}.");
        return true;
    }

    /// <summary>
    /// A file that turned up in a folder this run could not make at start holds a past run's progress that
    /// was never read: it is kept aside, not made the backup that the next write would overwrite.
    /// </summary>
    private void KeepUnreadFileAside(string path)
    {
        _unread = false;
        if (File.Exists(path))
        {
            SetAside(path, "it turned up after this run had started without its folder");
        }
    }

    private ReadResult TryRead(string file)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(file))
            {
                return ReadResult.Missing;
            }

            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            SetAside(file, ex.Message);
            return ReadResult.Unreadable;
        }

        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        var dropped = new List<string>();
        var fault = Parse(bytes, ints, strings, dropped);
        if (fault is not null)
        {
            SetAside(file, fault);
            return ReadResult.Unreadable;
        }

        // One value a hand edit or another build got wrong costs that value, not the whole file.
        foreach (var reason in dropped)
        {
            _log.Warn($"Preferences file {file}: {reason}; that key falls back to its default.");
        }

        Adopt(ints, strings);
        return ReadResult.Loaded;
    }

    private void Adopt(Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        _ints.Clear();
        _strings.Clear();
        foreach (var (k, v) in ints)
        {
            _ints[k] = v;
        }

        foreach (var (k, v) in strings)
        {
            _strings[k] = v;
        }
    }

    /// <summary>
    /// Fills the two tables from the file's bytes; returns what is wrong with the file as a whole, or null.
    /// A single value of the wrong kind is left out and described in <paramref name="dropped"/>.
    /// </summary>
    private static string? Parse(ReadOnlyMemory<byte> bytes, Dictionary<string, int> ints, Dictionary<string, string> strings, List<string> dropped)
    {
        // A hand edit may have left a byte order mark, which the JSON reader refuses.
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            bytes = bytes[3..];
        }

        if (bytes.IsEmpty)
        {
            return "the file is empty";
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException ex)
        {
            return $"not valid JSON: {ex.Message}";
        }

        using (doc)
        {
            try
            {
                return ParseRoot(doc.RootElement, ints, strings, dropped);
            }
            catch (InvalidOperationException ex)
            {
                // The reader checks UTF-8 only when a name or string is read: a flipped byte shows up here.
                return $"not valid UTF-8 text: {ex.Message}";
            }
        }
    }

    private static string? ParseRoot(JsonElement root, Dictionary<string, int> ints, Dictionary<string, string> strings, List<string> dropped)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return $"the top level is {Describe(root.ValueKind)}, not an object";
        }

        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out var v))
        {
            return "no integer \"version\"";
        }

        if (v != FormatVersion)
        {
            return $"version {v.ToString(CultureInfo.InvariantCulture)} is not one this build reads";
        }

        if (!root.TryGetProperty("ints", out var intsElement) || intsElement.ValueKind != JsonValueKind.Object)
        {
            return "no \"ints\" object";
        }

        if (!root.TryGetProperty("strings", out var stringsElement) || stringsElement.ValueKind != JsonValueKind.Object)
        {
            return "no \"strings\" object";
        }

        foreach (var p in intsElement.EnumerateObject())
        {
            if (p.Name.Length == 0)
            {
                dropped.Add("an empty key in \"ints\" is left out");
                continue;
            }

            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var n))
            {
                dropped.Add($"\"{p.Name}\" holds {Shown(p.Value)}, which is {Describe(p.Value.ValueKind)}, not a 32-bit integer");
                continue;
            }

            ints[p.Name] = n;
        }

        foreach (var p in stringsElement.EnumerateObject())
        {
            if (p.Name.Length == 0)
            {
                dropped.Add("an empty key in \"strings\" is left out");
                continue;
            }

            if (p.Value.ValueKind != JsonValueKind.String)
            {
                dropped.Add($"\"{p.Name}\" holds {Shown(p.Value)}, which is {Describe(p.Value.ValueKind)}, not a string");
                continue;
            }

            if (ints.ContainsKey(p.Name))
            {
                dropped.Add($"\"{p.Name}\" is both an integer and a string; the string is left out");
                continue;
            }

            strings[p.Name] = p.Value.GetString()!;
        }

        return null;
    }

    private static string Shown(JsonElement value)
    {
        var raw = value.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "…";
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number that does not fit",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>Moves a bad file out of the way under a dated name, so that it can be looked at and is never overwritten.</summary>
    private void SetAside(string file, string fault)
    {
        var stamp = _clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var baseName = $"{file}.corrupt-{stamp}";
        var target = baseName;
        for (var n = 1; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = $"{baseName}-{n.ToString(CultureInfo.InvariantCulture)}";
        }

        try
        {
            File.Move(file, target, overwrite: false);
            _log.Warn($"Preferences file {file} could not be read ({fault}); kept aside as {Path.GetFileName(target)}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Warn($"Preferences file {file} could not be read ({fault}), nor kept aside: {ex.Message}");
        }
    }

    private void ReportOnce(string identity, string message)
    {
        if (_reportedFailures.Add(identity))
        {
            _log.Warn(message);
        }
    }

    private enum ReadResult
    {
        Missing,
        Unreadable,
        Loaded,
    }
}
