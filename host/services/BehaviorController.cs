using System.Globalization;
using engine;

namespace gameplay;

/// <summary>
/// Developer harness for playing one behaviour tree: "Cast" starts the tree afresh with this object
/// as its "Caster" and times the cast until the behaviour ends; the other buttons switch the game
/// speed or stop the tree. The panel is immediate-mode, drawn every frame.
/// </summary>
public class BehaviorController : Component
{
    public const int FontSize = 25;
    public static readonly RectF PanelArea = new(20, 100, 400, 400);
    public const float ButtonWidth = 200f;
    public const float ButtonHeight = 50f;
    public const string CasterVariable = "Caster";

    /// <summary>The tree to play; left empty, the tree on the same object.</summary>
    public BehaviorTree? tree;

    [SerializedField] private float passed_time_;
    [SerializedField] private bool is_playing_;

    private static readonly LabelStyle label_style_ = new() { fontSize = FontSize };
    private static readonly LabelStyle button_style_ = new() { fontSize = FontSize, alignment = EnumTextAnchor.MiddleCenter, background = new ColorF(0.2f, 0.2f, 0.2f, 0.8f) };
    private BehaviorTree? subscribed_;

    public float passedTime => passed_time_;

    public bool isPlaying => is_playing_;

    /// <summary>The panel's label.</summary>
    public string label => "SkillTime: " + passed_time_.ToString(CultureInfo.InvariantCulture);

    protected override void OnCreate()
    {
        if (tree.IsNull()) tree = GetComponent<BehaviorTree>();
        subscribed_ = tree;
        if (subscribed_ is not null) subscribed_.onBehaviorEnd += OnBehaviorEnd;
    }

    protected override void OnDestroy()
    {
        if (subscribed_ is not null) subscribed_.onBehaviorEnd -= OnBehaviorEnd;
    }

    protected override void OnUpdate()
    {
        if (is_playing_) passed_time_ += GameTime.deltaTime;
        DrawPanel();
    }

    private void DrawPanel()
    {
        var x = PanelArea.x;
        var y = PanelArea.y;
        ScreenLabel.Draw(new RectF(x, y, PanelArea.width, ButtonHeight), label, label_style_);
        if (Button(ref y, "Cast")) Cast();
        if (Button(ref y, "PlaySlow")) PlaySlow();
        if (Button(ref y, "Pause")) Pause();
        if (Button(ref y, "PlayNormal")) PlayNormal();
        if (Button(ref y, "Stop")) Stop();
    }

    private static bool Button(ref float y, string text)
    {
        y += ButtonHeight;
        return ScreenButton.Draw(new RectF(PanelArea.x, y, ButtonWidth, ButtonHeight), text, button_style_);
    }

    /// <summary>Starts the tree afresh with this object as its caster, and times it from zero.</summary>
    public void Cast()
    {
        if (!tree.IsNull())
        {
            tree!.Variable<SharedSceneObject>(CasterVariable).Value = sceneObject;
            tree.enabled = false;
            tree.enabled = true;
            tree.Play();
        }
        is_playing_ = true;
        passed_time_ = 0f;
    }

    /// <summary>The tree's end-of-behaviour notice.</summary>
    public void OnBehaviorEnd(BehaviorTree _) => is_playing_ = false;

    public void PlaySlow() => GameTime.timeScale = 0.1f;

    public void Pause() => GameTime.timeScale = 0f;

    public void PlayNormal() => GameTime.timeScale = 1f;

    public void Stop()
    {
        if (!tree.IsNull()) tree!.enabled = false;
    }
}
