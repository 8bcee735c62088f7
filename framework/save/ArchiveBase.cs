namespace ostrum;

/// <summary>
/// An object that saves itself as one encrypted JSON text under one key. Its saved fields are
/// those of a derived class (public, or marked <see cref="engine.SerializedFieldAttribute"/>);
/// sub-values live beside it under its key followed directly by a sub-key.
/// </summary>
public class ArchiveBase
{
    private readonly string key_;
    private bool is_loaded_;

    public ArchiveBase(string key, string? parent_key = null)
    {
        key_ = string.IsNullOrEmpty(parent_key) ? key : parent_key + "." + key;
    }

    public string key => key_;

    protected virtual void OnFirstInit() { }

    protected virtual void OnLoad() { }

    /// <summary>Reads the saved JSON over this object's fields, or first-initialises it when nothing is saved.</summary>
    public void Load()
    {
        if (EncryptPrefs.HasKey(key_))
        {
            var json = EncryptPrefs.GetString(key_, "");
            // The key only: the record is what the encryption hides, so it stays out of the log.
            LogSystem.Debug("load part {0}", key_);
            Load(json);
            OnLoad();
        }
        else
        {
            OnFirstInit();
        }
        is_loaded_ = true;
    }

    public void Save() => EncryptPrefs.SetString(key_, GetContent());

    public void Delete() => EncryptPrefs.DeleteKey(key_);

    public string GetContent() => DataJson.ToJson(this);

    public void Load(string content) => DataJson.Overwrite(content, this);

    public bool IsLoaded() => is_loaded_;

    public bool IsDirty() => false;

    public void SetIsEncrypt(bool isEncrypt) { }

    public void SetObject(string key, object obj) { }

    public int GetInt(string key, int defaultValue = 0) => EncryptPrefs.GetInt(key_ + key, defaultValue);

    public void SetInt(string key, int value) => EncryptPrefs.SetInt(key_ + key, value);

    public float GetFloat(string key, float defaultValue = 0f) => EncryptPrefs.GetFloat(key_ + key, defaultValue);

    public void SetFloat(string key, float value) => EncryptPrefs.SetFloat(key_ + key, value);

    public string GetString(string key, string defaultValue = "") => EncryptPrefs.GetString(key_ + key, defaultValue);

    public void SetString(string key, string? value) => EncryptPrefs.SetString(key_ + key, value);

    /// <summary>The sub-value read as JSON of a <typeparamref name="T"/>; a missing sub-value gives null.</summary>
    public T? GetObject<T>(string key) where T : new()
    {
        var text = GetString(key, "");
        return text.Length == 0 ? default : DataJson.FromJson<T>(text);
    }
}
