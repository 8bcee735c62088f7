namespace ostrum;

/// <summary>A display progress whose owner sets the value by hand.</summary>
public class SimpleProgress : Progress
{
    private const float Epsilon = 0.00001f;

    /// <summary>Stores <paramref name="v"/> clamped to 0..1, unless it is within 0.00001 of the current value.</summary>
    public void SetValue(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        if (MathF.Abs(v - value) < Epsilon) return;
        value = v;
    }

    public void Complete()
    {
        isDone = true;
        onComplete?.Invoke();
    }

    public void Reset()
    {
        isDone = false;
        value = 0f;
    }
}
