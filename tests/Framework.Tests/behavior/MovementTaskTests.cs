/*
 * Checks the movement tasks by where the owner stands after a counted number of frames of known
 * length. Each case builds its owner, plays one task through TaskTree.Run and steps runtime_,
 * whose manual clock makes the expected positions plain arithmetic. Tasks fed from tree variables
 * need an extra round: Run creates the tree, Stop halts it, the variables are bound and filled,
 * and Play or Restart begins the real run.
 */
using System.Numerics;
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

public sealed class MovementTaskTests : IDisposable
{
    private readonly LogCapture log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public void Dispose()
    {
        // The runtime closes before the log capture, so anything logged during its shutdown still
        // finds the capture in place.
        runtime_.Dispose();
        log_.Dispose();
    }

    [Fact]
    public void LineMoveEndsExactlyAtItsDistanceOnTheTickItGetsThere()
    {
        var owner = new SceneObject("runner");
        owner.transform.position = new Vector3(1, 0, 0);
        // Turning the owner by 90 degrees shows that the move follows its own forward direction
        // and not the world's z axis.
        owner.transform.localRotation = MathEx.FromEulerDegrees(new Vector3(0, 90, 0));
        var forward = owner.transform.forward;
        var tree = TaskTree.Run(owner, new LineMove { speed = 2, accel = 0, distance = 1 });

        // Each tick covers 2 * 0.125 = 0.25, so the fourth reaches 1 exactly and must also be the
        // one that ends the task.
        Assert.Equal(4, TaskTree.Ticks(runtime_, tree, 0.125));  // 0.5 s
        Assert.Equal(EnumTaskStatus.SUCCESS, tree.status);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0) + forward, owner.transform.position) < 1e-5f);
        log_.AssertClean();
    }

    /// <summary>
    /// The time comes from distance = speed * t + accel * t² / 2. Row two: 2t + t² = 3 gives t = 1,
    /// so four frames of 0.3 are needed and the last is cut short. Row three: 10t - t² = 21 holds
    /// at t = 3 and t = 7; the earlier one counts, twelve frames of 0.25.
    /// </summary>
    [Theory]
    // speed, accel, distance, frame, owner scale: the ticks to the end and the ground covered.
    [InlineData(1f, 0f, 1f, 0.3, 1f, 4, 1f)]
    [InlineData(2f, 2f, 3f, 0.3, 1f, 4, 3f)]
    [InlineData(10f, -2f, 21f, 0.25, 1f, 12, 21f)]
    // The direction is taken in the owner's space as a vector: its scale stretches the way.
    [InlineData(1f, 0f, 1f, 0.25, 2f, 4, 2f)]
    public void CharacterControlMoveNeverOvershoots(float speed, float accel, float distance, double frame, float scale, int ticks, float covered)
    {
        var owner = new SceneObject("runner");
        owner.transform.localScale = new Vector3(scale);
        var tree = TaskTree.Run(owner, new CharacterControlMove { speed = speed, accel = accel, distance = distance });
        // The furthest point is kept apart from the final one, so a move that ran past its end and
        // was pulled back would still show.
        var most = 0f;
        var n = 0;
        // When the tree ends, the first test stops the loop before n is raised, so n is the number
        // of frames stepped. Hitting the cap leaves 101, which matches no row.
        while (tree.isRunning && n++ < 100)
        {
            runtime_.Step(1, frame);
            most = MathF.Max(most, owner.transform.position.Z);
        }
        Assert.Equal(ticks, n);
        Assert.Equal(covered, owner.transform.position.Z, 4);
        Assert.Equal(covered, most, 4);
        log_.AssertClean();
    }

    [Fact]
    public void AnUnreachableDistanceFailsTheMoveWithTheFormulasText()
    {
        var owner = new SceneObject("runner");
        // At speed 2 and acceleration -1 the owner would halt after 2 seconds and 2 units, so a
        // distance of 10 has no solution.
        var tree = TaskTree.Run(owner, new CharacterControlMove { speed = 2, accel = -1, distance = 10 });
        runtime_.Step();
        Assert.Equal(EnumTaskStatus.FAILURE, tree.status);
        // The exception from the time formula does not escape the step: the tree logs it once with
        // its own name, the node and the task, and ends in failure without moving the owner.
        Assert.StartsWith("behaviour tree 'runner' node 'CharacterControlMove' task CharacterControlMove: OnStart failed: System.InvalidOperationException: CalcTime Failed, can't reach distance", Assert.Single(log_.errors));
        Assert.Equal(Vector3.Zero, owner.transform.position);
    }

    [Fact]
    public void TheMoveWithDirTakesItsValuesFromVariablesAndTheAccelerationEveryTick()
    {
        var owner = new SceneObject("runner");
        var task = new CharacterControlMoveWithDir();
        var tree = TaskTree.Run(owner, task);
        // The first Play only served to create the tree. It is stopped so that the next start
        // finds the task's fields bound to variables that already hold their values.
        tree.Stop();
        task.dir = tree.Variable<SharedVector3>("Dir");
        task.speed = tree.Variable<SharedFloat>("Speed");
        task.accel = tree.Variable<SharedFloat>("Accel");
        task.distance = tree.Variable<SharedFloat>("Distance");
        tree.Variable<SharedVector3>("Dir").Value = new Vector3(1, 0, 0);
        tree.Variable<SharedFloat>("Speed").Value = 1;
        tree.Variable<SharedFloat>("Distance").Value = 2;
        tree.Play();

        // Accel is still 0 here, so speed 1 for 0.25 s covers 0.25, and the distance of 2 sets a
        // running time of 2 s.
        runtime_.Step(1, 0.25);
        Assert.Equal(0.25f, owner.transform.position.X, 4);
        // A push read on the next tick moves the owner further within the same time left.
        tree.Variable<SharedFloat>("Accel").Value = 4;
        runtime_.Step(1, 0.25);
        // The new acceleration counts for this tick alone: 0.25 from before, 0.25 from the speed
        // and 0.125 from the push make 0.625. Applied from the start of the move it would have
        // given 1.
        Assert.Equal(0.25f + 0.25f + 0.5f * 4 * 0.0625f, owner.transform.position.X, 4);
        log_.AssertClean();
    }

    [Fact]
    public void MoveToTargetWalksRoundAnObstacleFollowsAMovingTargetAndFailsWithoutOne()
    {
        var ground = new SceneObject("ground").AddComponent<NavGrid>();
        ground.size = new Vector2(30, 30);
        var wall = new SceneObject("wall").AddComponent<NavObstacle>();
        // The wall stands at the origin, on the straight line from x = -5 to x = 5, so the walker
        // has to go round it.
        wall.size = new Vector3(1, 1, 8);
        var owner = new SceneObject("walker");
        owner.transform.position = new Vector3(-5, 0, 0);
        var agent = owner.AddComponent<NavAgent>();
        agent.speed = 4;
        var target = new SceneObject("target");
        target.transform.position = new Vector3(5, 0, 0);

        var task = new MoveToTarget();
        var tree = TaskTree.Run(owner, task);
        tree.Stop();
        task.moveTarget = tree.Variable<SharedSceneObject>("Target");
        task.moveTarget.Value = target;
        task.stopDistance.Value = 1;
        tree.Play();
        runtime_.Step(60);
        target.transform.position = new Vector3(5, 0, 6);   // it moves: the agent follows within a check
        // A positive count means arrival within 1000 frames of 1/60 s; a walker that got stuck or
        // kept to the old goal would give -1 or fail the distance check below.
        Assert.True(TaskTree.Ticks(runtime_, tree, 1.0 / 60) > 0);
        Assert.Equal(EnumTaskStatus.SUCCESS, tree.status);
        Assert.True(Vector3.Distance(owner.transform.position, target.transform.position) <= 1f);
        Assert.True(agent.isStopped);

        // An earlier run's target does not carry over to a run without one.
        task.moveTarget.Value = null;
        // The same task object runs again, so a target remembered from the first run would let it
        // succeed at once. It has to read the empty variable and fail, without logging a problem.
        tree.Restart();
        runtime_.Step();
        Assert.Equal(EnumTaskStatus.FAILURE, tree.status);
        log_.AssertClean();
    }
}
