namespace ostrum;

/// <summary>Base of the payloads published on <see cref="GameEventor"/>; payloads are passed by reference, never copied.</summary>
public class EventBase
{
}
