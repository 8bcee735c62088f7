using System.Globalization;
using engine;

namespace gameplay;

/// <summary>
/// Developer harness for playing one behaviour tree: measures how long a cast runs and switches
/// the game speed. The tree itself is wired in when the behaviour-tree runtime exists.
/// </summary>
public class BehaviorController : Component
{
    public const int FontSize = 25;
    public static readonly RectF PanelArea = new(20, 100, 400, 400);
    public const float ButtonWidth = 200f;
    public const float ButtonHeight = 50f;

    [SerializedField] private float passed_time_;
    [SerializedField] private bool is_playing_;

    public float passedTime => passed_time_;

    public bool isPlaying => is_playing_;

    /// <summary>The panel's label.</summary>
    public string label => "SkillTime: " + passed_time_.ToString(CultureInfo.InvariantCulture);

    protected override void OnUpdate()
    {
        if (is_playing_) passed_time_ += GameTime.deltaTime;
    }

    /// <summary>Starts timing a cast from zero.</summary>
    public void Cast()
    {
        is_playing_ = true;
        passed_time_ = 0f;
    }

    /// <summary>The tree's end-of-behaviour notice.</summary>
    public void OnBehaviorEnd() => is_playing_ = false;

    public void PlaySlow() => GameTime.timeScale = 0.1f;

    public void Pause() => GameTime.timeScale = 0f;

    public void PlayNormal() => GameTime.timeScale = 1f;
}
