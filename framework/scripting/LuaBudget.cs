using KeraLua;
using LuaState = KeraLua.Lua;

namespace ostrum;

/// <summary>
/// Ends a script call that runs too long, so that an endless loop cannot freeze the game: each call
/// from the host into Lua may run a budget of virtual-machine instructions, counted by a count hook
/// that every coroutine inherits, and a call that spends it fails with a Lua error at the script's
/// module and line. A handler the host calls back from inside a script call spends the budget of
/// that outer call. Main thread only, like the environment.
/// </summary>
internal sealed class LuaBudget
{
    // The hook runs every this many instructions; the budget is kept to within one period.
    private const int Period = 10_000;

    private const string BootstrapSource = "=" + LuaEnv.BootstrapChunk;

    private readonly LuaState state_;
    private readonly LuaHookFunction hook_;
    private readonly long budget_;
    private readonly int period_;
    private long used_;
    private int depth_;

    /// <summary>A budget of <paramref name="instructions"/> a call; none when it is zero or less.</summary>
    public LuaBudget(LuaState state, int instructions)
    {
        state_ = state;
        hook_ = Hook;
        budget_ = instructions;
        period_ = Math.Clamp(instructions, 1, Period);
        if (instructions > 0) state_.SetHook(hook_, LuaHookMask.Count, period_);
    }

    /// <summary>A call from the host into Lua begins; the outermost one starts a fresh budget.</summary>
    public void Enter()
    {
        if (depth_++ > 0 || budget_ <= 0) return;
        used_ = 0;
        if (state_.HookCount != period_) state_.SetHook(hook_, LuaHookMask.Count, period_);
    }

    /// <summary>The call that <see cref="Enter"/> began has returned or failed.</summary>
    public void Exit() => depth_--;

    private void Hook(IntPtr l, IntPtr ar)
    {
        var s = LuaState.FromIntPtr(l);
        used_ += s.HookCount;
        if (used_ <= budget_)
        {
            // A coroutine left failing by an earlier call runs at the normal pace again.
            if (s.HookCount != period_) s.SetHook(hook_, LuaHookMask.Count, period_);
            return;
        }
        // From now until the call ends every instruction fails, so a script's own pcall cannot keep it going.
        if (s.HookCount != 1) s.SetHook(hook_, LuaHookMask.Count, 1);
        // The error is raised in the script's own code, never inside the binding's metamethods.
        if (!s.GetInfo("Sl", ar) || LuaDebug.FromIntPtr(ar).Source == BootstrapSource) return;
        s.Where(0);
        s.PushString($"script call exceeded its budget of {budget_} instructions");
        s.Concat(2);
        s.Error();
    }
}
