/*
 * Event payload pairing a bool with an int, set independently.
 */
namespace ostrum;

public class EventBoolInt : EventBase
{
    public bool bool_value;
    public int int_value;
}
