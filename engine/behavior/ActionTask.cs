namespace engine;

/// <summary>A leaf that does something: moves, plays, waits.</summary>
public abstract class ActionTask : BehaviorTask
{
}
