using BenchmarkDotNet.Attributes;
using engine;

namespace bench;

/// <summary>
/// One frame of N scene objects each playing a behaviour tree of 20 nodes read from one asset: a
/// parallel over a sequence that stops at a running leaf, a selector that tries two failing leaves,
/// and a repeater that runs a sequence of seven leaves to its end every tick, so tasks start and end
/// each frame. Reports the time per frame and the bytes it allocates (the goal is none).
/// </summary>
[MemoryDiagnoser]
public class BehaviorTickBench
{
    /// <summary>A leaf that answers the same status every tick and reads a shared variable.</summary>
    public sealed class FixedTask : ActionTask
    {
        public EnumTaskStatus answer = EnumTaskStatus.SUCCESS;
        public SharedFloat weight = new();
        public float sum;

        public override EnumTaskStatus OnUpdate()
        {
            sum += weight.Value;
            return answer;
        }
    }

    private const string Tree = """
        { "variables": [ { "name": "Weight", "type": "Float", "value": 0.5 } ],
          "root": { "type": "Parallel", "children": [
            { "type": "Sequence", "children": [ %S%, %S%, { "type": "Inverter", "children": [ %F% ] }, %R% ] },
            { "type": "Selector", "children": [ %F%, %F%, %R% ] },
            { "type": "Repeater", "repeatForever": true, "children": [ { "type": "Sequence", "children": [ %S%, %S%, %S%, %S%, %S%, %S%, %S% ] } ] } ] } }
        """;

    [Params(1_000, 10_000)]
    public int trees;

    private EngineRuntime? runtime_;
    private ManualClock? clock_;
    private BehaviorTree? tree_;

    [GlobalSetup]
    public void Setup()
    {
        clock_ = new ManualClock();
        runtime_ = new EngineRuntime(clock_);
        var json = Tree.Replace("%S%", Leaf("SUCCESS")).Replace("%F%", Leaf("FAILURE")).Replace("%R%", Leaf("RUNNING"));
        var asset = BehaviorTreeAsset.FromJson(json, "bench.tree.json", "Bench");
        for (var i = 0; i < trees; i++)
        {
            tree_ = new SceneObject("npc" + i).AddComponent<BehaviorTree>();
            tree_.asset = asset;
        }
        runtime_.RunFrame();
        runtime_.RunFrame();
        if (tree_ is not { isRunning: true } || tree_.tasks.Count != 20) throw new InvalidOperationException("the trees do not run");
    }

    private static string Leaf(string answer) => $$"""{ "type": "FixedTask", "answer": "{{answer}}", "weight": { "shared": "Weight" } }""";

    [GlobalCleanup]
    public void Cleanup() => runtime_?.Dispose();

    [Benchmark]
    public void TickOneFrame()
    {
        clock_!.Advance(1.0 / 60.0);
        runtime_!.RunFrame();
    }
}
