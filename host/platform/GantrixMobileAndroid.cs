using System.Globalization;
using System.Text.Json;
using engine;

namespace gameplay;

/// <summary>
/// The bridge to the publisher's Java analytics class StatisticsManager on Android: every
/// operation is one static void call with its arguments in the publisher's order and types.
/// </summary>
public static class GantrixMobileAndroid
{
    /// <summary>The publisher's Java analytics class.</summary>
    public const string StatisticsClass = "com.ostrum.publisher.StatisticsManager";

    private static IJavaBridge Bridge
    {
        get
        {
            GantrixMobileBase.InitManager();
            return JavaBridge.instance;
        }
    }

    /// <summary>Starts the SDK; the AppsFlyer id is not forwarded, the Java side always gets an empty text in its place.</summary>
    public static void InitializeSdk(string facebookid, string app_flyers_id, string umengId)
    {
        var bridge = Bridge;
        bridge.CallStatic(StatisticsClass, "initStatistics", JavaBridge.currentActivity, facebookid, "", umengId);
    }

    public static void _Pay(double cash, int source, double coin) => Bridge.CallStatic(StatisticsClass, "pay", cash, coin, source);

    public static void _PayItem(double cash, int source, string itemName, int amount, double price) =>
        Bridge.CallStatic(StatisticsClass, "pay", cash, itemName, amount, price, source);

    public static void _buyProduct(double price) => Bridge.CallStatic(StatisticsClass, "buyProduct", price.ToString(CultureInfo.InvariantCulture));

    public static void _Buy(string itemName, int amount, double price) => Bridge.CallStatic(StatisticsClass, "buy", itemName, amount, price);

    public static void _Use(string itemName, int amount, double price) => Bridge.CallStatic(StatisticsClass, "use", itemName, amount, price);

    public static void _Bonus(double coin, int source) => Bridge.CallStatic(StatisticsClass, "bonus", coin, source);

    public static void _BonusItem(string itemName, int amount, double price, int source) =>
        Bridge.CallStatic(StatisticsClass, "bonus", itemName, amount, price, source);

    public static void _StartLevel(string levelName) => Bridge.CallStatic(StatisticsClass, "startLevel", levelName);

    public static void _FinishLevel(string levelName) => Bridge.CallStatic(StatisticsClass, "finishLevel", levelName);

    public static void _FailLevel(string levelName) => Bridge.CallStatic(StatisticsClass, "failLevel", levelName);

    /// <summary>Sends the event with its values as JSON text.</summary>
    public static void _CustomEvent(string key, object? lable) =>
        Bridge.CallStatic(StatisticsClass, "customEvent", key, JsonSerializer.Serialize(lable));

    public static void onPause() => Bridge.CallStatic(StatisticsClass, "onPause");

    public static void onResume() => Bridge.CallStatic(StatisticsClass, "onResume");
}
