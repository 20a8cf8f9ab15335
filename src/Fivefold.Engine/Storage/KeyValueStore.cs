using System.Globalization;
using System.Text.Json;
using Fivefold.Engine.Logging;

namespace Fivefold.Engine.Storage;

/// <summary>
/// Integers, floats and texts by key, kept in a JSON file. The file is read when the store is made and
/// written only by <see cref="Save"/>, atomically: a temporary file beside it is written, flushed to
/// disk and renamed over it, so a crash leaves either the old file or the new one. A file that cannot
/// be read or does not have the expected shape is moved aside as "&lt;name&gt;.damaged-&lt;time&gt;" with a
/// warning, and the store starts empty; nothing on disk is overwritten unread.
/// Safe to use from several threads.
/// </summary>
public sealed class KeyValueStore
{
    const int FormatVersion = 1;
    const long MaxFileBytes = 16L * 1024 * 1024;
    const string IntTag = "int", FloatTag = "float", StringTag = "string";

    static readonly JsonDocumentOptions readOptions = new() { CommentHandling = JsonCommentHandling.Skip };

    readonly object gate = new();
    readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    readonly Func<DateTime> clock;
    readonly Logger log;
    bool dirty;
    // The file could be neither read nor moved aside: saving would destroy whatever it holds.
    bool fileUntouchable;

    /// <summary>
    /// Opens the store kept at <paramref name="path"/>; a missing file gives an empty store. Its troubles
    /// are reported to <paramref name="log"/> (the game's log), or to the console when none is given.
    /// </summary>
    public KeyValueStore(string path, Logger? log = null) : this(path, () => DateTime.Now, log) { }

    internal KeyValueStore(string path, Func<DateTime> clock, Logger? log = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.clock = clock;
        this.log = log ?? new Logger();
        Load();
    }

    /// <summary>The full path of the store's file.</summary>
    public string Path { get; }

    /// <summary>Where a damaged file found at start-up was moved, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>True when values changed since the file was read or last saved.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (gate) return dirty; }
    }

    /// <summary>A snapshot of the keys, in no particular order.</summary>
    public IReadOnlyList<string> Keys
    {
        get { lock (gate) return values.Keys.ToArray(); }
    }

    /// <summary>The integer under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or not an integer.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return values.TryGetValue(key, out var v) && v.Kind == StoredValue.ValueKind.Int ? v.Int : defaultValue;
    }

    /// <summary>The float under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or not a float.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return values.TryGetValue(key, out var v) && v.Kind == StoredValue.ValueKind.Float ? v.Float : defaultValue;
    }

    /// <summary>The text under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or not a text.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return values.TryGetValue(key, out var v) && v.Kind == StoredValue.ValueKind.String ? v.Text! : defaultValue;
    }

    /// <summary>Stores an integer, replacing whatever the key held.</summary>
    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    /// <summary>Stores a float, replacing whatever the key held. NaN and infinities are kept too.</summary>
    public void SetFloat(string key, float value) => Set(key, StoredValue.Of(value));

    /// <summary>Stores a text, replacing whatever the key held.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoredValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    /// <summary>Removes the key; returns whether it was there.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!values.Remove(key)) return false;
            dirty = true;
            return true;
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count == 0) return;
            values.Clear();
            dirty = true;
        }
    }

    /// <summary>
    /// Writes the values to the file if they changed. Returns false, with an error logged and the
    /// values kept in memory, when the file cannot be written; the file on disk is then unchanged.
    /// </summary>
    public bool Save()
    {
        if (TrySave(out string? failure)) return true;
        log.Error(failure!);
        return false;
    }

    /// <summary>
    /// As <see cref="Save"/>, without logging: <paramref name="failure"/> says why the values could not be
    /// written, for a caller that reports a run of failures once.
    /// </summary>
    public bool TrySave(out string? failure)
    {
        failure = null;
        lock (gate)
        {
            if (!dirty) return true;
            if (fileUntouchable)
            {
                failure = $"Settings not saved: {Path} could not be read or moved aside, and is left as it is.";
                return false;
            }
            string temp = Path + ".tmp";
            try
            {
                string? folder = System.IO.Path.GetDirectoryName(Path);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                byte[] bytes = Serialize();
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, Path, overwrite: true);
                dirty = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(temp);
                failure = $"Settings could not be saved to {Path} ({e.Message}); the file on disk is unchanged.";
                return false;
            }
        }
    }

    void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            values[key] = value;
            dirty = true;
        }
    }

    void Load()
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(Path);
            if (!info.Exists && !Directory.Exists(Path)) return;
            if (info.Exists && info.Length > MaxFileBytes)
            {
                SetAside($"it is {info.Length} bytes long, far more than settings take");
                return;
            }
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"it cannot be read: {e.Message}");
            return;
        }

        string? problem = Parse(bytes, values);
        if (problem == null) return;
        values.Clear();
        SetAside(problem);
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes; returns what is wrong with them, or null.</summary>
    static string? Parse(byte[] bytes, Dictionary<string, StoredValue> into)
    {
        // Editors on some systems start UTF-8 files with a byte-order mark, which the parser refuses.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, readOptions);
        }
        catch (JsonException e)
        {
            return $"it is not valid JSON: {e.Message}";
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "its top level is not an object";
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number)
                return "it has no format number";
            if (!format.TryGetInt32(out int version) || version != FormatVersion)
                return $"its format {format.GetRawText()} is not {FormatVersion}";
            if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
                return "it has no \"values\" object";
            foreach (var entry in entries.EnumerateObject())
            {
                if (into.ContainsKey(entry.Name)) return $"the key \"{entry.Name}\" appears twice";
                if (!TryReadValue(entry.Value, out var value)) return $"the value of \"{entry.Name}\" is not an int, float or string entry";
                into.Add(entry.Name, value);
            }
        }
        return null;
    }

    static bool TryReadValue(JsonElement element, out StoredValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object) return false;
        using var members = element.EnumerateObject();
        if (!members.MoveNext()) return false;
        var member = members.Current;
        if (members.MoveNext()) return false;
        var v = member.Value;
        switch (member.Name)
        {
            case IntTag when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                value = StoredValue.Of(i);
                return true;
            case FloatTag when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f):
                value = StoredValue.Of(f);
                return true;
            case FloatTag when v.ValueKind == JsonValueKind.String && TryParseNonFinite(v.GetString(), out float nf):
                value = StoredValue.Of(nf);
                return true;
            case StringTag when v.ValueKind == JsonValueKind.String:
                value = StoredValue.Of(v.GetString()!);
                return true;
            default:
                return false;
        }
    }

    // JSON numbers cannot hold NaN or the infinities, so those floats are written as these texts.
    static bool TryParseNonFinite(string? text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return text is "NaN" or "Infinity" or "-Infinity";
    }

    byte[] Serialize()
    {
        var keys = values.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", FormatVersion);
            writer.WriteStartObject("values");
            foreach (string key in keys)
            {
                var v = values[key];
                writer.WriteStartObject(key);
                switch (v.Kind)
                {
                    case StoredValue.ValueKind.Int:
                        writer.WriteNumber(IntTag, v.Int);
                        break;
                    case StoredValue.ValueKind.Float when float.IsFinite(v.Float):
                        writer.WriteNumber(FloatTag, v.Float);
                        break;
                    case StoredValue.ValueKind.Float:
                        writer.WriteString(FloatTag, float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity");
                        break;
                    default:
                        writer.WriteString(StringTag, v.Text);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    void SetAside(string problem)
    {
        string stamp = clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string baseName = $"{Path}.damaged-{stamp}";
        for (int n = 1; n <= 100; n++)
        {
            string aside = n == 1 ? baseName : $"{baseName}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                if (Directory.Exists(Path)) Directory.Move(Path, aside);
                else File.Move(Path, aside, overwrite: false);
                SetAsidePath = aside;
                log.Warning($"Settings file {Path} is damaged ({problem}). It was moved to {aside}; starting with default settings.");
                return;
            }
            catch (IOException) when (File.Exists(aside) || Directory.Exists(aside))
            {
                // Taken between the check and the move: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                fileUntouchable = true;
                log.Error($"Settings file {Path} is damaged ({problem}) and could not be moved aside ({e.Message}); " +
                    "starting with default settings, which will not be saved over it.");
                return;
            }
        }
        fileUntouchable = true;
        log.Error($"Settings file {Path} is damaged ({problem}) and no free name was found to move it aside; " +
            "starting with default settings, which will not be saved over it.");
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
