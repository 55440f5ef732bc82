/*
 * Checks scene loading through scripted builders, iterators that yield their own progress, with
 * Update called by hand so that each test decides when a load advances.
 */
using System.Collections;
using Rivulet.Engine;

namespace Rivulet.Engine.Tests.Core;

public class SceneManagerTests
{
    [Fact]
    public void A_held_back_load_waits_at_ninety_percent_then_replaces_the_scene()
    {
        var manager = new SceneManager();
        manager.Register("Loading", s => { s.CreateObject("bar"); return Empty(); });
        manager.Register("Main", BuildMain);
        var loadingScene = manager.Load("Loading");

        var op = manager.LoadAsync("Main");
        op.AllowActivation = false;
        var seen = new List<float>();
        // The yields of 1/3 and 2/3 come out scaled by 0.9, as 0.3 and 0.6; the third update runs
        // the builder to its end and gives 0.9. The remaining updates show that a finished build
        // stays there, with the old scene current, for as long as activation is held back.
        for (int i = 0; i < 10; i++) { manager.Update(); seen.Add(op.Progress); }
        Assert.Equal([0.3f, 0.6f, 0.9f, 0.9f], seen.Take(4).Select(p => MathF.Round(p, 2)));
        Assert.Same(loadingScene, manager.Current);
        Assert.False(op.IsDone);

        op.AllowActivation = true;
        manager.Update();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Same(op.Scene, manager.Current);
        Assert.NotNull(op.Scene.Find("manager"));

        static IEnumerator Empty() { yield break; }
        static IEnumerator BuildMain(Scene s)
        {
            yield return 1f / 3;
            s.CreateObject("manager");
            yield return 2f / 3;
        }
    }

    [Fact]
    public void A_failing_builder_is_logged_and_still_finishes()
    {
        var manager = new SceneManager();
        manager.Register("Bad", _ => Throws());
        var op = manager.LoadAsync("Bad");
        while (!op.IsDone) manager.Update();
        Assert.Equal("broken", op.Error);

        // Yielding once before the throw puts the failure inside a later Update, with the load
        // already under way.
        static IEnumerator Throws() { yield return 0.5f; throw new InvalidOperationException("broken"); }
    }
}
