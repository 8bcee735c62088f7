namespace engine;

/// <summary>A component a control clip drives: told when the clip starts and stops, and the time into it each frame in between.</summary>
public interface ISequenceControlled
{
    void OnControlStart();

    void OnControlStop();

    void SetControlTime(double time);
}
