/*
 * Event payload holding one string, null until the publisher sets it.
 */
namespace ostrum;

public class EventString : EventBase
{
    public string? value;
}
