using engine;

namespace ostrum;

/// <summary>
/// Receives the animation events of the clips played on its object: a clip event calling
/// "AnimEvent" with a text reaches <see cref="AnimEvent"/>, which relays the text to whoever
/// subscribed to <see cref="onAnimEvent"/> (the UI animation player listens there).
/// </summary>
public class ActionEventor : Component
{
    /// <summary>Told the text of every relayed event; subscribers are added by code.</summary>
    public Action<string>? onAnimEvent;

    /// <summary>When false every animation event is ignored.</summary>
    public bool enableAnimEvent = true;

    public void AnimEvent(string eventName)
    {
        if (!enableAnimEvent) return;
        onAnimEvent?.Invoke(eventName);
    }
}
