namespace engine;

/// <summary>A leaf that tests something and answers with success or failure.</summary>
public abstract class ConditionalTask : BehaviorTask
{
}
