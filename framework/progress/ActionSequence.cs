namespace ostrum;

/// <summary>
/// Runs asynchronous steps one after another; its owner ticks it every frame. At most one node
/// finishes per tick, so even a node that is over at once takes one tick.
/// </summary>
public class ActionSequence
{
    private readonly List<ActionNode> node_list_ = new();
    private int index_;
    private bool is_auto_clear_ = true;

    public bool IsAutoClear
    {
        get => is_auto_clear_;
        set => is_auto_clear_ = value;
    }

    /// <summary>Index of the running node; equal to <see cref="count"/> once the sequence has run out.</summary>
    public int index => index_;

    public int count => node_list_.Count;

    public ActionSequence Append(Action<Action> action)
    {
        node_list_.Add(new ActionNode(action));
        return this;
    }

    public ActionSequence AppendInterval(float time)
    {
        node_list_.Add(new ActionNode(time));
        return this;
    }

    public ActionSequence AppendCallback(Action cb)
    {
        node_list_.Add(new ActionNode(cb));
        return this;
    }

    /// <summary>Runs the action in parallel with the last node's actions; on an empty sequence, the same as Append.</summary>
    public ActionSequence Join(Action<Action> action)
    {
        if (node_list_.Count == 0) return Append(action);
        node_list_[^1].AddAction(action);
        return this;
    }

    public void Start()
    {
        index_ = 0;
        if (node_list_.Count > 0) node_list_[0].Start();
    }

    public void Tick(float dt)
    {
        if (index_ >= node_list_.Count) return;
        var node = node_list_[index_];
        node.Tick(dt);
        if (!node.IsOver()) return;
        index_++;
        if (index_ < node_list_.Count)
        {
            node_list_[index_].Start();
            return;
        }
        if (is_auto_clear_) Clear();
    }

    public void Clear() => node_list_.Clear();
}
