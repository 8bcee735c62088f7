using Raylib_cs;

namespace engine;

/// <summary>
/// The window's keyboard. Sampled after every poll of the window's input (several between frames);
/// a key pressed and released inside one poll is caught from the library's queue of pressed keys.
/// </summary>
public sealed class RaylibKeyboardDevice : IKeyboardDevice
{
    private static readonly EnumKey[] keys_ = Enum.GetValues<EnumKey>().Where(static k => k != EnumKey.NONE).ToArray();
    private readonly bool[] last_ = new bool[512];
    private readonly List<KeyChange> queued_ = new(16);

    /// <summary>Takes in what the last poll of the window's input saw; call once after each poll.</summary>
    public void Sample()
    {
        foreach (var key in keys_)
        {
            var down = Raylib.IsKeyDown((KeyboardKey)(int)key);
            if (down == last_[(int)key]) continue;
            last_[(int)key] = down;
            queued_.Add(new KeyChange(key, down));
        }
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            // Pressed and already released within the poll: the held state never showed it.
            if (code > 0 && code < last_.Length && !last_[code] && Enum.IsDefined((EnumKey)code))
            {
                queued_.Add(new KeyChange((EnumKey)code, true));
                queued_.Add(new KeyChange((EnumKey)code, false));
            }
        }
    }

    public void Read(List<KeyChange> changes)
    {
        changes.AddRange(queued_);
        queued_.Clear();
    }
}
