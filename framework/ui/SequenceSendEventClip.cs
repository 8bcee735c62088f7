using engine;

namespace ostrum;

/// <summary>A control-clip component that publishes <see cref="startEvent"/> when its clip starts and <see cref="stopEvent"/> when it stops, on <see cref="SEventSystem"/> without arguments; an empty name publishes nothing.</summary>
public class SequenceSendEventClip : Component, ISequenceControlled
{
    public string startEvent = "";
    public string stopEvent = "";

    public void OnControlStart()
    {
        if (!string.IsNullOrEmpty(startEvent)) SEventSystem.Instance.Publish(startEvent);
    }

    public void OnControlStop()
    {
        if (!string.IsNullOrEmpty(stopEvent)) SEventSystem.Instance.Publish(stopEvent);
    }

    public void SetControlTime(double time) { }
}
