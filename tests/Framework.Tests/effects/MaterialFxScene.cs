using System.Numerics;
using engine;

namespace tests;

/// <summary>Characters for the material effects: a root whose child draws a skinned mesh with its own body material.</summary>
internal static class MaterialFxScene
{
    public static readonly Material body = new("Body");
    public static readonly Material rim = Rim();
    public static readonly Material ice = Ice();

    private static Material Rim()
    {
        var m = new Material("Rim", "Unlit") { transparent = true };
        m.SetColor("_MainColor", new ColorF(0.2f, 0.4f, 0.6f, 0.5f));
        return m;
    }

    private static Material Ice()
    {
        var m = new Material("Ice", "Unlit") { transparent = true };
        m.SetFloat("_xiosan", 1);
        return m;
    }

    /// <summary>A live character "Hero" with the child "Body" (a skinned renderer) and a clip animator.</summary>
    public static SceneObject Character(string name = "Hero")
    {
        var root = new SceneObject(name);
        root.AddComponent<ClipAnimator>();
        var child = new SceneObject("Body");
        child.transform.SetParent(root.transform);
        var r = child.AddComponent<SkinnedMeshRenderer>();
        var cube = PrimitiveMeshes.Get(EnumPrimitive.Cube)!;
        r.mesh = new Mesh(cube);
        r.material = body;
        return root;
    }

    /// <summary>Makes a component live as a template would: its fields set first, then its object instantiated (hooks run on the copy).</summary>
    public static SceneObject Live(SceneObject template)
    {
        var copy = SceneObject.Instantiate(template);
        SceneObject.DestroyImmediate(template);
        return copy;
    }

    public static MeshRenderer Renderer(SceneObject character) => character.transform.Find("Body")!.sceneObject.GetComponent<SkinnedMeshRenderer>()!;

    public static Vector3 Up(float y) => new(0, y, 0);
}
