namespace engine;

/// <summary>A node over one child that changes what the child's run means: inverter, repeater, until-failure.</summary>
public abstract class DecoratorTask : ParentTask
{
    public BehaviorTask child => children_[0];
}
