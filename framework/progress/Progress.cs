namespace ostrum;

public abstract class Progress : IProgress
{
    private float value_;

    public string desc { get; set; } = "";

    public virtual float value
    {
        get => value_;
        protected set => value_ = value;
    }

    public bool isDone { get; protected set; }

    /// <summary>A slot for owners that change <see cref="desc"/>; nothing in the framework raises it.</summary>
    public Action? onDescChange { get; set; }

    public Action? onComplete { get; set; }
}
