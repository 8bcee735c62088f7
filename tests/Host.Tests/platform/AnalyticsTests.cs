/*
 * Checks two reporting paths. AnalyseSDK calls are compared with the engine log's texts and with
 * the JSON lines written under the test's data directory. GantrixMobileAndroid calls are compared
 * with what the recording Java bridge from the base class received, including the manager object
 * that reports pause and resume. The editor bridge and the identifiers from the settings asset are
 * covered as well.
 */
using System.Text.Json;
using engine;
using gameplay;
using Xunit;

namespace tests;

/// <summary>The analytics facade's log texts and its local log, and the publisher bridge's Java calls.</summary>
public class AnalyticsTests : PlatformGameTest
{
    /// <summary>
    /// Each row pairs a report with the complete engine log it must leave. An empty array means
    /// that the report writes nothing there, as with BuyItem, UseItem and Event. A level gives the
    /// same text as a number or a string.
    /// </summary>
    public static TheoryData<Action, string[]> Reports => new()
    {
        { AnalyseSDK.Init, ["AnalyseSDK: sdk init!"] },
        { () => AnalyseSDK.StartLevel(12), ["AnalyseSDK: StartLevel 12"] },
        { () => AnalyseSDK.StartLevel("12"), ["AnalyseSDK: StartLevel 12"] },
        { () => AnalyseSDK.FailLevel(-3), ["AnalyseSDK: FailLevel -3"] },
        { () => AnalyseSDK.FinishLevel("boss"), ["AnalyseSDK: FinishLevel boss"] },
        { () => AnalyseSDK.SetUserLevel(7), ["AnalyseSDK: SetUserLevel 7"] },
        { () => AnalyseSDK.EventForKey("SDK_INIT_COMPLETE"), ["【友盟打点】AnalyseSDK: Event: SDK_INIT_COMPLETE"] },
        { () => AnalyseSDK.EventForLabel("a", "b"), ["【友盟打点】AnalyseSDK: Event: a str: b"] },
        { () => AnalyseSDK.BuyItem("sword", 1, 9.5), [] },
        { () => AnalyseSDK.UseItem("potion", 2, 0), [] },
        { () => AnalyseSDK.Event("shop", new Dictionary<string, string> { ["tab"] = "gems" }), [] },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void EachReportWritesItsFixedTextToTheEngineLog(Action report, string[] logged)
    {
        report();
        Assert.Equal(logged, log_.messages);
    }

    [Fact]
    public void EveryReportIsOneJsonLineOfTheLocalAnalyticsLog()
    {
        AnalyseSDK.StartLevel(3);
        AnalyseSDK.FinishLevel("3");
        AnalyseSDK.BuyItem("sword \"of light\"", 1, 9.5);
        AnalyseSDK.Event("shop", new Dictionary<string, string> { ["tab"] = "gems" });
        AnalyseSDK.EventForLabel("ad", "watched");

        var file = Path.Combine(data_.path, "logs", "analytics.jsonl");
        Assert.Equal(file, AnalyticsLog.path);
        // The first byte is read raw because ReadAllLines would silently drop a byte order mark,
        // which a line-by-line JSON reader may reject.
        Assert.Equal((byte)'{', File.ReadAllBytes(file)[0]);
        var lines = File.ReadAllLines(file);
        // Five reports give five lines, so the quotes in the item's name must not break its
        // record.
        Assert.Equal(5, lines.Length);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "StartLevel", "FinishLevel", "BuyItem", "Event", "Event" }, docs.Select(d => d.GetProperty("event").GetString()));
        Assert.All(docs, d => Assert.True(d.GetProperty("utc").GetInt64() > 1_600_000_000));
        // StartLevel was given the number 3 and FinishLevel the string "3"; both must be stored as
        // JSON strings, since GetString throws on a number.
        Assert.Equal(("3", "3"), (docs[0].GetProperty("level").GetString(), docs[1].GetProperty("level").GetString()));
        Assert.Equal(("sword \"of light\"", 1, 9.5), (docs[2].GetProperty("item").GetString(), docs[2].GetProperty("amount").GetInt32(), docs[2].GetProperty("price").GetDouble()));
        Assert.Equal("gems", docs[3].GetProperty("map").GetProperty("tab").GetString());
        Assert.Equal(("ad", "watched"), (docs[4].GetProperty("key").GetString(), docs[4].GetProperty("label").GetString()));
    }

    /// <summary>
    /// The Java order differs from the C# order in places: _Pay(9.99, 3, 100) becomes pay(9.99,
    /// 100.0, 3), with the second argument moved to the end and 100 widened to a double.
    /// _buyProduct sends its number as text without a trailing ".0", and _CustomEvent sends its
    /// dictionary as one JSON string.
    /// </summary>
    public static TheoryData<Action, string, object?[]> JavaCalls => new()
    {
        { () => GantrixMobileAndroid._Pay(9.99, 3, 100), "pay", [9.99, 100.0, 3] },
        { () => GantrixMobileAndroid._PayItem(4.99, 2, "gems", 50, 0.1), "pay", [4.99, "gems", 50, 0.1, 2] },
        { () => GantrixMobileAndroid._buyProduct(1.5), "buyProduct", ["1.5"] },
        { () => GantrixMobileAndroid._buyProduct(2), "buyProduct", ["2"] },
        { () => GantrixMobileAndroid._Buy("sword", 1, 30), "buy", ["sword", 1, 30.0] },
        { () => GantrixMobileAndroid._Use("potion", 2, 5), "use", ["potion", 2, 5.0] },
        { () => GantrixMobileAndroid._Bonus(25, 4), "bonus", [25.0, 4] },
        { () => GantrixMobileAndroid._BonusItem("key", 1, 0, 6), "bonus", ["key", 1, 0.0, 6] },
        { () => GantrixMobileAndroid._StartLevel("1-1"), "startLevel", ["1-1"] },
        { () => GantrixMobileAndroid._FinishLevel("1-1"), "finishLevel", ["1-1"] },
        { () => GantrixMobileAndroid._FailLevel("1-2"), "failLevel", ["1-2"] },
        { () => GantrixMobileAndroid._CustomEvent("shop", new Dictionary<string, object> { ["tab"] = "gems", ["n"] = 2 }), "customEvent", ["shop", "{\"tab\":\"gems\",\"n\":2}"] },
        { GantrixMobileAndroid.onPause, "onPause", [] },
        { GantrixMobileAndroid.onResume, "onResume", [] },
    };

    [Theory]
    [MemberData(nameof(JavaCalls))]
    public void EachPublisherReportIsOneStaticJavaCallWithTheArgumentsInOrderAndType(Action report, string method, object?[] args)
    {
        report();
        // Exactly one call is allowed, so whatever the first report sets up on its way must not
        // reach Java itself.
        var call = Assert.Single(java_.calls);
        Assert.Equal((EnumJavaCallKind.CALL_STATIC, GantrixMobileAndroid.StatisticsClass, method), (call.kind, call.className, call.member));
        Assert.Equal(args, call.args);
        // Types are compared as well as values, so an int 100 where the table has the double 100.0
        // fails.
        Assert.Equal(args.Select(a => a!.GetType()), call.args.Select(a => a!.GetType()));
    }

    [Fact]
    public void StartingTheSdkPassesTheActivityAndNeverTheAppsFlyerId()
    {
        // The second argument must not leave the game: the Java call carries an empty string in
        // its place.
        GantrixMobileAndroid.InitializeSdk("100000000000001", "not-forwarded", "5f3a9c2e8b1d4e6f7a0b2c3d");
        var activity = Assert.Single(java_.calls, c => c.kind == EnumJavaCallKind.GET_STATIC);
        Assert.Equal((JavaBridge.PlayerClassName, JavaBridge.CurrentActivityField), (activity.className, activity.member));
        var (method, args) = Assert.Single(StatisticsCalls());
        Assert.Equal("initStatistics", method);
        // The first argument has to be the very object that the read of the activity field
        // returned, which ties the two recorded calls together.
        Assert.Equal(new object?[] { activity.target, "100000000000001", "", "5f3a9c2e8b1d4e6f7a0b2c3d" }, args);
    }

    [Fact]
    public void TheManagerIsMadeOnFirstUseKeptAcrossLoadsAndReportsPauseAndResumeOnce()
    {
        Assert.Null(GantrixMobileManger.Instance);
        GantrixMobileAndroid._StartLevel("1");
        var manager = GantrixMobileManger.Instance;
        Assert.NotNull(manager);
        Assert.Equal(GantrixMobileBase.ManagerObjectName, manager!.sceneObject.name);
        Assert.True(SceneLoader.IsKeptAcrossLoads(manager.sceneObject));
        // A call through the editor bridge and an explicit InitManager must both leave the
        // existing manager in place.
        GantrixMobileEditor._SetUserLevelId(3);
        Assert.Same(manager, GantrixMobileBase.InitManager());
        // A second manager (a scene that brings its own) does not report a second time.
        new SceneObject("Another").AddComponent<GantrixMobileManger>();
        // Drops the earlier StartLevel call so that only the pause and resume reports are counted.
        java_.Clear();

        host_.runtime.SetApplicationPaused(true);
        // Pausing while already paused must not produce a second onPause.
        host_.runtime.SetApplicationPaused(true);
        host_.runtime.SetApplicationPaused(false);
        Assert.Equal(new[] { "onPause", "onResume" }, StatisticsCalls().Select(c => c.method));
    }

    [Fact]
    public void TheEditorBridgeDoesNothingButCanWaitAFrame()
    {
        GantrixMobileEditor.InitializeSdk("1", "2", "3");
        GantrixMobileEditor._Pay(1, 2, 3);
        GantrixMobileEditor._CustomEvent("k", null);
        Assert.Empty(StatisticsCalls());
        var ran = 0;
        // The action must not run inside the call. It runs in the next step, and the three further
        // steps show that it does not repeat.
        GantrixMobileEditor.WaitOneFrame(() => ran++);
        Assert.Equal(0, ran);
        host_.Step();
        Assert.Equal(1, ran);
        host_.Step(3);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void TheSettingsAssetCarriesTheIdentifiers()
    {
        Assert.Equal("1.5.0", GantrixMobVersion.Ad_Version);
        Assert.Equal(("GooglePlay", "GooglePlay"), (GantrixMobileContent.Channel, GantrixMobileContent.AppsFlyerAppid));
        // Only the shape of the identifiers is pinned, 15 digits here, so another value of the
        // same form still passes.
        Assert.Matches("^[0-9]{15}$", GantrixMobileContent.FacebookAppid);
        Assert.Matches("^[0-9a-f]{24}$", GantrixMobileContent.UmengAppid);
        Assert.Matches("^[0-9A-Za-z]{22}$", GantrixMobileContent.APPSFLYER_DEV_KEY);
        Assert.Equal("Android", GantrixMobileContent.FacebookDisplayName);
        // The base class clears the cached settings before the test, so the reads above load the
        // asset once and log it. Reading Instance afterwards must add no second message.
        Assert.Equal(new[] { "AdManagerSettings Loaded" }, log_.messages);
        Assert.Equal("ios", AdManagerSettings.Instance!.iOSFacebookDisplayname);
        Assert.Single(log_.messages);
    }
}
