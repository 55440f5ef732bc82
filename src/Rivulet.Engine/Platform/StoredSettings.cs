using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Rivulet.Engine;

/// <summary>
/// The small persistent key-value store: ints, floats and strings in one JSON file. Changes are written
/// (atomically) by <see cref="Save"/>, which the frame loop calls when something changed. A missing file
/// is an empty store; a corrupt one is set aside as *.corrupt, logged, and the store starts empty.
/// </summary>
public sealed class StoredSettings
{
    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private bool dirty;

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
    public void SetFloat(string key, float value) => Set(key, new Entry('f', value.ToString("R", CultureInfo.InvariantCulture)));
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

    /// <summary>Writes the store if it changed. Failures are logged; the values stay in memory for the next try.</summary>
    public bool Save()
    {
        string json;
        lock (gate)
        {
            if (!dirty || FilePath == null) return true;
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
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"StoredSettings: cannot write {FilePath}: {e.Message}");
            lock (gate) dirty = true;
            return false;
        }
    }

    private void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                       ?? throw new JsonException("the top level is not an object");
            foreach (var (k, node) in root)
            {
                switch (node)
                {
                    case JsonValue v when v.TryGetValue<int>(out var i): values[k] = new Entry('i', i.ToString(CultureInfo.InvariantCulture)); break;
                    case JsonValue v when v.TryGetValue<double>(out var d): values[k] = new Entry('f', ((float)d).ToString("R", CultureInfo.InvariantCulture)); break;
                    case JsonObject o when o["s"] is JsonValue s && s.TryGetValue<string>(out var str): values[k] = new Entry('s', str); break;
                    default: throw new JsonException($"key '{k}' holds an unexpected value");
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            values.Clear();
            Log.Error($"StoredSettings: {FilePath} is unreadable ({e.Message}); starting with empty settings.");
            try { File.Copy(FilePath, FilePath + ".corrupt", true); } catch (Exception ce) when (ce is IOException or UnauthorizedAccessException) { }
        }
    }
}
