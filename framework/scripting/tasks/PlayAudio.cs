using engine;

namespace ostrum;

/// <summary>Plays a configured sound through the audio system, on the owner (<see cref="playOnCaster"/>) or as a global sound; succeeds at once.</summary>
public class PlayAudio : ActionTask
{
    public SharedInt audioConfigID = new();
    public bool playOnCaster = true;

    public override EnumTaskStatus OnUpdate()
    {
        if (playOnCaster) AudioSystem.instance.PlayAudio(sceneObject, audioConfigID.Value);
        else AudioSystem.instance.PlayAudio(audioConfigID.Value);
        return EnumTaskStatus.SUCCESS;
    }
}
