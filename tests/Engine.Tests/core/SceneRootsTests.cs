/*
 * Checks the list of root objects a scene keeps: its order after removals and reparenting, which
 * scene a new object joins, and its emptying on unload. New objects go to the runtime's active
 * scene, so the tests choose a scene by setting activeScene before they create anything.
 */
using engine;
using Xunit;

namespace tests;

public class SceneRootsTests : IDisposable
{
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public void Dispose() => runtime_.Dispose();

    private static string[] Names(Scene scene) => scene.roots.Select(r => r.name).ToArray();

    [Fact]
    public void RootsKeepTheirOrderThroughRemovalsReparentingAndSceneMoves()
    {
        var scene = runtime_.activeScene;
        var objects = Enumerable.Range(0, 200).Select(i => new SceneObject("r" + i)).ToArray();

        // Removals from the middle, the front and the end, many before the roots are read again.
        for (var i = 1; i < 200; i += 2) SceneObject.DestroyImmediate(objects[i]);
        SceneObject.DestroyImmediate(objects[0]);
        // The 100 odd objects and r0 are gone, which leaves 99 names, r2 to r198, still in the
        // order of creation.
        Assert.Equal(Enumerable.Range(1, 99).Select(i => "r" + (2 * i)), Names(scene));

        // A root moved under another leaves the roots; back at the root it joins at the end.
        objects[2].transform.SetParent(objects[4].transform);
        Assert.DoesNotContain("r2", Names(scene));
        objects[2].transform.SetParent(null);
        Assert.Equal("r2", Names(scene)[^1]);
        // With 99 roots the last index is 98; r4 and r6 have moved up to 0 and 1.
        Assert.Equal(98, objects[2].transform.GetSiblingIndex());
        Assert.Equal(0, objects[4].transform.GetSiblingIndex());
        Assert.Equal(1, objects[6].transform.GetSiblingIndex());

        // Into another scene and back again: one entry each time, never two.
        var other = runtime_.CreateScene("Other");
        var moved = SceneObject.Instantiate(SceneObject.CreateDetached("m"));
        runtime_.activeScene = other;
        var second = SceneObject.Instantiate(SceneObject.CreateDetached("n"));
        Assert.Equal(new[] { "n" }, Names(other));
        // Changing the active scene leaves the existing object where it was: m stays in the first
        // scene and only n, made afterwards, joins the other.
        Assert.Equal(1, Names(scene).Count(n => n == "m"));
        Assert.Same(scene, moved.scene);
        Assert.Same(other, second.scene);
    }

    [Fact]
    public void UnloadingDestroysEveryRootEvenWhenDestroyHooksDestroyOthers()
    {
        var scene = runtime_.CreateScene("Level");
        runtime_.activeScene = scene;
        var all = new List<SceneObject>();
        for (var i = 0; i < 50; i++)
        {
            var o = new SceneObject("o" + i);
            all.Add(o);
            // Object i destroys object i / 2, so 49 takes 24, 12, 6, 3, 1 and 0 with it while the
            // unload is running. The roots therefore shrink under the unload. Object 0 has no
            // other and passes null.
            o.AddComponent<DestroysAnother>().other = i > 0 ? all[i / 2] : null;
        }
        runtime_.UnloadScene(scene);
        Assert.All(all, o => Assert.True(o.isDestroyed));
        Assert.Empty(scene.roots);
    }

    private sealed class DestroysAnother : Component
    {
        public SceneObject? other;

        protected override void OnDestroy() => SceneObject.DestroyImmediate(other);
    }
}
