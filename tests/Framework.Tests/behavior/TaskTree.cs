using engine;

namespace tests;

/// <summary>Plays one task (or a small tree made in code) on an object, as the tree component does.</summary>
internal static class TaskTree
{
    public static BehaviorTree Run(SceneObject owner, BehaviorTask root)
    {
        var tree = owner.GetComponent<BehaviorTree>() ?? owner.AddComponent<BehaviorTree>();
        tree.startWhenEnabled = false;
        tree.SetRoot(root);
        tree.Play();
        return tree;
    }

    /// <summary>Steps frames of <paramref name="delta"/> until the tree ends; the number of frames, or -1 past the cap.</summary>
    public static int Ticks(EngineRuntime runtime, BehaviorTree tree, double delta, int cap = 1000)
    {
        for (var n = 1; n <= cap; n++)
        {
            runtime.Step(1, delta);
            if (!tree.isRunning) return n;
        }
        return -1;
    }
}
