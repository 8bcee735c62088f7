/*
 * Event payload holding one bool, false until the publisher sets it.
 */
namespace ostrum;

public class EventBool : EventBase
{
    public bool value;
}
