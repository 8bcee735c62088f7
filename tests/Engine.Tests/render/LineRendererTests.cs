/*
 * Checks the strip mesh built for a line, then how lines show up among the host's draw calls. The
 * geometry test calls Build directly with an eye position and needs no camera; the others add a
 * camera and step the host. Line supplies the shared object, whose name "Bolt" is the source the
 * draw calls are searched by.
 */
using System.Numerics;
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>Line renderers laid out as camera-facing strips, and how the headless host records them.</summary>
public class LineRendererTests : IDisposable
{
    private readonly HeadlessHost host = new() { screenWidth = 320, screenHeight = 240 };
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    private static LineRenderer Line(params Vector3[] points)
    {
        var line = new SceneObject("Bolt").AddComponent<LineRenderer>();
        line.SetPositions(points);
        return line;
    }

    [Fact]
    public void TheStripIsWidthWideAndFacesTheViewerAtEveryPoint()
    {
        var line = Line(new(-1, 0, 0), new(0, 1, 0), new(1, 0, 0));
        line.width = 0.5f;
        var eye = new Vector3(0, 0, 10);
        line.Build(eye);
        var mesh = line.drawnMesh!;
        // Each of the three points gives two vertices, and each of the two segments gives two
        // triangles.
        Assert.Equal((6, 4), (mesh.vertexCount, mesh.triangleCount));
        for (var i = 0; i < 3; i++)
        {
            // Vertices 2i and 2i + 1 are the two edges of the strip at point i, so their midpoint
            // must be the point itself.
            var a = mesh.positions[i * 2];
            var b = mesh.positions[i * 2 + 1];
            Assert.Equal(0.5f, Vector3.Distance(a, b), 4);
            Assert.Equal(line.GetPosition(i), (a + b) / 2);
            // Across the line and square to the view: the strip shows its full width.
            Assert.Equal(0f, Vector3.Dot(b - a, Vector3.Normalize(eye - line.GetPosition(i))), 3);
        }
        // Every triangle winds counter-clockwise seen from the eye.
        var idx = mesh.indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var p0 = mesh.positions[idx[t]];
            // The cross product of two triangle edges follows the winding by the right-hand rule;
            // a positive dot product with the direction to the eye means counter-clockwise.
            var face = Vector3.Cross(mesh.positions[idx[t + 1]] - p0, mesh.positions[idx[t + 2]] - p0);
            Assert.True(Vector3.Dot(face, eye - p0) > 0, $"triangle {t / 3} faces away");
        }
    }

    [Fact]
    public void ALineDrawsUnlitInItsColourUntilItHasMaterialsAndNothingBelowTwoPoints()
    {
        var cam = new SceneObject("Camera").AddComponent<CameraView>();
        cam.transform.position = new Vector3(0, 0, 5);
        var line = Line(new(-1, 0, 0), new(1, 0, 0));
        line.color = ColorF.FromBytes(120, 200, 255);

        host.Step();
        var call = Assert.Single(host.drawCalls, c => c.source == "Bolt");
        // With no material assigned, the call carries the line's own colour and the "Unlit"
        // shader.
        Assert.Equal((EnumDrawKind.Mesh, "Bolt (line)", "Unlit", ColorF.FromBytes(120, 200, 255)), (call.kind, call.mesh, call.shader, call.color));
        Assert.True(call.rect.width > 60, $"the line spans {call.rect}");

        line.material = new Material("Glow", "Unlit") { color = ColorF.red };
        host.Step();
        Assert.Equal("Glow", Assert.Single(host.drawCalls, c => c.source == "Bolt").material);

        // Cutting the count to one leaves no segment to draw, so the line must drop out of the
        // calls without logging an error.
        line.positionCount = 1;
        host.Step();
        Assert.DoesNotContain(host.drawCalls, c => c.source == "Bolt");
        log.AssertClean();
    }

    [Fact]
    public void LocalPointsMoveWithTheObject()
    {
        var cam = new SceneObject("Camera").AddComponent<CameraView>();
        cam.transform.position = new Vector3(0, 0, 5);
        var line = Line(new(-0.5f, 0, 0), new(0.5f, 0, 0));
        line.useWorldSpace = false;
        line.transform.position = new Vector3(3, 0, 0);
        host.Step();
        // With world space off, the ends at -0.5 and 0.5 are carried to 2.5 and 3.5, centred on
        // the object's x of 3.
        Assert.Equal(new Vector3(3, 0, 0), Assert.Single(host.drawCalls, c => c.source == "Bolt").position);
    }
}
