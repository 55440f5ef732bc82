/*
 * Checks when routines resume, how they nest and stop, and what happens when one throws. A routine
 * is started on a host component, runs at once to its first yield, and is then carried on by the
 * scene's frames. The tests note progress through captured locals or fields written after a yield,
 * so an unchanged value means the routine is still waiting.
 */
using System.Collections;
using Rivulet.Engine;

namespace Rivulet.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// The scaled waits are judged by scale times real seconds: 2 x 0.6 = 1.2 passes the one-second
    /// wait, while 2 x 0.4 = 0.8 does not. The realtime rows ignore the scale, and a fixed wait
    /// needs a physics step, which never comes at scale 0.
    /// </summary>
    public static TheoryData<string, float, float, bool> Waits => new()
    {
        // wait kind, time scale, real seconds run, finished?
        { "seconds", 1f, 0.9f, false },
        { "seconds", 1f, 1.1f, true },
        { "seconds", 2f, 0.6f, true },
        { "seconds", 2f, 0.4f, false },
        { "seconds", 0f, 5f, false },
        { "realtime", 0f, 1.1f, true },
        { "realtime", 0f, 0.9f, false },
        { "realtime", 2f, 0.9f, false },
        { "fixed", 0f, 1f, false },
        { "fixed", 1f, 0.03f, true },
        { "frame", 0f, 0.02f, true },
        { "endofframe", 0f, 0.02f, true },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_honour_the_time_scale(string kind, float scale, float realSeconds, bool finished)
    {
        var scene = new Scene { ThrowOnCallbackErrors = true };
        scene.Time.TimeScale = scale;
        var host = scene.CreateObject("h").AddComponent<Host>();
        bool done = false;
        host.StartRoutine(Body());
        // Frames of 0.01 s keep the overshoot small against the 0.1 s margins around each wait.
        scene.Run(realSeconds, 0.01f);
        Assert.Equal(finished, done);

        IEnumerator Body()
        {
            // The "frame" rows take the default arm, where yielding null waits for the next frame
            // even when time is stopped.
            yield return kind switch
            {
                "seconds" => new WaitForSeconds(1f),
                "realtime" => new WaitForSecondsRealtime(1f),
                "fixed" => Wait.FixedStep,
                "endofframe" => Wait.EndOfFrame,
                _ => null,
            };
            done = true;
        }
    }

    [Fact]
    public void Nested_routines_and_stopping()
    {
        var scene = new Scene { ThrowOnCallbackErrors = true };
        var host = scene.CreateObject("h").AddComponent<Host>();
        var log = new List<string>();

        var r = host.StartRoutine(Outer());
        Assert.Equal(["outer", "inner"], log); // runs at once up to the first wait
        scene.Frame(0.01f);
        // The outer routine goes on in the same frame in which the inner one ends, with no extra
        // frame between them.
        Assert.Equal(["outer", "inner", "inner done", "outer done"], log);
        Assert.False(r.IsRunning);

        var forever = host.StartRoutine(Forever());
        var waiter = host.StartRoutine(WaitFor(forever));
        scene.Frame(0.01f);
        // A stopped routine counts as finished for whoever waits on it. Otherwise the waiter would
        // hang, since this loop never ends by itself.
        host.StopRoutine(forever);
        scene.Frame(0.01f);
        Assert.Contains("waited", log);
        Assert.False(waiter.IsRunning);

        IEnumerator Outer() { log.Add("outer"); yield return Inner(); log.Add("outer done"); }
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        IEnumerator Forever() { while (true) yield return null; }
        IEnumerator WaitFor(Routine other) { yield return other; log.Add("waited"); }
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends_without_stopping_the_frame()
    {
        // ThrowOnCallbackErrors stays unset here, so the exception goes to the log and does not
        // leave Frame.
        var scene = new Scene();
        var host = scene.CreateObject("h").AddComponent<Host>();
        var lines = new List<string>();
        // Log is shared by the whole process and tests may run in parallel, so the list is locked
        // and searched for one line, not compared as a whole.
        using var _ = Log.AddSink(l => { lock (lines) lines.Add(l); });
        bool after = false;
        host.StartRoutine(Bad());
        // Started after the failing routine, so its resumption shows that the rest of the frame's
        // routines still run.
        host.StartRoutine(Good());
        scene.Frame(0.01f);
        Assert.True(after);
        lock (lines) Assert.Contains(lines, l => l.Contains("routine of Host on 'h' failed") && l.Contains("boom"));

        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        IEnumerator Good() { yield return null; after = true; }
    }
}

public class RoutineFrameTests
{
    private sealed class Starter : Component
    {
        public long StartedIn = -1, ResumedIn = -1;
        protected override void Update()
        {
            // Starts the routine only once; a second start would overwrite the frame numbers under
            // test.
            if (StartedIn >= 0) return;
            StartedIn = Time.FrameCount;
            StartRoutine(Body());
        }

        private System.Collections.IEnumerator Body()
        {
            yield return null;
            ResumedIn = Time.FrameCount;
        }
    }

    [Fact]
    public void A_routine_started_in_update_waits_for_the_next_frame()
    {
        var scene = new Scene { ThrowOnCallbackErrors = true };
        var s = scene.CreateObject("s").AddComponent<Starter>();
        scene.Frame(0.01f);
        // A routine resumed within the frame that started it would already have stored that
        // frame's number here.
        Assert.Equal(-1, s.ResumedIn);
        scene.Frame(0.01f);
        Assert.Equal(s.StartedIn + 1, s.ResumedIn);
    }
}
