using System.Collections;
using System.Numerics;
using engine;
using testkit;

namespace tests;

/// <summary>
/// Plays the game in its window with the display's real pointer, in the window's own pixels (from
/// its top-left corner): moves, clicks and drags go through the X server to the window, as a
/// mouse's would. Every wait has a frame cap; one that runs out throws, which ends the routine.
/// </summary>
internal sealed class WindowPlayer(XPointer mouse, int width, int height, Func<string> log)
{
    private const int FrameCap = 1800;
    private readonly (int x, int y) origin_ = mouse.CentredWindowOrigin(width, height);

    public static SceneObject Find(string path) => SceneObject.FindInScenes(path) ?? throw new InvalidOperationException("no " + path);

    /// <summary>The centre of a UI object on the screen.</summary>
    public static Vector2 CentreOf(SceneObject obj)
    {
        var rt = obj.rectTransform ?? throw new InvalidOperationException(obj.name + " is not on a canvas");
        var r = Canvas.Find(obj)!.GetScreenRect(rt);
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    /// <summary>The shown text under a root whose words are these (a button's label).</summary>
    public static SceneObject TextUnder(string root, string text) =>
        Find(root).GetComponentsInChildren<Text>().FirstOrDefault(t => t.text == text)?.sceneObject
        ?? throw new InvalidOperationException($"no '{text}' shown under {root}: " + string.Join(", ", Find(root).GetComponentsInChildren<Text>().Select(t => t.text)));

    public void MoveTo(Vector2 at) => mouse.MoveTo(origin_.x + (int)MathF.Round(at.X), origin_.y + (int)MathF.Round(at.Y));

    public static IEnumerator Frames(int n)
    {
        for (var i = 0; i < n; i++) yield return null;
    }

    /// <summary>Waits for the condition, a frame at a time, at most the cap.</summary>
    public IEnumerator Until(Func<bool> condition, string what, int cap = FrameCap)
    {
        for (var i = 0; !condition(); i++)
        {
            if (i >= cap) throw new InvalidOperationException($"{what} did not happen within {cap} frames:\n{log()}");
            yield return null;
        }
    }

    /// <summary>Comes over the point, presses, lets go; the press and the release reach the game in frames of their own.</summary>
    public IEnumerator Click(Vector2 at)
    {
        MoveTo(at);
        yield return Frames(3);
        mouse.Press();
        yield return Frames(3);
        mouse.Release();
        yield return Frames(3);
    }

    public IEnumerator Click(SceneObject obj) => Click(CentreOf(obj));

    public IEnumerator Click(string path) => Click(Find(path));

    /// <summary>Presses at one point, moves to the other over some frames, lets go there (after <paramref name="held"/>, when given, has run).</summary>
    public IEnumerator Drag(Vector2 from, Vector2 to, IEnumerator? held = null, int steps = 8)
    {
        MoveTo(from);
        yield return Frames(3);
        mouse.Press();
        yield return Frames(2);
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            yield return null;
        }
        yield return held ?? Frames(3);
        mouse.Release();
        yield return Frames(2);
    }
}
