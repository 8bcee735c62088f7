/*
 * Checks agents walking over a navigation grid: going round obstacles, speeding up, stopping and
 * coping with places they cannot reach. The constructor lays the same ground for each test. A test
 * then places its walls, creates an agent, asks for a destination and steps the runtime, watching
 * the agent's position and velocity. The walls come before SetDestination because the path is
 * worked out in that call, with no step in between.
 */
using System.Numerics;
using engine;
using testkit;
using Xunit;

namespace tests;

public sealed class NavAgentTests : IDisposable
{
    private readonly LogCapture log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public NavAgentTests()
    {
        // Twenty units at 0.25 a cell make 80 by 80 cells. The ground reaches 10 units each way
        // from the origin.
        var ground = new SceneObject("ground").AddComponent<NavGrid>();
        ground.size = new Vector2(20, 20);
        ground.cellSize = 0.25f;
        ground.agentRadius = 0.3f;
    }

    public void Dispose()
    {
        runtime_.Dispose();
        log_.Dispose();
    }

    /// <summary>
    /// The size is the full extent around the given point: (1, 2, 6) at the origin covers x from
    /// -0.5 to 0.5 and z from -3 to 3.
    /// </summary>
    private static NavObstacle Wall(Vector3 at, Vector3 size)
    {
        var o = new SceneObject("wall");
        o.transform.position = at;
        var obstacle = o.AddComponent<NavObstacle>();
        obstacle.size = size;
        return obstacle;
    }

    /// <summary>
    /// The default acceleration of 100 reaches speed 3 in 0.03 seconds, about two frames, so it
    /// hardly shapes a walk unless a test lowers it.
    /// </summary>
    private NavAgent Agent(Vector3 at, float speed = 3f, float accel = 100f)
    {
        var o = new SceneObject("walker");
        o.transform.position = at;
        var agent = o.AddComponent<NavAgent>();
        agent.speed = speed;
        agent.acceleration = accel;
        return agent;
    }

    [Fact]
    public void TheAgentWalksAroundAWallAndHaltsAtItsStoppingDistance()
    {
        Wall(Vector3.Zero, new Vector3(1, 2, 6));
        var agent = Agent(new Vector3(-5, 0.5f, 0));
        agent.stoppingDistance = 0.5f;
        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        Assert.Equal(EnumNavPathStatus.COMPLETE, agent.pathStatus);
        Assert.True(agent.corners.Count >= 3, "the way turns round the wall's end");

        var frames = 0;
        var closest = float.MaxValue;
        // The velocity is also zero before the walk begins; the frame count keeps the loop from
        // ending there.
        while (agent.velocity != Vector3.Zero || frames < 2)
        {
            runtime_.Step();
            var p = agent.transform.position;
            Assert.False(MathF.Abs(p.X) < 0.5f && MathF.Abs(p.Z) < 3f, $"walked through the wall at {p}");
            // Height is left out: the agent walks at 0.5 and the destination lies at 0, which
            // would add to the distance.
            closest = MathF.Min(closest, Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(5, 0, 0)));
            Assert.True(++frames < 600, "did not arrive in ten seconds");
        }
        var end = agent.transform.position;
        Assert.Equal(0.5f, Vector3.Distance(new Vector3(end.X, 0, end.Z), new Vector3(5, 0, 0)), 2);
        Assert.True(closest >= 0.499f, "never nearer than the stopping distance");
        Assert.Equal(0.5f, end.Y);
        Assert.Equal(0.5f, agent.remainingDistance, 2);
        log_.AssertClean();
    }

    [Fact]
    public void SpeedAndAccelerationShapeTheWalkAndStopHoldsItWhereItIs()
    {
        var agent = Agent(new Vector3(-8, 0, 0), speed: 2, accel: 4);
        agent.autoBraking = false;
        agent.updateRotation = false;
        agent.SetDestination(new Vector3(8, 0, 0));

        runtime_.Step(30);                       // half a second at 4 m/s² reaches the 2 m/s cap
        // Half of 4 times 0.5 squared is 0.5, so the agent is at -7.5. The next 60 frames at the
        // cap of 2 add 2 more.
        Assert.Equal(-8 + 0.5f * 4 * 0.25f, agent.transform.position.X, 1);
        Assert.Equal(2f, agent.velocity.Length(), 2);
        runtime_.Step(60);
        Assert.Equal(-7.5f + 2f, agent.transform.position.X, 1);

        agent.Stop();
        var held = agent.transform.position;
        runtime_.Step(30);
        // The position is compared exactly with the one read right after Stop, so the agent must
        // not coast to a halt.
        Assert.Equal(held, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        agent.Resume();
        runtime_.Step(30);
        // Resume goes on along the kept path from rest: half a second covers about 0.5, and 0.4
        // leaves some margin.
        Assert.True(agent.transform.position.X > held.X + 0.4f);
        log_.AssertClean();
    }

    [Fact]
    public void AnEnclosedDestinationIsApproachedAsNearAsTheGroundAllowsAndNoGridGivesNoPath()
    {
        // A closed pen around (5, 0, 0).
        Wall(new Vector3(5, 0, 2), new Vector3(4, 1, 0.5f));
        Wall(new Vector3(5, 0, -2), new Vector3(4, 1, 0.5f));
        Wall(new Vector3(3, 0, 0), new Vector3(0.5f, 1, 4.5f));
        // Together the walls fill the outline from x 2.75 to 7.25 and z -2.25 to 2.25, the bounds
        // the loop checks, without a gap.
        Wall(new Vector3(7, 0, 0), new Vector3(0.5f, 1, 4.5f));
        var agent = Agent(new Vector3(-5, 0, 0), speed: 5);
        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        Assert.Equal(EnumNavPathStatus.PARTIAL, agent.pathStatus);
        for (var i = 0; i < 300; i++)
        {
            runtime_.Step();
            var at = agent.transform.position;
            Assert.False(at.X > 2.75f && at.X < 7.25f && MathF.Abs(at.Z) < 2.25f, $"got into the pen at {at}");
        }
        // It waits at a point of the ground nearest the pen's middle: just outside a wall, clear by the agent radius.
        var p = agent.transform.position;
        // From the middle to a wall's outer face is 2.25, and the agent radius of 0.3 makes it
        // 2.55; the rest of the range allows for the cells.
        Assert.InRange(Vector3.Distance(p, new Vector3(5, 0, 0)), 2.5f, 2.7f);
        Assert.Equal(Vector3.Zero, agent.velocity);

        // This agent stands 40 units beyond the ground's edge. Unlike the partial path above,
        // which returned true, this request is refused, and nothing may be logged for it.
        var lost = Agent(new Vector3(50, 0, 0));
        Assert.False(lost.SetDestination(Vector3.Zero));
        Assert.False(lost.hasPath);
        log_.AssertClean();
    }
}
