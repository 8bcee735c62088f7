namespace engine;

/// <summary>A clock that only moves when told to; tests and the headless host step it.</summary>
public sealed class ManualClock : IClock
{
    public double seconds { get; private set; }

    public void Advance(double delta)
    {
        if (delta < 0) throw new ArgumentOutOfRangeException(nameof(delta), "a clock cannot go back");
        seconds += delta;
    }
}
