namespace ostrum;

/// <summary>One position sample of a moving object: when it was taken and how far it lay from the sample before.</summary>
public class MoveStepInfo
{
    public float time;
    public float distance;
}
