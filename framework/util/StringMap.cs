using engine;

namespace ostrum;

/// <summary>An ordered list of text pairs on a scene object, filled by templates or at run time.</summary>
public sealed class StringMap : Component
{
    public List<StringKeyValue> map = new();

    /// <summary>Replaces the value of the first entry with the key, else appends one.</summary>
    public void Set(string key, string value)
    {
        foreach (var kv in map)
        {
            if (kv is null || kv.key != key) continue;
            kv.value = value;
            return;
        }
        map.Add(new StringKeyValue(key, value));
    }

    /// <summary>The value of the first entry with the key, or null.</summary>
    public string? Get(string key)
    {
        foreach (var kv in map)
            if (kv is not null && kv.key == key) return kv.value;
        return null;
    }

    /// <summary>Removes every entry with the key.</summary>
    public void Remove(string key) => map.RemoveAll(kv => kv is not null && kv.key == key);
}
