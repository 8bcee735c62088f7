/*
 * Turns game reports into log lines and analytics records. The level reports meet in Level, which
 * writes the same name and level to both logs; the other methods write their own. Nothing is kept
 * between calls, so reports may come in any order, and Init only records that it ran.
 */
using System.Globalization;
using engine;

namespace gameplay;

/// <summary>
/// The facade the game reports its progress and purchases through. Each report goes to the
/// engine's log with a fixed text (some reports log nothing) and to the local analytics log;
/// nothing is forwarded to a service from here.
/// </summary>
public static class AnalyseSDK
{
    private const string Prefix = "AnalyseSDK: ";
    private const string EventPrefix = "【友盟打点】AnalyseSDK: Event: ";

    public static void Init()
    {
        EngineLog.Log(Prefix + "sdk init!");
        AnalyticsLog.Write("Init");
    }

    /// <summary>
    /// The int overloads turn the number into text first, so level 5 is recorded as the JSON string
    /// "5", while SetUserLevel records the number 5.
    /// </summary>
    public static void StartLevel(int level) => StartLevel(Text(level));

    public static void StartLevel(string level) => Level("StartLevel", level);

    public static void FailLevel(int level) => FailLevel(Text(level));

    public static void FailLevel(string level) => Level("FailLevel", level);

    public static void FinishLevel(int level) => FinishLevel(Text(level));

    public static void FinishLevel(string level) => Level("FinishLevel", level);

    public static void SetUserLevel(int level)
    {
        EngineLog.Log(Prefix + "SetUserLevel " + Text(level));
        AnalyticsLog.Write("SetUserLevel", ("level", level));
    }

    /// <summary>
    /// Goes to the analytics log only, as do UseItem and Event.
    /// </summary>
    public static void BuyItem(string item, int amount, double price) =>
        AnalyticsLog.Write("BuyItem", ("item", item), ("amount", amount), ("price", price));

    public static void UseItem(string item, int amount, double price) =>
        AnalyticsLog.Write("UseItem", ("item", item), ("amount", amount), ("price", price));

    public static void EventForKey(string key)
    {
        EngineLog.Log(EventPrefix + key);
        AnalyticsLog.Write("Event", ("key", key));
    }

    public static void EventForLabel(string key, string label)
    {
        EngineLog.Log(EventPrefix + key + " str: " + label);
        AnalyticsLog.Write("Event", ("key", key), ("label", label));
    }

    /// <summary>
    /// Shares the record name "Event" with EventForKey and EventForLabel; the fields tell them
    /// apart. A null map is written as an empty object, so "map" is always an object for readers.
    /// </summary>
    public static void Event(string key, Dictionary<string, string>? map) =>
        AnalyticsLog.Write("Event", ("key", key), ("map", map ?? new Dictionary<string, string>()));

    private static void Level(string report, string level)
    {
        EngineLog.Log(Prefix + report + " " + level);
        AnalyticsLog.Write(report, ("level", level));
    }

    /// <summary>
    /// The invariant culture keeps the digits and sign the same on every device language.
    /// </summary>
    private static string Text(int level) => level.ToString(CultureInfo.InvariantCulture);
}
