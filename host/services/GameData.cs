using ostrum;

namespace gameplay;

/// <summary>The host's saved record: currencies, switches and the chosen language.</summary>
[Serializable]
public class GameData : PureData
{
    public EInt32 gold;
    public EInt32 diamond;
    public bool isDebugAd;
    public bool isAudioOn = true;
    /// <summary>Empty: the language is detected at start-up.</summary>
    public string languageID = "";
    /// <summary>The application version that first created the archive.</summary>
    public string version = "";
}
