namespace engine;

/// <summary>
/// A call placed on a clip's time line: the named method runs on the components of the animated
/// object, given the parameter its one argument asks for (a text, an integer, a number or the event).
/// </summary>
public sealed class AnimClipEvent
{
    public float time;
    public string functionName = "";
    public string stringParameter = "";
    public int intParameter;
    public float floatParameter;

    public AnimClipEvent() { }

    public AnimClipEvent(float time, string functionName, string stringParameter = "")
    {
        this.time = time;
        this.functionName = functionName;
        this.stringParameter = stringParameter;
    }
}
