using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// A jagged lightning line between two points, drawn by the line renderer on the same object: each
/// frame (unless the game is paused) the straight line is split at its middle, the middle pushed off
/// at random by up to <see cref="displacement"/>, and each half split again with half the push, until
/// the push falls below <see cref="detail"/>. The ends follow <see cref="start"/> and <see cref="target"/> when set.
/// </summary>
public class UVChainLightning : Component
{
    // Halving from any push to any detail stops here: 1,024 segments already look like a line.
    private const int MaxDepth = 10;

    public float detail = 1f;
    public float displacement = 15f;
    public Transform? target;
    public Transform? start;

    private Vector3 start_pos_;
    private Vector3 end_pos_;
    private LineRenderer? line_render_;
    private readonly List<Vector3> line_pos_list_ = new();
    private readonly Random random_ = new();

    /// <summary>The points of the line as last built.</summary>
    public IReadOnlyList<Vector3> points => line_pos_list_;

    protected override void OnCreate() => line_render_ = GetComponent<LineRenderer>();

    public void Show(Vector3 from, Vector3 to)
    {
        start_pos_ = from;
        end_pos_ = to;
    }

    protected override void OnUpdate()
    {
        if (GameTime.timeScale == 0) return;
        Rebuild();
    }

    /// <summary>Builds a new jagged line between the ends and gives it to the line renderer.</summary>
    public void Rebuild()
    {
        if (target is not null && !target.sceneObject.IsNull()) end_pos_ = target.position;
        if (start is not null && !start.sceneObject.IsNull()) start_pos_ = start.position;
        line_pos_list_.Clear();
        // A detail of 0 or less (or a push that is not a number) would never stop halving: a straight line then.
        if (detail > 0 && float.IsFinite(displacement)) Subdivide(start_pos_, end_pos_, displacement, 0);
        else line_pos_list_.Add(start_pos_);
        line_pos_list_.Add(end_pos_);
        if (!line_render_.IsNull()) line_render_!.SetPositions(line_pos_list_);
    }

    private void Subdivide(Vector3 a, Vector3 b, float d, int depth)
    {
        if (d < detail || depth >= MaxDepth)
        {
            line_pos_list_.Add(a);
            return;
        }
        var m = (a + b) * 0.5f + new Vector3(Push(d), Push(d), Push(d));
        Subdivide(a, m, d / 2, depth + 1);
        Subdivide(m, b, d / 2, depth + 1);
    }

    private float Push(float d) => (random_.NextSingle() - 0.5f) * d;
}
