using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Rivulet.Engine.Platform;

/// <summary>What a stored setting holds and which values it accepts.</summary>
public enum SettingKind { Int, Float, String }

/// <param name="Valid">Whether a stored value is acceptable (the text as stored); null accepts any value of the kind.</param>
public sealed record SettingRule(SettingKind Kind, Func<string, bool>? Valid = null);

/// <summary>
/// The small persistent key-value store: ints, floats and strings in one JSON file. Changes are written
/// (atomically) by <see cref="Save"/>, which the frame loop calls when something changed. A missing file
/// is an empty store; one that does not parse is set aside (*.corrupt-time, the last three), logged, and the store starts
/// empty; a single value that is not a finite number, a string or an int where one is expected is dropped
/// alone. A write that fails is retried with growing pauses (1 s doubling to a minute), logged once.
/// </summary>
public sealed class StoredSettings
{
    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private bool dirty;
    private long retryAt;
    private int retryDelayMs;
    private bool failing;

    /// <summary>Raised when writing starts failing (once per run of failures; the store retries on its own).</summary>
    public event Action<string>? WriteFailed;
    /// <summary>Whether the last write failed (the values are still in memory).</summary>
    public bool IsFailing { get { lock (gate) return failing; } }

    private readonly record struct Entry(char Kind, string Text);

    public StoredSettings(string? filePath)
    {
        FilePath = filePath;
        if (filePath != null) Load();
    }

    /// <summary>A store that lives only in memory.</summary>
    public static StoredSettings InMemory() => new(null);

    public string? FilePath { get; }
    public bool IsDirty { get { lock (gate) return dirty; } }

    public bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }

    public int GetInt(string key, int fallback = 0)
    {
        lock (gate)
            return values.TryGetValue(key, out var e) && e.Kind == 'i' && int.TryParse(e.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        lock (gate)
            return values.TryGetValue(key, out var e) && e.Kind is 'f' or 'i' && float.TryParse(e.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    public string GetString(string key, string fallback = "")
    {
        lock (gate) return values.TryGetValue(key, out var e) && e.Kind == 's' ? e.Text : fallback;
    }

    public void SetInt(string key, int value) => Set(key, new Entry('i', value.ToString(CultureInfo.InvariantCulture)));
    /// <summary>Stores a float; a value that is not a finite number is refused (logged), so the file stays valid JSON.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) { Log.Error($"StoredSettings: {key} = {value} refused: not a finite number"); return; }
        Set(key, new Entry('f', value.ToString("R", CultureInfo.InvariantCulture)));
    }
    public void SetString(string key, string value) => Set(key, new Entry('s', value ?? ""));

    public void DeleteKey(string key) { lock (gate) if (values.Remove(key)) dirty = true; }
    public void DeleteAll() { lock (gate) { values.Clear(); dirty = true; } }

    private void Set(string key, Entry e)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == e) return;
            values[key] = e;
            dirty = true;
        }
    }

    /// <summary>
    /// Writes the store if it changed. A failure is logged once and the values stay in memory; the next
    /// tries wait 1 s, 2 s, 4 s … up to a minute, so a read-only or full disk costs nothing per frame.
    /// <paramref name="force"/> tries now whatever the pause (the last write at exit).
    /// </summary>
    public bool Save(bool force = false)
    {
        string json;
        lock (gate)
        {
            if (!dirty || FilePath == null) return true;
            if (!force && failing && Environment.TickCount64 < retryAt) return false;
            var root = new JsonObject();
            foreach (var (k, e) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
                root[k] = e.Kind switch
                {
                    'i' => JsonValue.Create(int.Parse(e.Text, CultureInfo.InvariantCulture)),
                    'f' => JsonValue.Create(float.Parse(e.Text, CultureInfo.InvariantCulture)),
                    _ => new JsonObject { ["s"] = e.Text },
                };
            json = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            dirty = false;
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, json);
            lock (gate)
            {
                if (failing) Log.Info($"StoredSettings: {FilePath} written again");
                failing = false;
                retryDelayMs = 0;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bool first;
            lock (gate)
            {
                dirty = true;
                first = !failing;
                failing = true;
                retryDelayMs = retryDelayMs == 0 ? 1000 : Math.Min(retryDelayMs * 2, 60_000);
                retryAt = Environment.TickCount64 + retryDelayMs;
            }
            if (first)
            {
                Log.Error($"StoredSettings: cannot write {FilePath}: {e.Message}; keeping the settings in memory and trying again now and then");
                WriteFailed?.Invoke(e.Message);
            }
            return false;
        }
    }

    /// <summary>
    /// Drops every stored value that breaks its key's rule (wrong kind, or a value the rule refuses), each
    /// logged, so that key alone falls back to its default. Keys without a rule are kept as they are.
    /// </summary>
    public int Sanitize(IReadOnlyDictionary<string, SettingRule> rules)
    {
        int dropped = 0;
        lock (gate)
        {
            foreach (var (key, e) in values.ToArray())
            {
                if (!rules.TryGetValue(key, out var rule)) continue;
                char kind = rule.Kind switch { SettingKind.Int => 'i', SettingKind.Float => 'f', _ => 's' };
                bool ok = (e.Kind == kind || (kind == 'f' && e.Kind == 'i')) && (rule.Valid?.Invoke(e.Text) ?? true);
                if (ok) continue;
                values.Remove(key);
                dirty = true;
                dropped++;
                Log.Warn($"StoredSettings: {key} = '{e.Text}' is not a valid value; using its default");
            }
        }
        return dropped;
    }

    /// <summary>A settings file larger than this is not one the game wrote.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>Why the file could not be read at start (the store started empty); empty when it was read or absent.</summary>
    public string LoadTrouble { get; private set; } = "";

    private void Load()
    {
        if (FilePath == null) return;
        var state = DataFile.TryRead(FilePath, MaxBytes, out var bytes, out var problem);
        if (state == DataFileState.Missing) return;
        if (state == DataFileState.Refused)
        {
            // Nothing to set aside: what is there is not a file of ours. The first save replaces it if it can.
            dirty = true;
            LoadTrouble = problem;
            Log.Error($"StoredSettings: {FilePath} is not read: {problem}; starting with the default settings");
            return;
        }
        try
        {
            var options = new JsonDocumentOptions { AllowDuplicateProperties = false };
            var root = JsonNode.Parse(bytes, documentOptions: options) as JsonObject
                       ?? throw new JsonException("the top level is not an object");
            foreach (var (k, node) in root)
            {
                switch (node)
                {
                    case JsonValue v when v.TryGetValue<int>(out var i): values[k] = new Entry('i', i.ToString(CultureInfo.InvariantCulture)); break;
                    case JsonValue v when v.TryGetValue<double>(out var d) && float.IsFinite((float)d):
                        values[k] = new Entry('f', ((float)d).ToString("R", CultureInfo.InvariantCulture));
                        break;
                    case JsonObject o when o["s"] is JsonValue s && s.TryGetValue<string>(out var str): values[k] = new Entry('s', str); break;
                    default:
                        // One bad value costs that key only.
                        Log.Warn($"StoredSettings: {FilePath}: key '{k}' holds {node?.ToJsonString() ?? "null"}, not a finite number or a string; using its default");
                        dirty = true;
                        break;
                }
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            values.Clear();
            dirty = true; // the next save replaces the damaged file with the defaults
            LoadTrouble = e.Message;
            var copy = DataFile.KeepDamaged(FilePath, bytes);
            Log.Error($"StoredSettings: {FilePath} is unreadable ({e.Message}); starting with empty settings; the file as it was is kept as {Path.GetFileName(copy ?? "(not kept)")}");
        }
    }
}
