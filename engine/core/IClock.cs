namespace engine;

/// <summary>The source of real time for a runtime. Seconds since an arbitrary origin.</summary>
public interface IClock
{
    double seconds { get; }
}
