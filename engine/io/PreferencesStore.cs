using System.Globalization;
using System.Text.Json;

namespace engine;

/// <summary>
/// The key-value preferences store: typed get/set of integers, floats and texts, has, delete,
/// delete all, save. Values live in memory and reach the file on <see cref="Save"/>, which writes
/// atomically. A damaged file is moved aside at load and the store starts empty.
/// </summary>
public sealed class PreferencesStore
{
    private enum Kind { Int, Float, String }

    private readonly record struct Entry(Kind kind, long i, double f, string? s);

    private static PreferencesStore? instance_;

    private readonly Dictionary<string, Entry> entries_ = new(StringComparer.Ordinal);
    private bool dirty_;

    /// <summary>The store of the user folder, opened on first use.</summary>
    public static PreferencesStore instance
    {
        get => instance_ ??= Open(AppPaths.preferencesFile);
        set => instance_ = value;
    }

    public PreferencesStore(string? filePath) => this.filePath = filePath;

    /// <summary>The backing file; null keeps the store in memory only.</summary>
    public string? filePath { get; }

    public int count => entries_.Count;

    public static PreferencesStore Open(string filePath)
    {
        var store = new PreferencesStore(filePath);
        store.Load();
        return store;
    }

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string? value) => Put(key, new Entry(Kind.String, 0, 0, value ?? ""));

    /// <summary>The integer under <paramref name="key"/>, or the default when it is missing or holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        entries_.TryGetValue(key, out var e) && e.kind == Kind.Int ? (int)e.i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        entries_.TryGetValue(key, out var e) && e.kind == Kind.Float ? (float)e.f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        entries_.TryGetValue(key, out var e) && e.kind == Kind.String ? e.s! : defaultValue;

    public bool HasKey(string key) => entries_.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (entries_.Remove(key)) dirty_ = true;
    }

    public void DeleteAll()
    {
        if (entries_.Count == 0) return;
        entries_.Clear();
        dirty_ = true;
    }

    public IEnumerable<string> keys => entries_.Keys;

    /// <summary>Writes the store to its file if anything changed since the last save.</summary>
    public void Save()
    {
        if (!dirty_ || filePath is null) return;
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, e) in entries_)
            {
                w.WriteStartObject(key);
                switch (e.kind)
                {
                    case Kind.Int: w.WriteNumber("int", e.i); break;
                    case Kind.Float: w.WriteString("float", e.f.ToString("R", CultureInfo.InvariantCulture)); break;
                    default: w.WriteString("string", e.s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        AtomicFile.WriteAllBytes(filePath, buffer.ToArray());
        dirty_ = false;
    }

    private void Put(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        entries_[key] = e;
        dirty_ = true;
    }

    private void Load()
    {
        if (filePath is null || !File.Exists(filePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(filePath));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.TryGetProperty("int", out var i)) entries_[p.Name] = new Entry(Kind.Int, i.GetInt64(), 0, null);
                else if (p.Value.TryGetProperty("float", out var f))
                    entries_[p.Name] = new Entry(Kind.Float, 0, double.Parse(f.GetString()!, CultureInfo.InvariantCulture), null);
                else if (p.Value.TryGetProperty("string", out var s)) entries_[p.Name] = new Entry(Kind.String, 0, 0, s.GetString() ?? "");
                else throw new FormatException($"entry '{p.Name}' has no typed value");
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or OverflowException)
        {
            entries_.Clear();
            var aside = filePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(filePath, aside, overwrite: true);
            }
            catch (IOException)
            {
                aside = "(could not be moved)";
            }
            EngineLog.Error($"preferences file {filePath} is damaged ({e.Message}); moved aside to {aside}, starting empty");
        }
    }
}
