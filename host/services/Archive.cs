using engine;
using ostrum;

namespace gameplay;

/// <summary>
/// The game archive: the <see cref="GameData"/> record saved under "game_archive", flushed and
/// written to disk by its own tick. Whoever owns it loads and ticks it; start-up loads it before
/// the saved language is read.
/// </summary>
public class Archive : SavedData
{
    public const string Key = "game_archive";

    private static Archive? instance_;

    private readonly GameData data_ = new();

    public static Archive Instance => instance_ ??= new Archive();

    public Archive() : base(Key)
    {
        isAutoSave = true;
        isAutoFlush = true;
        SetData(data_);
    }

    public int gold => data_.gold;

    public int diamond => data_.diamond;

    public bool isAudioOn => data_.isAudioOn;

    public string languageID => data_.languageID;

    public bool isDebugAD => data_.isDebugAd;

    /// <summary>The version text the archive was created with.</summary>
    public string version => data_.version;

    /// <summary>Remembers the player's language choice; empty goes back to detecting it.</summary>
    public void SetLanguageID(string id)
    {
        data_.languageID = id;
        SetDirty();
    }

    public void SetIsDebugAD(bool isDebug)
    {
        data_.isDebugAd = isDebug;
        SetDirty();
    }

    /// <summary>Sets the gold to <paramref name="mod"/> when <paramref name="isSet"/>, otherwise adds it.</summary>
    public void ModGold(int mod, bool isSet)
    {
        data_.gold = isSet ? mod : data_.gold + mod;
        SetDirty();
    }

    protected override void OnFirstInit()
    {
        data_.version = AppPaths.version;
        SetDirty();
    }

    /// <summary>Forgets the instance (tests start a new run).</summary>
    internal static void ResetForTests() => instance_ = null;
}
