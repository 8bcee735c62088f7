/*
 * Event payload pairing a float with text that may be null.
 */
namespace ostrum;

public class EventStringFloat : EventBase
{
    public string? text;
    public float value;
}
