/*
 * Runs one simulated advertisement at a time on a panel that is built once and then only shown and
 * hidden. Show stores the two callbacks and a real-time deadline, OnUpdate rechecks that deadline
 * each frame, and Close hides the panel and reports the closing. Completion and closing are
 * separate reports: TestADSystem passes its own handlers for both, so a close with no completion
 * before it reaches the slot as not watched to the end.
 */
using System.Globalization;
using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// The simulated network's advertisement on screen: a full-screen panel over everything that
/// counts the showing down in real seconds (the game's time stands still meanwhile). Closing it
/// before the end reports a showing not watched to the end; at the end it reports completion and
/// waits to be closed. The panel takes every click while it shows.
/// </summary>
public sealed class TestADViewer : Component, ITestADViewer
{
    public const string PanelName = "Panel";
    public const string CloseButtonName = "Close";

    public ColorF panelColor = new(0.06f, 0.07f, 0.12f, 0.94f);
    public ColorF accentColor = new(0.98f, 0.64f, 0.07f);

    private SceneObject? panel_;
    private Text? countdown_;
    private Text? close_label_;
    private Action? on_complete_;
    private Action? on_close_;
    /// <summary>
    /// Deadline on the GameTime.realTime clock, in seconds, so a time scale of 0 does not hold it
    /// back.
    /// </summary>
    private double until_;
    private bool completed_;
    /// <summary>
    /// The number last written to the countdown; -1 matches no real count, which is at least 1, so
    /// a new showing always writes its text.
    /// </summary>
    private int shown_seconds_ = -1;

    public bool isShowing => panel_ is not null && panel_.activeSelf;

    /// <summary>The showing reached its end and was reported complete.</summary>
    public bool isCompleted => completed_;

    /// <summary>
    /// Calling this during a showing restarts the count and replaces both callbacks without running
    /// the old ones.
    /// </summary>
    public void Show(float sec, Action onComplete, Action onClose)
    {
        Build();
        on_complete_ = onComplete;
        on_close_ = onClose;
        completed_ = false;
        shown_seconds_ = -1;
        // A zero or negative length ends at once: onComplete then runs inside the UpdateCountdown
        // call below, before Show returns.
        until_ = GameTime.realTime + Math.Max(0f, sec);
        close_label_!.text = "Skip";
        panel_!.SetActive(true);
        UpdateCountdown();
    }

    /// <summary>Closes the showing, as the close button does.</summary>
    public void Close()
    {
        // A repeated close finds the panel hidden and stops here, so each showing reports its
        // closing once.
        if (!isShowing) return;
        panel_!.SetActive(false);
        // Taken out and cleared before the call, so a handler that starts another showing keeps
        // the callbacks it has just set.
        var close = on_close_;
        on_complete_ = null;
        on_close_ = null;
        close?.Invoke();
    }

    protected override void OnCreate() => Build();

    protected override void OnUpdate()
    {
        if (isShowing && !completed_) UpdateCountdown();
    }

    private void UpdateCountdown()
    {
        var left = until_ - GameTime.realTime;
        if (left <= 0)
        {
            // Set before the callback runs, which stops OnUpdate from counting this showing again.
            completed_ = true;
            countdown_!.text = "Reward earned";
            close_label_!.text = "Close";
            var complete = on_complete_;
            on_complete_ = null;
            complete?.Invoke();
            return;
        }
        // Rounds up: 4.2 s left reads 5 and 0.3 s reads 1, so 0 is never displayed.
        var seconds = (int)Math.Ceiling(left);
        if (seconds == shown_seconds_) return;
        shown_seconds_ = seconds;
        countdown_!.text = "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s";
    }

    private void Build()
    {
        // Show and OnCreate both call this, so whichever comes first builds the panel.
        if (panel_ is not null) return;
        if (sceneObject.rectTransform is null) throw new InvalidOperationException("the advertisement viewer needs a rect object");
        var canvas = GetComponent<Canvas>() ?? sceneObject.AddComponent<Canvas>();
        canvas.sortOrder = short.MaxValue;
        canvas.referenceResolution = new Vector2(1280, 720);
        canvas.matchWidthOrHeight = 0.5f;

        panel_ = Child(sceneObject, PanelName, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        panel_.AddComponent<Image>().color = panelColor;
        panel_.SetActive(false);

        var title = Child(panel_, "Title", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(900, 100));
        Label(title, "ADVERTISEMENT", 64, ColorF.white);
        var countdown = Child(panel_, "Countdown", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(900, 60));
        countdown_ = Label(countdown, "", 36, accentColor);

        var close = Child(panel_, CloseButtonName, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(260, 80));
        close.AddComponent<Image>().color = accentColor;
        close.AddComponent<Button>().onClick.AddListener(Close);
        var closeText = Child(close, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        close_label_ = Label(closeText, "Skip", 36, new ColorF(0.08f, 0.08f, 0.1f));
        close_label_.raycastTarget = false;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, rect: true);
        o.transform.SetParent(parent.transform);
        var rt = o.rectTransform!;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return o;
    }

    private static Text Label(SceneObject o, string text, int size, ColorF color)
    {
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = EnumTextAnchor.MiddleCenter;
        // Captions let clicks through, so pressing the text on the close button still reaches the
        // button.
        t.raycastTarget = false;
        return t;
    }
}
