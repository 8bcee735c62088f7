/*
 * Event payload of two unsigned 32-bit numbers, both 0 by default.
 */
namespace ostrum;

public class EventUintUint : EventBase
{
    public uint u1;
    public uint u2;
}
