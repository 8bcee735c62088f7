/*
 * Checks the scene object extensions for visiting children, setting layers, building paths and
 * finding matching objects in copies. Each test builds its tree inside a fresh runtime. Dispose
 * checks the log after shutting the runtime down, so any logged message fails the test that caused
 * it.
 */
using engine;
using ostrum;
using Xunit;

namespace tests;

public sealed class SceneObjectExTests : IDisposable
{
    private readonly LogTap log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public void Dispose()
    {
        runtime_.Dispose();
        log_.Dispose();
        Assert.Empty(log_.entries);
    }

    /// <summary>
    /// Returns the new object so that calls can be nested, as Tree does to hang deep below a2.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(parent.transform);
        return so;
    }

    private static SceneObject Tree()
    {
        var root = new SceneObject("root");
        var a = Child(root, "a");
        Child(a, "a1");
        Child(Child(a, "a2"), "deep");
        Child(root, "b");
        return root;
    }

    /// <summary>
    /// Each object is visited before its children and the starting object is left out. Without
    /// recursion only a and b are seen.
    /// </summary>
    [Theory]
    [InlineData(false, "a,b")]
    [InlineData(true, "a,a1,a2,deep,b")]
    public void ForEachChildrenVisitsInPreOrder(bool recursive, string expected)
    {
        var seen = new List<string>();
        Tree().ForEachChildren(o => seen.Add(o.name), recursive);
        Assert.Equal(expected, string.Join(",", seen));
    }

    /// <summary>
    /// New objects start on layer 0, which is what the descendants keep when only the root is
    /// changed.
    /// </summary>
    [Theory]
    [InlineData(false, 5, 0)]
    [InlineData(true, 5, 5)]
    public void SetLayerReachesChildrenOnlyWhenAsked(bool children, int rootLayer, int deepLayer)
    {
        var root = Tree();
        root.SetLayer(5, children);
        Assert.Equal(rootLayer, root.layer);
        Assert.Equal(deepLayer, root.Find("a/a2/deep")!.layer);
        Assert.Equal(deepLayer, root.Find("b")!.layer);
    }

    [Fact]
    public void FullNameStartsBelowTheRootOrAtTheTop()
    {
        var root = Tree();
        var deep = root.Find("a/a2/deep")!;
        Assert.Equal("a/a2/deep", deep.GetFullName(root));
        Assert.Equal("deep", deep.GetFullName(root.Find("a/a2")));
        // The given root b is no ancestor of deep, so the path runs from the top, as it does for
        // null. EngineUtils.GetFullNameFromParent instead logs an error in that case and gives
        // only the own name.
        Assert.Equal("root/a/a2/deep", deep.GetFullName(root.Find("b")));
        Assert.Equal("root/a/a2/deep", deep.GetFullName(null));
        Assert.Equal("", root.GetFullName(root));
    }

    [Fact]
    public void FindSamePathObjectMapsBetweenCopies()
    {
        var original = Tree();
        var copy = SceneObject.Instantiate(original);

        // The object's path below the original is looked up again below the copy.
        Assert.Same(copy.Find("a/a2/deep"), copy.FindSamePathObject(original, original.Find("a/a2/deep")!));
        // The original itself has an empty path, which maps to the copy itself.
        Assert.Same(copy, copy.FindSamePathObject(original, original));
        // An object without a child b has no counterpart, so the result is null.
        Assert.Null(new SceneObject("bare").FindSamePathObject(original, original.Find("b")!));
    }
}
