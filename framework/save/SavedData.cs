using engine;

namespace ostrum;

/// <summary>
/// A unit of the game's save: one data object stored as encrypted JSON under the node's key, and
/// child nodes whose keys extend it ("parent/child"). A change marks the node dirty; its tick
/// writes the entry (flush) a delay after the first change and writes the store to disk (save)
/// a further delay after the flush. Main thread only; times are the engine's game time.
/// </summary>
public class SavedData
{
    // Some node has flushed since the store was last written to disk; shared by all nodes.
    private static bool is_save_dirty_;
    // When the last write to disk failed; automatic saves wait their delay from then before trying again.
    private static double save_failed_time_ = double.NegativeInfinity;

    private string key_;
    private readonly string ori_key_;
    private bool is_dirty_;
    private bool is_loaded_;
    private SavedData? parent_;
    private readonly List<SavedData> children_ = new();
    private double data_dirty_time_;
    private double save_dirty_time_;
    private PureData? pure_data_;

    public SavedData(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        key_ = key;
        ori_key_ = key;
    }

    public bool isAutoLoadChild { get; set; } = true;

    public bool isAutoFlush { get; set; }

    public bool isAutoSave { get; set; }

    public float autoFlushSec { get; set; } = 5f;

    public float autoSaveSec { get; set; } = 5f;

    /// <summary>Saved data was found and loaded.</summary>
    public bool isLoaded => is_loaded_;

    public bool isDirty => is_dirty_;

    /// <summary>Some node has flushed since the store was last written to disk.</summary>
    public static bool isSaveDirty => is_save_dirty_;

    public SavedData? parent => parent_;

    public IReadOnlyList<SavedData> children => children_;

    protected virtual void OnSelfLoad() { }

    protected virtual void OnLoad() { }

    protected virtual void OnFirstInit() { }

    public string GetKey() => key_;

    public bool HasData() => EncryptPrefs.HasKey(key_);

    /// <summary>Reads the saved record over the data object, then the children; first-initialises when nothing is saved.</summary>
    public void Load()
    {
        if (!HasData())
        {
            OnFirstInit();
            return;
        }
        var json = EncryptPrefs.GetString(key_, "");
        if (pure_data_ is not null) DataJson.Overwrite(json, pure_data_);
        is_loaded_ = true;
        // The key only: the record is what the encryption hides, so it stays out of the log.
        EngineLog.Log("==============tmp: load part " + key_);
        OnSelfLoad();
        if (isAutoLoadChild) LoadChildren();
        OnLoad();
    }

    /// <summary>Writes this node's entry if it changed, then flushes every child.</summary>
    public void Flush()
    {
        if (is_dirty_)
        {
            is_save_dirty_ = true;
            save_dirty_time_ = GameTime.time;
            is_dirty_ = false;
            var json = pure_data_ is null ? "{}" : DataJson.ToJson(pure_data_);
            EncryptPrefs.SetString(key_, json);
            EngineLog.Log("==============tmp: flush part " + key_);
        }
        for (var i = 0; i < children_.Count; i++) children_[i].Flush();
    }

    /// <summary>
    /// Writes the store to disk if any node has flushed since the last write. A write that fails
    /// (reported by the store) leaves the store needing a write, so a later save tries again with
    /// the values still in memory.
    /// </summary>
    public static void Save()
    {
        if (!is_save_dirty_) return;
        if (EncryptPrefs.Save())
        {
            is_save_dirty_ = false;
            return;
        }
        save_failed_time_ = GameTime.time;
    }

    /// <summary>The automatic flush and save of this node; children tick themselves.</summary>
    public void Tick()
    {
        var now = GameTime.time;
        if (isAutoFlush && is_dirty_ && now >= data_dirty_time_ + autoFlushSec) Flush();
        if (isAutoSave && is_save_dirty_ && now >= Math.Max(save_dirty_time_, save_failed_time_) + autoSaveSec) Save();
    }

    public void AddChild(SavedData save)
    {
        ArgumentNullException.ThrowIfNull(save);
        children_.Add(save);
        save.SetParent(this);
    }

    /// <summary>Detaches every child whose current key is <paramref name="key"/>; its key goes back to its own.</summary>
    public void RemoveChild(string key)
    {
        for (var i = children_.Count - 1; i >= 0; i--)
        {
            var child = children_[i];
            if (child.key_ != key) continue;
            child.RemoveParent();
            children_.RemoveAt(i);
        }
    }

    public void Load(string content) => throw new NotImplementedException("SavedData.Load(content) is not implemented");

    public string GetContent() => throw new NotImplementedException("SavedData.GetContent() is not implemented");

    protected void SetData(PureData data) => pure_data_ = data;

    /// <summary>Marks the node changed; the flush delay runs from the first change after a flush.</summary>
    protected void SetDirty()
    {
        if (is_dirty_) return;
        is_dirty_ = true;
        data_dirty_time_ = GameTime.time;
    }

    protected void SetParent(SavedData? parent)
    {
        if (parent_ is not null) key_ = ori_key_;
        if (parent is null) return;
        parent_ = parent;
        key_ = parent.key_ + "/" + ori_key_;
        foreach (var child in children_) child.key_ = key_ + "/" + child.ori_key_;
    }

    protected void RemoveParent()
    {
        if (parent_ is not null) key_ = ori_key_;
    }

    protected void LoadChildren()
    {
        for (var i = 0; i < children_.Count; i++) children_[i].Load();
    }

    /// <summary>Clears the shared "store needs writing" flag (tests start from a clean state).</summary>
    internal static void ResetForTests()
    {
        is_save_dirty_ = false;
        save_failed_time_ = double.NegativeInfinity;
    }
}
