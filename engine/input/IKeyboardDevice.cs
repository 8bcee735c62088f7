namespace engine;

/// <summary>A source of key presses: the keyboard of a window.</summary>
public interface IKeyboardDevice
{
    /// <summary>Appends every key change since the last read, in order, so a key pressed and released between two frames still arrives.</summary>
    void Read(List<KeyChange> changes);
}
