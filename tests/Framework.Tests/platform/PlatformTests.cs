/*
 * Checks the desktop, Android and iOS platforms through what they leave behind in the recorders of
 * the base class: Java calls, opened links, log lines and draw calls. PlatformOf sets the kind and
 * drops the old instance before making one, so a test starts from default vibration settings. The
 * limit on vibrations runs on game time, which is why those tests step the host between requests.
 * Notification ids live in the preferences store and outlast a platform object, and store links
 * are built from the settings file that the base class writes.
 */
using System.Numerics;
using engine;
using ostrum;
using Xunit;

namespace tests;

public sealed class PlatformTests : PlatformTest
{
    /// <summary>
    /// The setter replaces zero and negative lengths with 35, the value a new platform also starts
    /// with. One is the smallest length kept as given.
    /// </summary>
    [Theory]
    [InlineData(0, 35)]
    [InlineData(-5, 35)]
    [InlineData(1, 1)]
    [InlineData(80, 80)]
    public void VibrationLengthOfZeroOrLessFallsBackTo35(int set, int stored)
    {
        var platform = PlatformOf(EnumAppPlatform.DESKTOP);
        platform.VibrateMs = set;
        Assert.Equal(stored, platform.VibrateMs);
    }

    /// <summary>
    /// Out-of-range strengths go to the nearest end, so 0 becomes 1 and 300 becomes 255. Zero does
    /// not bring back the default of 5, unlike a zero length, which does return to its default.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(128, 128)]
    [InlineData(255, 255)]
    [InlineData(300, 255)]
    public void VibrationStrengthIsClampedTo1Through255(int set, int stored)
    {
        var platform = PlatformOf(EnumAppPlatform.DESKTOP);
        platform.VibrateAmplitude = set;
        Assert.Equal(stored, platform.VibrateAmplitude);
    }

    [Fact]
    public void VibrationsInsideTheMinimumIntervalAreDroppedNotDelayed()
    {
        var platform = (DesktopPlatform)PlatformOf(EnumAppPlatform.DESKTOP);
        // Frames of 0.05 s put the second request halfway into the 0.1 s minimum interval and the
        // third exactly at its end.
        host_.frameDelta = 0.05;
        host_.Step();
        platform.Vibrate();
        host_.Step();
        platform.Vibrate();
        Assert.Equal(1, platform.vibrationCount);
        // A dropped request is not remembered: the next chance is 0.1 s after the first that passed.
        host_.Step();
        platform.Vibrate();
        Assert.Equal(2, platform.vibrationCount);
        // These are the default length and strength, since nothing has been set yet.
        Assert.Equal((35, 5), platform.lastVibration);

        platform.VibrateMs = 60;
        platform.VibrateAmplitude = 200;
        platform.VibrateMinTime = 0.5f;
        // Two frames are 0.1 s, enough for the old interval but not for the new 0.5 s. Eight more
        // make 0.5 s since the last vibration that passed; had the dropped request restarted the
        // wait, only 0.4 s would have gone by.
        host_.Step(2);
        platform.Vibrate();
        Assert.Equal(2, platform.vibrationCount);
        host_.Step(8);
        platform.Vibrate();
        Assert.Equal((3, (60, 200)), (platform.vibrationCount, platform.lastVibration));
    }

    [Fact]
    public void WhileTheGameIsPausedOnlyTheFirstVibrationPasses()
    {
        var platform = (DesktopPlatform)PlatformOf(EnumAppPlatform.DESKTOP);
        host_.Step();
        // With the time scale at 0 the game clock stands still, so after the first vibration the
        // elapsed time stays 0 however many frames run. The first one passes because the last
        // vibration time starts at -1.
        GameTime.timeScale = 0f;
        for (var i = 0; i < 30; i++)
        {
            host_.Step();
            platform.Vibrate();
        }
        Assert.Equal(1, platform.vibrationCount);
        GameTime.timeScale = 1f;
        host_.Step(7);
        platform.Vibrate();
        Assert.Equal(2, platform.vibrationCount);
    }

    [Fact]
    public void DisabledVibrationNeverPassesAndDoesNotUseUpTheInterval()
    {
        var platform = (DesktopPlatform)PlatformOf(EnumAppPlatform.DESKTOP);
        host_.Step();
        platform.enableVibrate = false;
        platform.Vibrate();
        // A last time of -1 means no vibration has passed. The disabled request leaves it so, and
        // the enabled one below passes in the same frame.
        Assert.Equal((0, -1f), (platform.vibrationCount, platform.lastVibrateTime));
        platform.enableVibrate = true;
        platform.Vibrate();
        Assert.Equal(1, platform.vibrationCount);
    }

    [Fact]
    public void AndroidPlatformTalksToTheGamesJavaClassWithTypedArguments()
    {
        var platform = PlatformOf(EnumAppPlatform.ANDROID);
        Assert.IsType<AndroidPlatform>(platform);
        Assert.Same(platform, Platform.instance);
        platform.Init();
        host_.Step();
        platform.PopMsg("level cleared");
        platform.VibrateAmplitude = 90;
        platform.Vibrate();
        // Falls in the same frame as the one before and is dropped, so the list below holds four
        // calls and not five.
        platform.Vibrate();

        var calls = java_.calls;
        Assert.Equal(4, calls.Count);
        var activity = calls[0];
        Assert.Equal((EnumJavaCallKind.GET_STATIC, JavaBridge.PlayerClassName, JavaBridge.CurrentActivityField), (activity.kind, activity.className, activity.member));
        var created = calls[1];
        Assert.Equal((EnumJavaCallKind.NEW_OBJECT, AndroidPlatform.MSG_HELPER_CLASS_NAME), (created.kind, created.className));
        // The helper must be constructed with the very activity object that the static field read
        // returned.
        Assert.Equal(new object?[] { activity.target }, created.args);

        var helper = ((AndroidPlatform)platform).helper;
        Assert.Same(created.target, helper);
        Assert.Equal((EnumJavaCallKind.CALL, "PopMsg", helper), (calls[2].kind, calls[2].member, calls[2].target));
        Assert.Equal(new object?[] { "level cleared" }, calls[2].args);
        Assert.Equal("SetVibrator", calls[3].member);
        // The length is the default 35, the strength the 90 set above.
        Assert.Equal(new object?[] { 35, 90 }, calls[3].args);
        // Java tells methods apart by their parameter types, so both numbers have to arrive as int
        // and not as another numeric type.
        Assert.All(calls[3].args, a => Assert.IsType<int>(a));
        Assert.Contains("show PopMsg level cleared", log_.messages);
    }

    [Theory]
    [InlineData(EnumAppPlatform.DESKTOP)]
    [InlineData(EnumAppPlatform.ANDROID)]
    [InlineData(EnumAppPlatform.IOS)]
    public void LocalNotificationsAreLoggedAndNothingIsScheduled(EnumAppPlatform kind)
    {
        var platform = PlatformOf(kind);
        // Drops any calls made while creating the platform, so the empty list at the end speaks
        // for the notification methods alone.
        java_.Clear();
        Assert.Equal(0, platform.LocalNotify(3600, "Energy", "full again"));
        Assert.Equal(0, platform.LocalNotifyWithAppIcon(60, "Chest", "ready"));
        platform.CancelLocalNotify(1);
        platform.ClearLocalNotify();
        // The whole log is compared, so cancelling and clearing must write nothing either.
        Assert.Equal(new[] { "notify Energy full again after 3600", "notify with icon Chest ready after 60" }, log_.messages);
        Assert.Empty(java_.calls);
    }

    /// <summary>
    /// The store holds the next id to hand out. A stored 7 gives 7 and leaves 8; the following runs
    /// give 8 and 9, whatever the platform, as all kinds share the key. A missing or zero value
    /// counts as 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 7)]
    public void NotificationIdsStartAtOneAndCountUpAcrossRuns(int? stored, int first)
    {
        var file = Path.Combine(dir_.path, "ids.json");
        var store = PreferencesStore.Open(file);
        // A null case writes nothing, which leaves the key absent as on a first run.
        if (stored is { } s) store.SetInt("next_local_notify_id", s);
        PreferencesStore.instance = store;
        var platform = PlatformOf(EnumAppPlatform.ANDROID);
        Assert.Equal(first, platform.NewID());
        Assert.Equal(first + 1, store.GetInt("next_local_notify_id"));

        // The next run reads the file again.
        PreferencesStore.instance = PreferencesStore.Open(file);
        // Nothing here asks the store to save, so NewID itself must have brought the new value
        // into the file.
        Assert.Equal(first + 1, PlatformOf(EnumAppPlatform.IOS).NewID());
        Assert.Equal(first + 2, PlatformOf(EnumAppPlatform.DESKTOP).NewID());
    }

    /// <summary>
    /// The desktop joins the web prefix and the application id, Android the market prefix and the
    /// id. On iOS Rate opens nothing.
    /// </summary>
    [Theory]
    [InlineData(EnumAppPlatform.DESKTOP, "https://store.example.com/apps?id=com.ostrum.test")]
    [InlineData(EnumAppPlatform.ANDROID, "market://details?id=com.ostrum.test")]
    [InlineData(EnumAppPlatform.IOS, null)]
    public void RateOpensTheStorePageOfThePlatform(EnumAppPlatform kind, string? link)
    {
        PlatformOf(kind).Rate();
        Assert.Equal(link is null ? [] : new[] { link }, opened_);
    }

    /// <summary>
    /// Unlike Rate, this goes by AppPlatform.current without a platform object, uses the web page
    /// on Android and the fixed link on iOS, and does nothing on the desktop.
    /// </summary>
    [Theory]
    [InlineData(EnumAppPlatform.DESKTOP, null)]
    [InlineData(EnumAppPlatform.ANDROID, "https://store.example.com/apps?id=com.ostrum.test")]
    [InlineData(EnumAppPlatform.IOS, "https://apps.example.com/app/id42")]
    public void GotoRateOpensTheWebStorePageOnPhonesOnly(EnumAppPlatform kind, string? link)
    {
        AppPlatform.current = kind;
        RateShareUtil.GotoRate();
        // Sharing text opens no link on any of the three kinds; one would show up as an extra
        // entry.
        RateShareUtil.ShareText("look", "Ostrum");
        Assert.Equal(link is null ? [] : new[] { link }, opened_);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=com.ostrum.test")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("")]
    public void TheDesktopOpensOnlyWebLinksAndRefusesTheRest(string link)
    {
        // Puts the case in place of the web prefix, so Rate builds, for example,
        // "--helpcom.ostrum.test". The file has to be written before Rate asks for the link.
        dir_.Write("Resources/StoreSettings.settings.json", StoreSettingsJson.Replace("https://store.example.com/apps?id=", link));
        BuiltinResources.SetRoot(Path.Combine(dir_.path, "Resources"));
        PlatformOf(EnumAppPlatform.DESKTOP).Rate();
        Assert.Empty(opened_);
        // A refusal leaves exactly one warning, besides never reaching the opener.
        Assert.Single(log_.warnings, w => w.StartsWith("refused to open", StringComparison.Ordinal));
    }

    [Fact]
    public void ADesktopMessageIsAToastOnScreenForAFewSeconds()
    {
        var platform = PlatformOf(EnumAppPlatform.DESKTOP);
        host_.Step();
        platform.PopMsg("Saved!");
        host_.Step(2);
        var toast = host_.drawCalls.Where(c => c.kind == EnumDrawKind.Text && c.text == "Saved!").ToArray();
        Assert.Single(toast);
        // At the bottom of the screen, over a backing box.
        Assert.True(toast[0].rect.y > host_.screenHeight / 2f, $"the toast is at {toast[0].rect}");
        // The box has the same rectangle as the text, which ties it to this toast and not to
        // another drawing.
        Assert.Contains(host_.drawCalls, c => c.kind == EnumDrawKind.Rect && c.rect == toast[0].rect);
        Assert.Equal("Saved!", DesktopToast.current);
        Assert.Contains("show PopMsg Saved!", log_.messages);

        host_.Step(60 * 3);
        Assert.DoesNotContain(host_.drawCalls, c => c.text == "Saved!");
        Assert.Null(DesktopToast.current);
        // Kept across scene loads like every platform object.
        Assert.True(SceneLoader.IsKeptAcrossLoads(SceneObject.FindInScenes(DesktopToast.ObjectName)!));
    }
}
