/*
 * Checks how object and scene JSON becomes live objects. SceneFiles.ReadTemplate builds a dormant
 * object tree, which SceneObject.Instantiate copies into a live one, while SceneFiles.LoadScene
 * makes its objects live straight away. The nested Holder component offers fields of many types
 * for the reader to fill, and its OnCreate hook records whether references were already in place
 * when it ran. Tests pass a made-up file name with the JSON, because error messages are expected
 * to carry it. xUnit makes a new instance per test, so runtime and log capture are not shared
 * between them.
 */
using System.Numerics;
using engine;
using testkit;
using Xunit;

namespace tests;

public class SceneFilesTests : IDisposable
{
    private readonly LogCapture log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public void Dispose()
    {
        // The capture closes last, so it is still open while the runtime shuts down.
        runtime_.Dispose();
        log_.Dispose();
    }

    public enum EnumMode { SLOW, FAST }

    public struct Tint
    {
        public float r, g, b, a;
    }

    /// <summary>
    /// Not a Component, so its holder reference is reached only by reading through the elements of
    /// Holder.links.
    /// </summary>
    public sealed class Link
    {
        public Holder? holder;
        public int weight;
    }

    public sealed class Holder : Component
    {
        public List<Link> links = new();
        public int count;
        public float speed;
        public string label = "";
        public EnumMode mode;
        public Vector3 offset;
        public Tint tint;
        public List<int> numbers = new();
        public SceneObject? target;
        public Holder? other;
        public Transform? anchor;
        public bool created;
        /// <summary>
        /// Becomes true only if the hook runs after the reference was filled, so one flag shows
        /// both that the hook ran and that it ran late enough.
        /// </summary>
        protected override void OnCreate() => created = other is not null;
    }

    /// <summary>
    /// A "ref" is resolved to suit the field's type: "Child" gives the object itself for target but
    /// the Holder on it for other, and "." gives the root's own Transform for anchor.
    /// </summary>
    private const string Template = """
        {
          "name": "Root",
          "position": [1, 2, 3],
          "rotation": [0, 90, 0],
          "components": [
            { "type": "Holder", "fields": {
                "count": 3, "speed": 1.5, "label": "hi", "mode": "FAST", "offset": [1, 0, -1],
                "tint": "#FF000080", "numbers": [1, 2],
                "target": { "ref": "Child" }, "other": { "ref": "Child" }, "anchor": { "ref": "." } } }
          ],
          "children": [
            { "name": "Child", "active": false, "components": [ { "type": "Holder", "enabled": false } ] }
          ]
        }
        """;

    [Fact]
    public void TemplateFieldsAndReferencesAreReadBeforeAnyHookRuns()
    {
        var root = SceneFiles.ReadTemplate(Template, "test.object.json");
        var h = root.GetComponent<Holder>()!;
        Assert.Equal((3, 1.5f, "hi", EnumMode.FAST), (h.count, h.speed, h.label, h.mode));
        Assert.Equal(new Vector3(1, 0, -1), h.offset);
        Assert.Equal(1f, h.tint.r);
        // The last two hex digits of the colour are alpha: 0x80 is 128, so about 0.502.
        Assert.Equal(128 / 255f, h.tint.a, 4);
        Assert.Equal(new[] { 1, 2 }, h.numbers);
        Assert.Same(root.Find("Child"), h.target);
        Assert.Same(root.Find("Child")!.GetComponent<Holder>(), h.other);
        Assert.Same(root.transform, h.anchor);
        // The reference in other is already set here, so false can only mean that OnCreate has not
        // run on the template.
        Assert.False(h.created);
        Assert.Equal(new Vector3(1, 2, 3), root.transform.localPosition);
        Assert.Equal(90f, root.transform.localEulerAngles.Y, 3);
        Assert.False(root.Find("Child")!.activeSelf);

        var live = SceneObject.Instantiate(root);
        // No runtime step comes between: instantiating alone runs the hook on the active root.
        Assert.True(live.GetComponent<Holder>()!.created);
        Assert.False(live.Find("Child")!.GetComponent<Holder>()!.enabled);
        log_.AssertClean();
    }

    [Fact]
    public void ReferencesInsidePlainObjectsOfAListAreRead()
    {
        var root = SceneFiles.ReadTemplate("""
            { "name": "Root",
              "components": [ { "type": "Holder", "fields": { "links": [ { "holder": { "ref": "A" }, "weight": 2 }, { "holder": { "ref": "." } } ] } } ],
              "children": [ { "name": "A", "components": [ { "type": "Holder" } ] } ] }
            """, "links.object.json");
        var links = root.GetComponent<Holder>()!.links;
        Assert.Equal((root.Find("A")!.GetComponent<Holder>(), 2), (links[0].holder, links[0].weight));
        Assert.Same(root.GetComponent<Holder>(), links[1].holder);
        // Copies point into the copy, not back into the template.
        var live = SceneObject.Instantiate(root);
        Assert.Same(live.Find("A")!.GetComponent<Holder>(), live.GetComponent<Holder>()!.links[0].holder);
        log_.AssertClean();
    }

    [Theory]
    [InlineData("""{ "name": "x", "components": [ { "type": "NoSuchComponent" } ] }""", "names an unknown component type 'NoSuchComponent'")]
    [InlineData("""{ "name": "x", "components": [ { "type": "Holder", "fields": { "other": { "ref": "Missing" } } } ] }""", "reference 'Missing' names no object under 'x'")]
    [InlineData("""{ "name": "x", "components": [ { "type": "Holder", "fields": { "count": "many" } } ] }""", "field 'count' cannot be read as Int32")]
    [InlineData("""{ "name": "x", """, "not valid JSON")]
    public void BadTemplatesFailWithTheFileAndTheReason(string json, string reason)
    {
        // Assert.Throws accepts the exact type only, so the cut-off JSON of the last row must also
        // surface as a FormatException and not as the parser's own exception.
        var e = Assert.Throws<FormatException>(() => SceneFiles.ReadTemplate(json, "bad.object.json"));
        Assert.Contains("bad.object.json", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void UnknownFieldIsLoggedAndTheRestIsRead()
    {
        var root = SceneFiles.ReadTemplate("""{ "name": "x", "components": [ { "type": "Holder", "fields": { "typo": 1, "count": 2 } } ] }""", "t.object.json");
        Assert.Equal(2, root.GetComponent<Holder>()!.count);
        // Assert.Single also proves that the valid count field after the typo logged nothing.
        Assert.Equal("t.object.json: Holder has no field 'typo'", Assert.Single(log_.errors));
    }

    [Fact]
    public void SceneObjectsGoLiveWhenTheSceneLoads()
    {
        var scene = SceneFiles.LoadScene(runtime_, """{ "name": "S", "objects": [ { "name": "A", "components": [ { "type": "Holder" } ] }, { "name": "B" } ] }""", "s.scene.json");
        Assert.Equal("S", scene.name);
        Assert.Same(scene, runtime_.activeScene);
        // Roots keep the order they have in the file.
        Assert.Equal(new[] { "A", "B" }, scene.roots.Select(r => r.name));
        // True without a runtime step, so loading alone brings the component to life.
        Assert.True(SceneObject.FindInScenes("A")!.GetComponent<Holder>()!.isActiveAndEnabled);
    }
}
