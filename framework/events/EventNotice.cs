/*
 * Event payload of two unsigned numbers and text, possibly null.
 */
namespace ostrum;

public class EventNotice : EventBase
{
    public uint type;
    public uint channel;
    public string? content;
}
