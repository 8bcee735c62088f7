/*
 * Event payload holding one unsigned 64-bit number, 0 by default.
 */
namespace ostrum;

public class EventUlong : EventBase
{
    public ulong value;
}
