using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using engine;

namespace ostrum;

/// <summary>
/// The encrypted layer over the engine's preferences store: the stored key is the MD5 of the
/// logical key, the stored value is the content cipher's Base64 text of the value's text. The key
/// and IV come from the build's settings through <see cref="SetKey"/>; until then every read or
/// write of a value fails, so nothing is ever stored under a key the build does not know.
/// </summary>
public static class EncryptPrefs
{
    /// <summary>Put in front of every logical key before digesting; the build's, so scripts only read it.</summary>
    [ScriptHidden(readable = true)]
    public static string key_prefix = "";

    // Kept private: scripts reach this class, and the key is not theirs to read.
    private static string sKEY = "";
    private static string sIV = "";

    public static void SetKey(string key, string iv)
    {
        sKEY = key ?? "";
        sIV = iv ?? "";
    }

    /// <summary>Whether a key and IV have been set.</summary>
    public static bool hasKey => sKEY.Length > 0 && sIV.Length > 0;

    private static PreferencesStore store => PreferencesStore.instance;

    /// <summary>
    /// Stores <paramref name="val"/>; a missing text is stored as the empty text. A value whose
    /// ciphertext would be longer than the store takes is refused with an <see cref="ArgumentException"/>,
    /// and the entry keeps what it had.
    /// </summary>
    public static void SetString(string key, string? val)
    {
        val ??= "";
        var hash = GetHash(key);
        // Base64 ciphertext is longer than its text, so a text past the limit is refused before encrypting it.
        var cipher = val.Length > PreferencesStore.MaxValueLength ? null : Encrypt(val);
        if (cipher is null || cipher.Length > PreferencesStore.MaxValueLength)
            throw new ArgumentException(
                $"the value for key '{key}' is too large to store ({val.Length} characters; encrypted, one value may hold at most {PreferencesStore.MaxValueLength})",
                nameof(val));
        store.SetString(hash, cipher);
    }

    /// <summary>
    /// The decrypted text, or <paramref name="defaultValue"/> when the entry is missing or its stored
    /// text equals the default. A stored text that does not decrypt throws.
    /// </summary>
    public static string GetString(string key, string defaultValue)
    {
        var text = store.GetString(GetHash(key), defaultValue);
        if (text == defaultValue) return defaultValue;
        return Decrypt(text);
    }

    public static void SetInt(string key, int val) => SetString(key, val.ToString(CultureInfo.InvariantCulture));

    /// <summary>The stored integer; a missing entry or a text that is not an integer gives the default.</summary>
    public static int GetInt(string key, int defaultValue)
    {
        var text = GetString(key, defaultValue.ToString(CultureInfo.InvariantCulture));
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    }

    /// <summary>Stores the float's text with at most 7 significant digits and "." as the decimal point, whatever the culture.</summary>
    public static void SetFloat(string key, float val) => SetString(key, val.ToString("G7", CultureInfo.InvariantCulture));

    public static float GetFloat(string key, float defaultValue)
    {
        var text = GetString(key, defaultValue.ToString("G7", CultureInfo.InvariantCulture));
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    }

    public static bool HasKey(string key) => store.HasKey(GetHash(key));

    public static void DeleteKey(string key) => store.DeleteKey(GetHash(key));

    /// <summary>Empties the whole preferences store, entries of others included.</summary>
    public static void DeleteAll() => store.DeleteAll();

    /// <summary>Writes the store to disk now; false when it could not be written (logged), and the values stay in memory for the next save.</summary>
    public static bool Save() => store.Save();

    /// <summary>Stores each public text, integer and float field of <paramref name="o"/> under name + "." + field name.</summary>
    public static void Save(string name, object o)
    {
        ArgumentNullException.ThrowIfNull(o);
        foreach (var f in o.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            var key = name + "." + f.Name;
            if (f.FieldType == typeof(string)) SetString(key, (string?)f.GetValue(o));
            else if (f.FieldType == typeof(int)) SetInt(key, (int)f.GetValue(o)!);
            else if (f.FieldType == typeof(float)) SetFloat(key, (float)f.GetValue(o)!);
        }
    }

    /// <summary>A new <typeparamref name="T"/> with each public text, integer and float field read back as <see cref="Save(string, object)"/> stored it.</summary>
    public static T GetValue<T>(string name) where T : new()
    {
        object o = new T();
        foreach (var f in typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.IsInitOnly) continue;
            var key = name + "." + f.Name;
            if (f.FieldType == typeof(string)) f.SetValue(o, GetString(key, ""));
            else if (f.FieldType == typeof(int)) f.SetValue(o, GetInt(key, 0));
            else if (f.FieldType == typeof(float)) f.SetValue(o, GetFloat(key, 0f));
        }
        return (T)o;
    }

    /// <summary>The stored key: MD5 of the UTF-8 bytes of the prefix and the key, as 32 lowercase hex digits.</summary>
    public static string GetHash(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(key_prefix + key)));
    }

    internal static string Encrypt(string rawString)
    {
        RequireKey();
        return EncryptUtil.Encrypt(rawString, sKEY, sIV);
    }

    internal static string Decrypt(string encString)
    {
        RequireKey();
        return EncryptUtil.Decrypt(encString, sKEY, sIV);
    }

    private static void RequireKey()
    {
        if (!hasKey)
            throw new InvalidOperationException("EncryptPrefs has no key: the build's preferences key and IV must be set with EncryptPrefs.SetKey first");
    }
}
