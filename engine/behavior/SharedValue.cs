namespace engine;

/// <summary>A shared variable holding a value of one type; the concrete kinds derive from it.</summary>
public abstract class SharedValue<T> : SharedVariable
{
    private T value_ = default!;

    public T Value
    {
        get => value_;
        set => value_ = value;
    }

    public override Type valueType => typeof(T);

    public override object? GetValue() => value_;

    public override void SetValue(object? value) => value_ = value is null ? default! : (T)value;
}
