/*
 * Event payload holding one float, 0 until the publisher sets it.
 */
namespace ostrum;

public class EventFloat : EventBase
{
    public float value;
}
