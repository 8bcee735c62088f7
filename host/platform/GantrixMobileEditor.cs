/*
 * Stands in for the Java bridge where there is none: the operations drop their arguments and only
 * call InitManager, so the manager component exists after the first call, as it does with the
 * Android bridge. Without a running engine InitManager returns null, which these operations
 * ignore. WaitOneFrame is the exception: it needs the manager to run its routine and throws
 * without one.
 */
using System.Collections;

namespace gameplay;

/// <summary>The publisher bridge outside Android: the same operations, doing nothing.</summary>
public static class GantrixMobileEditor
{
    public static void InitializeSdk(string facebookid, string app_flyers_id, string umengId) => GantrixMobileBase.InitManager();

    public static void _Pay(double cash, int source, double coin) => GantrixMobileBase.InitManager();

    public static void _PayItem(double cash, int source, string itemName, int amount, double price) => GantrixMobileBase.InitManager();

    public static void _buyProduct(double price) => GantrixMobileBase.InitManager();

    public static void _Buy(string itemName, int amount, double price) => GantrixMobileBase.InitManager();

    public static void _Use(string itemName, int amount, double price) => GantrixMobileBase.InitManager();

    public static void _Bonus(double coin, int source) => GantrixMobileBase.InitManager();

    public static void _BonusItem(string itemName, int amount, double price, int source) => GantrixMobileBase.InitManager();

    public static void _StartLevel(string levelName) => GantrixMobileBase.InitManager();

    public static void _FinishLevel(string levelName) => GantrixMobileBase.InitManager();

    public static void _FailLevel(string levelName) => GantrixMobileBase.InitManager();

    public static void _CustomEvent(string key, object? lable) => GantrixMobileBase.InitManager();

    /// <summary>
    /// The Android bridge has no operation of this name, so a caller cannot simply switch classes.
    /// </summary>
    public static void _SetUserLevelId(int level) => GantrixMobileBase.InitManager();

    public static void onPause() => GantrixMobileBase.InitManager();

    public static void onResume() => GantrixMobileBase.InitManager();

    /// <summary>Runs <paramref name="action"/> one frame later, on the manager component.</summary>
    public static void WaitOneFrame(Action action)
    {
        // Throws instead of dropping the action, since a caller would otherwise wait for work that
        // never runs.
        var manager = GantrixMobileBase.InitManager()
            ?? throw new InvalidOperationException("waiting a frame needs a running engine");
        manager.StartRoutine(OneFrameLater(action));
    }

    private static IEnumerator OneFrameLater(Action action)
    {
        // Hands control back to the routine's runner first; the action runs when the routine is
        // resumed, so its exceptions do not reach WaitOneFrame's caller.
        yield return null;
        action();
    }
}
