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

    private const string IntField = "int";
    private const string FloatField = "float";
    private const string StringField = "string";

    /// <summary>The longest text one entry may hold; a longer one is refused when it is set.</summary>
    public const int MaxValueLength = 1 << 20;

    private readonly Dictionary<string, Entry> entries_ = new(StringComparer.Ordinal);
    private bool dirty_;
    // The last save failed; the next failure is not reported again.
    private bool save_failing_;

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

    /// <summary>Stores a text; one longer than <see cref="MaxValueLength"/> is refused with an <see cref="ArgumentException"/> and the store is unchanged.</summary>
    public void SetString(string key, string? value)
    {
        value ??= "";
        if (value.Length > MaxValueLength)
            throw new ArgumentException($"preferences value for key '{key}' is {value.Length} characters long; the most one value may hold is {MaxValueLength}", nameof(value));
        Put(key, new Entry(Kind.String, 0, 0, value));
    }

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

    /// <summary>
    /// Writes the store to its file if anything changed since the last save. A file that cannot be
    /// written (a full disk, an unwritable folder) is reported and gives false; the values stay in
    /// memory and the next save tries again. A run of failures is reported once.
    /// </summary>
    public bool Save()
    {
        if (!dirty_ || filePath is null) return true;
        try
        {
            AtomicFile.WriteAllBytes(filePath, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!save_failing_)
                EngineLog.Error($"preferences could not be saved to {filePath} ({e.Message}); the values are kept in memory for the next save");
            save_failing_ = true;
            return false;
        }
        if (save_failing_) EngineLog.Log($"preferences saved to {filePath} again");
        save_failing_ = false;
        dirty_ = false;
        return true;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, e) in entries_)
            {
                w.WriteStartObject(key);
                switch (e.kind)
                {
                    case Kind.Int: w.WriteNumber(IntField, e.i); break;
                    case Kind.Float: w.WriteString(FloatField, e.f.ToString("R", CultureInfo.InvariantCulture)); break;
                    default: w.WriteString(StringField, e.s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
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
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject()) entries_[p.Name] = ReadEntry(p);
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            entries_.Clear();
            var aside = filePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(filePath, aside, overwrite: true);
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                aside = "(could not be moved)";
            }
            EngineLog.Error($"preferences file {filePath} is damaged ({e.Message}); moved aside to {aside}, starting empty");
        }
    }

    // One entry is an object with exactly one typed value of its own JSON kind; anything else
    // (a null, a number where a text belongs, a float that does not parse) makes the file damaged.
    private static Entry ReadEntry(JsonProperty p)
    {
        var v = p.Value;
        if (v.ValueKind != JsonValueKind.Object) throw new FormatException($"entry '{p.Name}' is not an object");
        var fields = 0;
        foreach (var _ in v.EnumerateObject()) fields++;
        if (fields != 1) throw new FormatException($"entry '{p.Name}' has {fields} values instead of one");
        var field = v.EnumerateObject().First();
        var value = field.Value;
        switch (field.Name)
        {
            case IntField when value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var i):
                return new Entry(Kind.Int, i, 0, null);
            case FloatField when value.ValueKind == JsonValueKind.String
                && double.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                return new Entry(Kind.Float, 0, f, null);
            case StringField when value.ValueKind == JsonValueKind.String:
                var text = value.GetString()!;
                if (text.Length > MaxValueLength) throw new FormatException($"entry '{p.Name}' is longer than {MaxValueLength} characters");
                return new Entry(Kind.String, 0, 0, text);
            case IntField or FloatField or StringField:
                throw new FormatException($"entry '{p.Name}' has a {field.Name} value of JSON kind {value.ValueKind} that is not one");
            default:
                throw new FormatException($"entry '{p.Name}' has no typed value");
        }
    }
}
