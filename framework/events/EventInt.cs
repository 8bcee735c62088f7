/*
 * Event payload holding one int, 0 until the publisher sets it.
 */
namespace ostrum;

public class EventInt : EventBase
{
    public int value;
}
