using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// Lays out a ground area with marker objects, the corners in order. The polygon is built from the
/// markers' world positions on first use and kept (moving the markers later changes nothing); while
/// <see cref="isShow"/> is set its outline is drawn as debug lines every frame.
/// </summary>
public class XZPolygonEditor : Component
{
    public bool isShow;
    /// <summary>The corner markers in order; missing ones are skipped.</summary>
    public List<Transform?> polygon = new();

    private Polygon? polygon_;
    private readonly List<Vector3> corners_ = new();

    /// <summary>The outline's colour.</summary>
    public ColorF lineColor = ColorF.green;

    public Polygon GetPolygon()
    {
        if (polygon_ is not null) return polygon_;
        var points = new List<Vector3>(polygon.Count);
        foreach (var marker in polygon)
            if (marker is not null && !marker.sceneObject.IsNull()) points.Add(marker.position);
        polygon_ = new Polygon();
        polygon_.Init(points);
        return polygon_;
    }

    /// <summary>Fills the marker list with the object's direct children, in child order.</summary>
    public void CollectChildren()
    {
        polygon.Clear();
        for (var i = 0; i < transform.childCount; i++) polygon.Add(transform.GetChild(i));
    }

    protected override void OnUpdate()
    {
        if (!isShow) return;
        corners_.Clear();
        foreach (var marker in polygon)
            if (marker is not null && !marker.sceneObject.IsNull()) corners_.Add(marker.position);
        for (var i = 0; i < corners_.Count; i++) DebugLines.Draw(corners_[i], corners_[(i + 1) % corners_.Count], lineColor);
    }
}
