/*
 * Exercises input scripts from text to effect: parsing, ordering by time, conversion of points to
 * view pixels, and the pointer, key, back and quit events a scene then sees. Most playback tests
 * use Play, which applies the script and steps the scene frame by frame, recording the input state
 * after each. Others call Apply directly to choose the frame and time themselves. The last tests
 * pin the wording of errors for bad lines and missing files.
 */
using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Engine.Tests;

public class InputScriptTests
{
    /// <summary>A scene the size of the default window with a camera showing y −8..8.</summary>
    private static Scene MakeScene()
    {
        var scene = new Scene("Script test") { ScreenWidth = 540, ScreenHeight = 960 };
        var cam = scene.CreateObject("Camera");
        // A half-height of 8 shows 16 units over 960 pixels, so one world unit is 60 pixels in the
        // tests below.
        cam.AddComponent<Camera>(c => c.OrthographicSize = 8);
        return scene;
    }

    /// <summary>Runs the script for <paramref name="frames"/> frames of 1/60 s, recording what the scene saw after each.</summary>
    private static List<(bool Held, bool Pressed, bool Released, Vector2 Pos, bool Back)> Play(InputScript script, Scene scene, int frames)
    {
        var seen = new List<(bool, bool, bool, Vector2, bool)>();
        for (int f = 0; f < frames; f++)
        {
            // Apply must come before Frame so that the events are part of the input this frame
            // works with. The script gets both the frame number and the time, since a line may be
            // due by either.
            script.Apply(scene, f, f / 60.0);
            scene.Frame(1f / 60f);
            var i = scene.Input;
            seen.Add((i.PointerHeld, i.PointerPressed, i.PointerReleased, i.PointerPosition, i.BackPressed));
        }
        return seen;
    }

    [Fact]
    public void Down_move_up_in_canvas_units_reach_the_pointer_in_view_pixels()
    {
        var script = InputScript.Parse("""
            # a press, a slide and a release
            f1 down canvas 540 960
            f2 move canvas 1080 0    # bottom-right corner
            f3 up canvas 1080 0
            """);
        var seen = Play(script, MakeScene(), 5);

        // seen is indexed by frame, so the script's f1 shows up at seen[1].
        Assert.False(seen[0].Held);
        Assert.True(seen[1].Pressed && seen[1].Held);
        Assert.Equal(new Vector2(270, 480), seen[1].Pos); // canvas is twice the view
        Assert.Equal(new Vector2(540, 0), seen[2].Pos);
        Assert.True(seen[3].Released && !seen[3].Held);
        Assert.True(script.Finished);
    }

    [Fact]
    public void World_points_go_through_the_main_camera()
    {
        var scene = MakeScene();
        // The world origin is the centre of the 540 by 960 view. Eight units up adds 8 * 60 = 480
        // and reaches the top at 960; 4.5 units left takes away 270 and reaches x = 0.
        Assert.Equal(new Vector2(270, 480), InputScript.ToView(scene, new ScriptPoint(ScriptSpace.World, 0, 0)));
        Assert.Equal(new Vector2(270, 960), InputScript.ToView(scene, new ScriptPoint(ScriptSpace.World, 0, 8)));
        Assert.Equal(new Vector2(0, 480), InputScript.ToView(scene, new ScriptPoint(ScriptSpace.World, -4.5f, 0)));
    }

    [Fact]
    public void A_tap_presses_then_releases_on_the_next_frame()
    {
        var seen = Play(InputScript.Parse("0 tap view 10 20"), MakeScene(), 3);
        Assert.True(seen[0].Pressed && seen[0].Held);
        Assert.True(seen[1].Released && !seen[1].Held);
        Assert.Equal(new Vector2(10, 20), seen[1].Pos);
    }

    [Fact]
    public void A_drag_slides_over_its_duration_and_holds_back_later_pointer_events()
    {
        // The tap at 0.1 s is due during the drag: it waits until the drag lets go.
        var script = InputScript.Parse("0 drag view 0 0 60 0 0.5\n0.1 tap view 5 5");
        var seen = Play(script, MakeScene(), 40);
        Assert.True(seen[0].Pressed);
        // The drag covers 60 pixels in 0.5 s, or 30 frames, so frame 15 should be near x = 30.
        Assert.InRange(seen[15].Pos.X, 25f, 35f);        // about half-way at 0.25 s
        int release = seen.FindIndex(s => s.Released);
        // The release is due at frame 30; one frame either way allows for rounding of the times.
        Assert.InRange(release, 29, 31);
        Assert.Equal(new Vector2(60, 0), seen[release].Pos);
        // The tap was due at about frame 6, but may only press on the frame after the release, or
        // the two gestures would mix.
        Assert.True(seen[release + 1].Pressed);           // then the tap
        Assert.Equal(new Vector2(5, 5), seen[release + 1].Pos);
    }

    [Fact]
    public void Back_keys_and_quit()
    {
        var scene = MakeScene();
        var script = InputScript.Parse("0.05 back\n0.05 key Space\nf5 key A down\nf7 key A up\nf8 quit");
        // Frames 0 to 3 end at exactly 0.05 s, so back and Space arrive on the last frame played
        // and Space is still down afterwards.
        var seen = Play(script, scene, 4);
        Assert.Contains(seen, s => s.Back);
        Assert.True(scene.Input.GetKey(KeyCode.Space));
        // From here Apply is called without Frame, so the key changes must show in the scene's
        // input at once. The f lines go by the frame number passed, whatever the time says.
        script.Apply(scene, 4, 0.07);
        Assert.False(scene.Input.GetKey(KeyCode.Space)); // a bare key press lasts one frame
        script.Apply(scene, 5, 0.1);
        Assert.True(scene.Input.GetKey(KeyCode.A));
        script.Apply(scene, 7, 0.12);
        Assert.False(scene.Input.GetKey(KeyCode.A));
        // Frame 7 comes just before f8, so this shows that quit does not fire early.
        Assert.False(script.QuitRequested);
        script.Apply(scene, 8, 0.13);
        Assert.True(script.QuitRequested);
    }

    [Fact]
    public void Events_play_in_time_order_whatever_order_they_were_written_in()
    {
        var script = InputScript.Parse("2 back\n1s tap view 0 0\n0.5 quit");
        // The times 0.5, 1 and 2 put quit first, though it was written last; "1s" means the same
        // as a bare 1.
        Assert.Equal([ScriptAction.Quit, ScriptAction.Tap, ScriptAction.Back], script.Events.Select(e => e.Action));
    }

    [Theory]
    [InlineData("soon tap view 1 1", "line 1", "is not a time")]
    [InlineData("fx tap view 1 1", "line 1", "is not a frame number")]
    [InlineData("-1 back", "line 1", "is not a time")]
    [InlineData("1", "line 1", "an action is missing")]
    [InlineData("1 jump", "line 1", "unknown action 'jump'")]
    [InlineData("1 tap screen 1 1", "line 1", "is not a coordinate space")]
    [InlineData("# fine\n\n1 tap view 1", "line 3", "the y is missing")]
    [InlineData("1 tap view one 1", "line 1", "the x 'one' is not a number")]
    [InlineData("1 drag view 0 0 1 1", "line 1", "the duration in seconds is missing")]
    [InlineData("1 drag view 0 0 1 1 -2", "line 1", "cannot last less than 0 s")]
    [InlineData("1 key Hyper", "line 1", "'key' wants a key name")]
    [InlineData("1 key A sideways", "line 1", "write down, up or nothing")]
    [InlineData("1 back now", "line 1", "unexpected 'now'")]
    public void A_bad_line_names_the_file_the_line_and_the_fault(string text, string where, string what)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "level.script"));
        Assert.Contains("level.script " + where, e.Message);
        Assert.Contains(what, e.Message);
    }

    [Fact]
    public void A_missing_file_is_a_format_error_not_a_crash()
    {
        // The new GUID makes a file name that will not exist in the temporary folder.
        var e = Assert.Throws<FormatException>(() => InputScript.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".script")));
        Assert.Contains("cannot read the script", e.Message);
    }
}
