/*
 * Runs Lua scripts against the motion types to show that their constructors, methods, properties,
 * events and errors work from script. Each test runs a script through Lua, steps the inherited
 * runtime_ where game time has to pass, and compares the printed lines collected in log_. The
 * order of those lines matters, since it shows which callbacks fire inside a script call and which
 * fire later.
 */
using System.Numerics;
using engine;
using ostrum;
using Xunit;

namespace tests;

/// <summary>Scripts reach the launch, the ground areas, straight-line motion, the checkers and debug lines.</summary>
public sealed class MotionLuaTests : LuaStateTest
{
    /// <summary>
    /// Scripts share the state of one LuaManager, so a global set by one call can be used by the
    /// next, as rest is.
    /// </summary>
    private static void Lua(string code) => LuaManager.instance.DoString(code);

    [Fact]
    public void ScriptLaunchesAnObjectAndHearsItArriveInsideAnArea()
    {
        // The calculator prints 10 / 2 = 5 for the ground speed and 9.8 × 2 / 2 = 9.8 for the
        // climb, with the apex at 9.8 - 4.9 = 4.9 after one second.
        Lua("""
            local V = CS.System.Numerics.Vector3
            local calc = CS.ostrum.ParapolaCalc(-9.8)
            calc:LaunchByTime(V(0, 0, 0), V(10, 0, 0), 2)
            print('calc', calc.horizVelocity, calc.vertVelocity, CS.ostrum.ParapolaLauncher.Vector3ToStr(calc:GetPos(1)))

            local corners = CS.System.Collections.Generic.List_Vector3()
            corners:Add(V(0, 0, 0)); corners:Add(V(20, 0, 0)); corners:Add(V(20, 0, 20)); corners:Add(V(0, 0, 20))
            area = CS.ostrum.Polygon()
            area:Init(corners)

            local ball = CS.engine.SceneObject('Ball')
            ball.transform.position = V(2, 1, 2)
            launcher = ball:AddComponent(typeof(CS.ostrum.ParapolaLauncher))
            launcher.onArrive:AddListener(function()
              print('arrived', CS.ostrum.ParapolaLauncher.Vector3ToStr(ball.transform.position), area:Contains(ball.transform.position))
            end)
            launcher:Launch(V(12, 0, 2), 45, -9.8, 0)
            CS.engine.DebugLines.Draw(V(0, 0, 0), V(1, 0, 0), CS.engine.ColorF.red, 1)
            """);
        // The ball drops 1 over 10 units at 45°, so it needs √(2 × 11 / 9.8), about 1.5 s; five
        // seconds also show that arrival is printed once.
        runtime_.Step(20, 0.25);
        // The long decimal is the float 9.8 widened to the double that Lua prints.
        Assert.Equal(["[Info]:calc\t5.0\t9.8000001907349\t(5,4.9,0)", "[Info]:arrived\t(12,0,2)\ttrue"], log_.messages);
        Assert.Equal(new Vector3(12, 0, 2), SceneObject.FindInScenes("Ball")!.transform.position);
        log_.AssertClean();
    }

    [Fact]
    public void ScriptSolvesStraightLineMotionAndSeesTheUnreachableError()
    {
        Lua("""
            print(CS.ostrum.LineMovement.CalcTime(10, -2, 21))
            local ok, err = pcall(function() return CS.ostrum.LineMovement.CalcTime(2, -1, 10) end)
            print(ok, tostring(err))
            local m = CS.ostrum.LineMovement()
            m:Set(10, 25)
            print(m:GetPos(6, true), m:IsStoped(5))
            local q = CS.engine.MathEx.LookRotation(CS.System.Numerics.Vector3.Zero)
            print(CS.engine.MathEx.Approximately(q, CS.System.Numerics.Quaternion.Identity))
            """);
        // The failure line is checked by its two ends, because the text between them is not part
        // of what this test fixes.
        var lines = log_.messages.ToArray();
        Assert.Equal(["[Info]:3.0", "[Info]:25.0\ttrue", "[Info]:true"], [lines[0], lines[2], lines[3]]);
        // The script's call fails with the method's name and the exception's message.
        Assert.StartsWith("[Info]:false\t", lines[1]);
        Assert.EndsWith("ostrum.LineMovement.CalcTime: CalcTime Failed, can't reach distance", lines[1]);
        log_.AssertClean();
    }

    [Fact]
    public void ScriptHearsAnObjectLandAndComeToRest()
    {
        // The ball at 0.1 is within the landing height of 0.2 and the delay is zero, so 'landed'
        // is printed inside StartCheck, ahead of the speed. The layer mask -1 has all bits set,
        // which lets the ground stay on its default layer. The speed samples lie 5 apart (3, 4, 5)
        // over 0.5 s, giving 10.
        Lua("""
            local V = CS.System.Numerics.Vector3
            local ground = CS.engine.SceneObject('Ground')
            ground.transform.localScale = V(50, 1, 50)
            ground:AddComponent(typeof(CS.engine.PlaneCollider))
            ball = CS.engine.SceneObject('Ball')
            ball.transform.position = V(0, 0.1, 0)
            landing = CS.ostrum.OnGroundChecker()
            landing.onGround = function() print('landed') end
            landing:StartCheck(0, ball, -1, 0.2, 0.1)
            rest = CS.ostrum.StopChecker()
            rest.onStop = function() print('at rest') end
            rest:StartCheck(ball, 0.05, 0.5)
            speed = CS.ostrum.RecentSpeedAnalyser(1)
            speed:SaveStepInfo(V(0, 0, 0), 0)
            speed:SaveStepInfo(V(3, 0, 4), 0.5)
            print(speed:CalcRecentSpeed(), speed.recentDataCount)
            """);
        // This passes 0.8 s of game time, more than the 0.5 s wait; the checker reports only when
        // the script then calls Tick.
        runtime_.Step(8, 0.1);
        Lua("rest:Tick()");
        Assert.Equal(["[Info]:landed", "[Info]:10.0\t2", "[Info]:at rest"], log_.messages);
        log_.AssertClean();
    }
}
