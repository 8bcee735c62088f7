namespace ostrum;

/// <summary>
/// One step of an <see cref="ActionSequence"/>: callbacks run at its start, actions run in
/// parallel and each calls its "done" callback once, and an optional minimum duration.
/// </summary>
public class ActionNode
{
    private readonly List<Action<Action>> action_list_ = new();
    private readonly List<Action> callback_list_ = new();
    private float interval_;
    private float time_passed_;
    private int action_complete_count_;

    public ActionNode(Action<Action> action) => action_list_.Add(action);

    public ActionNode(Action callback) => callback_list_.Add(callback);

    public ActionNode(float interval) => SetInterval(interval);

    public float interval => interval_;

    public void AddAction(Action<Action> action) => action_list_.Add(action);

    public void AddCallback(Action cb) => callback_list_.Add(cb);

    /// <summary>The interval can only grow.</summary>
    public void SetInterval(float t)
    {
        if (t > interval_) interval_ = t;
    }

    public void Start()
    {
        foreach (var cb in callback_list_) cb();
        action_complete_count_ = 0;
        foreach (var action in action_list_) action(OnActionDone);
        time_passed_ = 0f;
    }

    public bool IsOver() =>
        action_complete_count_ >= action_list_.Count && (interval_ <= 0f || time_passed_ >= interval_);

    public void Tick(float dt)
    {
        if (interval_ > 0f) time_passed_ += dt;
    }

    private void OnActionDone() => action_complete_count_++;
}
