/*
 * Checks how long the loading screen stays up, how its bar fills and when it refuses to hand over
 * to the main scene. Run registers a main scene whose build lasts a chosen number of frames, then
 * steps the loading scene and the scene manager in turn and records the fill after both. The tests
 * call Application.Configure with a fresh temp folder first, because Application is static and the
 * save looked for lies in that folder.
 */
using System.Collections;
using Rivulet.Engine;

namespace Rivulet.Game.Tests;

public class LoaderTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Runs a loading screen over a main scene that takes <paramref name="buildSeconds"/> to build.</summary>
    private static (float ActivatedAt, List<(float T, float Fill)> Fills, LoadingScreen Loader) Run(float buildSeconds, float maxSeconds = 12f)
    {
        var scenes = new SceneManager();
        // The cast drops a part frame. A build of 6 s gives about 360 steps, and Build yields its
        // progress once per step.
        int buildFrames = (int)(buildSeconds / Frame);
        scenes.Register("Main", s => Build(s, buildFrames));
        var loading = new Scene("Loading") { ThrowOnCallbackErrors = true };
        var loader = loading.CreateObject("loader").AddComponent(new LoadingScreen { Scenes = scenes, RigsToPreload = [] });
        var fills = new List<(float, float)>();
        for (int i = 0; i < maxSeconds / Frame; i++)
        {
            loading.Frame(Frame);
            scenes.Update();
            fills.Add(((i + 1) * Frame, loader.FillAmount));
            // Time counts finished frames, so the first pass stands for 1/60 s. A run that reaches
            // maxSeconds without Main falls through to NaN, which means "not activated".
            if (scenes.Current?.Name == "Main") return ((i + 1) * Frame, fills, loader);
        }
        return (float.NaN, fills, loader);

        static IEnumerator Build(Scene s, int frames)
        {
            for (int f = 0; f < frames; f++) yield return (float)f / frames;
            s.CreateObject("main");
        }
    }

    [Fact]
    public void A_quick_load_still_shows_the_screen_for_four_and_a_half_seconds()
    {
        Application.Configure(Directory.CreateTempSubdirectory("rivulet-load-").FullName);
        var (at, fills, loader) = Run(0.3f);
        Assert.InRange(at, 4.5f, 4.7f);
        Assert.Equal("100%", loader.PercentText);
        Assert.True(fills.Zip(fills.Skip(1)).All(p => p.Second.Fill >= p.First.Fill - 1e-4f), "the bar went backwards");
    }

    [Fact]
    public void A_slow_load_fills_the_second_half_of_the_bar_in_one_more_second()
    {
        Application.Configure(Directory.CreateTempSubdirectory("rivulet-load-").FullName);
        var (at, fills, _) = Run(6f);
        Assert.InRange(at, 7.0f, 7.2f);
        var half = fills.First(f => f.Fill >= 0.449f).T; // the build is done: the bar stands at 45 %
        Assert.InRange(half, 6.0f, 6.1f);
        Assert.InRange(at - half, 0.95f, 1.1f);
    }

    [Fact]
    public void A_returning_player_of_a_moved_game_sees_the_notice_and_never_the_game()
    {
        var dir = Directory.CreateTempSubdirectory("rivulet-load-").FullName;
        Application.Configure(dir);
        File.WriteAllBytes(Path.Combine(dir, RecordStore.FileName), [0x90]);
        Application.Settings.SetString("PackageName", "com.example.other");
        var (at, _, loader) = Run(0.3f, maxSeconds: 8f);
        Assert.True(float.IsNaN(at));
        Assert.True(loader.ShowsMovedNotice);

        // A new player (no save yet) goes in.
        File.Delete(Path.Combine(dir, RecordStore.FileName));
        // Settings and folder are unchanged from the run above, so the deleted save alone explains
        // the different outcome.
        Assert.False(float.IsNaN(Run(0.3f).ActivatedAt));
    }
}
