using System.Collections;

namespace Rivulet.Engine.SceneGraph;

/// <summary>Yield values that tell a routine what to wait for. <c>yield return null</c> waits one frame.</summary>
public abstract class WaitInstruction { }

/// <summary>Waits for the next physics step (resumes right after it).</summary>
public sealed class WaitForFixedStep : WaitInstruction { public static readonly WaitForFixedStep Instance = new(); }

/// <summary>Waits until everything of the frame has run, just before destroyed objects go.</summary>
public sealed class WaitForEndOfFrame : WaitInstruction { public static readonly WaitForEndOfFrame Instance = new(); }

/// <summary>Waits game seconds (stands still while the time scale is 0). Reusable: the deadline is kept by the routine.</summary>
public sealed class WaitForSeconds(float seconds) : WaitInstruction { public float Seconds { get; } = seconds; }

/// <summary>Waits real seconds, running on while the game is paused.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : WaitInstruction { public float Seconds { get; } = seconds; }

/// <summary>Waits, frame by frame, until the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : WaitInstruction { public Func<bool> Condition { get; } = condition; }

public static class Wait
{
    public static WaitForFixedStep FixedStep => WaitForFixedStep.Instance;
    public static WaitForEndOfFrame EndOfFrame => WaitForEndOfFrame.Instance;
    public static WaitForSeconds Seconds(float s) => new(s);
    public static WaitForSecondsRealtime RealSeconds(float s) => new(s);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

/// <summary>A running routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new(2);
    internal RoutineWait wait;
    internal double deadline;
    internal long waitFrame; // frame in which the wait began: "next frame" waits never end in the same frame
    internal Func<bool>? condition;
    internal Routine? awaited;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;
}

internal enum RoutineWait { Frame, FixedStep, EndOfFrame, GameTime, RealTime, Condition, Routine }

/// <summary>Runs the routines of one scene at the points of the frame where their waits end.</summary>
public sealed class RoutineScheduler
{
    private readonly Scene scene;
    private readonly List<Routine> routines = new();
    private readonly List<Routine> resumeBuffer = new();

    internal RoutineScheduler(Scene scene) => this.scene = scene;

    public int Count => routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Error($"Routine of {owner} not started: its object is inactive.");
            r.IsRunning = false;
            return r;
        }
        owner.routineCount++;
        routines.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        Finish(r);
    }

    internal void StopAll(Component owner)
    {
        if (owner.routineCount == 0) return;
        foreach (var r in routines) if (r.IsRunning && r.Owner == owner) Finish(r);
    }

    private void Finish(Routine r)
    {
        r.IsRunning = false;
        r.stack.Clear();
        r.Owner.routineCount--;
    }

    /// <summary>Resumes every routine waiting for the given point of the frame.</summary>
    internal void Resume(RoutineWait point)
    {
        if (routines.Count == 0) return;
        resumeBuffer.Clear();
        var t = scene.Time;
        foreach (var r in routines)
        {
            if (!r.IsRunning) continue;
            bool nextFrame = point == RoutineWait.Frame && t.FrameCount > r.waitFrame;
            bool due = r.wait switch
            {
                RoutineWait.Frame or RoutineWait.Condition => nextFrame,
                RoutineWait.GameTime => nextFrame && t.Time >= r.deadline,
                RoutineWait.RealTime => nextFrame && t.RealTime >= r.deadline,
                RoutineWait.Routine => nextFrame && !r.awaited!.IsRunning,
                _ => r.wait == point,
            };
            if (due) resumeBuffer.Add(r);
        }
        // Routines started during this pass wait for the next one, as they already ran to their first wait.
        foreach (var r in resumeBuffer)
        {
            if (!r.IsRunning) continue;
            if (r.wait == RoutineWait.Condition && !SafeCondition(r)) continue;
            Advance(r);
        }
        routines.RemoveAll(static r => !r.IsRunning);
    }

    private bool SafeCondition(Routine r)
    {
        try { return r.condition!(); }
        catch (Exception e) { scene.ReportError(e, r.Owner, "routine condition"); Finish(r); return false; }
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { scene.ReportError(e, r.Owner, "routine"); Finish(r); return; }
            if (!r.IsRunning) return; // stopped itself
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { Finish(r); return; }
                continue; // resume the caller at once
            }
            r.waitFrame = scene.Time.FrameCount;
            switch (top.Current)
            {
                case null: r.wait = RoutineWait.Frame; return;
                case WaitForFixedStep: r.wait = RoutineWait.FixedStep; return;
                case WaitForEndOfFrame: r.wait = RoutineWait.EndOfFrame; return;
                case WaitForSeconds s: r.wait = RoutineWait.GameTime; r.deadline = scene.Time.Time + s.Seconds; return;
                case WaitForSecondsRealtime s: r.wait = RoutineWait.RealTime; r.deadline = scene.Time.RealTime + s.Seconds; return;
                case WaitUntil u:
                    r.condition = u.Condition;
                    r.wait = RoutineWait.Condition;
                    if (SafeCondition(r)) continue;
                    return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.awaited = other; r.wait = RoutineWait.Routine; return;
                case IEnumerator nested: r.stack.Push(nested); continue;
                default: r.wait = RoutineWait.Frame; return; // unknown values wait a frame
            }
        }
    }
}
