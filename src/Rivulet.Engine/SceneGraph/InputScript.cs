using System.Globalization;
using System.Numerics;

namespace Rivulet.Engine.SceneGraph;

/// <summary>Which coordinates a script point is written in.</summary>
public enum ScriptSpace
{
    /// <summary>UI canvas units: 1080 × 1920, origin bottom left, y up.</summary>
    Canvas,
    /// <summary>World units, through the main camera.</summary>
    World,
    /// <summary>Game-view pixels, origin bottom left, y up.</summary>
    View,
}

public enum ScriptAction { Down, Move, Up, Tap, Drag, Back, KeyDown, KeyUp, KeyPress, Quit }

public readonly record struct ScriptPoint(ScriptSpace Space, float X, float Y);

/// <summary>One line of a script. <see cref="Frame"/> is set for "fN" times, else <see cref="Time"/> in seconds.</summary>
public readonly record struct ScriptEvent(int Line, double Time, long Frame, ScriptAction Action, ScriptPoint From, ScriptPoint To, float Duration, KeyCode Key)
{
    public bool ByFrame => Frame >= 0;
}

/// <summary>
/// Timed pointer and key events, played into a scene's input frame by frame: the one way the game
/// replays input, whether from a script file (a small line format, one event per line, see
/// docs/desktop-host.md), a level's recorded solution, or a test.
/// </summary>
public sealed class InputScript
{
    private readonly ScriptEvent[] events;
    // Frame-timed and second-timed events are two queues: which comes first is only known while playing.
    private readonly ScriptEvent[] byFrame, bySecond;
    private int nextFrame, nextSecond;
    // A running drag, or a tap waiting for its release on the following frame.
    private bool dragging, tapPending;
    private double dragStart;
    private ScriptEvent drag;
    private ScriptPoint tapPoint;
    private readonly List<KeyCode> keysToRelease = new(4);

    private InputScript(ScriptEvent[] events)
    {
        this.events = events;
        byFrame = events.Where(e => e.ByFrame).ToArray();
        bySecond = events.Where(e => !e.ByFrame).ToArray();
    }

    public IReadOnlyList<ScriptEvent> Events => events;
    /// <summary>Set once a "quit" line has been played.</summary>
    public bool QuitRequested { get; private set; }
    /// <summary>Whether every event has been played (drags and taps included).</summary>
    public bool Finished => nextFrame >= byFrame.Length && nextSecond >= bySecond.Length && !dragging && !tapPending && keysToRelease.Count == 0;

    public static InputScript Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{path}: cannot read the script: {e.Message}");
        }
        return Parse(text, Path.GetFileName(path));
    }

    /// <summary>Parses a script; a bad line throws a <see cref="FormatException"/> naming the file and line.</summary>
    public static InputScript Parse(string text, string fileName = "script")
    {
        var list = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            try { list.Add(ParseLine(words, i + 1)); }
            catch (FormatException e) { throw new FormatException($"{fileName} line {i + 1}: {e.Message}"); }
        }
        return FromEvents(list);
    }

    /// <summary>A script of the given events; events at the same moment play in the order of their <see cref="ScriptEvent.Line"/>.</summary>
    public static InputScript FromEvents(IEnumerable<ScriptEvent> events)
    {
        var ordered = events.OrderBy(e => e.ByFrame ? 1 : 0).ThenBy(e => e.ByFrame ? e.Frame : 0).ThenBy(e => e.Time).ThenBy(e => e.Line).ToArray();
        return new InputScript(ordered);
    }

    private static ScriptEvent ParseLine(string[] w, int line)
    {
        double time = 0;
        long frame = -1;
        var t = w[0];
        if (t.StartsWith('f') || t.StartsWith('F'))
        {
            if (!long.TryParse(t.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out frame))
                throw new FormatException($"'{t}' is not a frame number (write f90 for frame 90)");
        }
        else
        {
            var s = t.EndsWith('s') ? t[..^1] : t;
            if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out time) || time < 0 || !double.IsFinite(time))
                throw new FormatException($"'{t}' is not a time (seconds such as 1.5, or a frame such as f90)");
        }
        if (w.Length < 2) throw new FormatException("an action is missing after the time");
        var action = w[1].ToLowerInvariant();
        int at = 2;
        ScriptPoint from = default, to = default;
        float duration = 0;
        var key = KeyCode.None;
        ScriptAction kind;
        switch (action)
        {
            case "down": kind = ScriptAction.Down; from = Point(w, ref at); break;
            case "move": kind = ScriptAction.Move; from = Point(w, ref at); break;
            case "up": kind = ScriptAction.Up; from = Point(w, ref at); break;
            case "tap": kind = ScriptAction.Tap; from = Point(w, ref at); break;
            case "drag":
                kind = ScriptAction.Drag;
                from = Point(w, ref at);
                to = new ScriptPoint(from.Space, Number(w, ref at, "x of the end point"), Number(w, ref at, "y of the end point"));
                duration = Number(w, ref at, "duration in seconds");
                if (duration < 0) throw new FormatException("a drag cannot last less than 0 s");
                break;
            case "back": kind = ScriptAction.Back; break;
            case "quit": kind = ScriptAction.Quit; break;
            case "key":
                if (w.Length <= at || !Enum.TryParse(w[at], true, out key) || key == KeyCode.None || !Enum.IsDefined(key))
                    throw new FormatException($"'key' wants a key name such as Space, A, Alpha1 or F5{(w.Length > at ? $", not '{w[at]}'" : "")}");
                at++;
                kind = ScriptAction.KeyPress;
                if (w.Length > at)
                {
                    kind = w[at].ToLowerInvariant() switch
                    {
                        "down" => ScriptAction.KeyDown,
                        "up" => ScriptAction.KeyUp,
                        _ => throw new FormatException($"after the key name write down, up or nothing, not '{w[at]}'"),
                    };
                    at++;
                }
                break;
            default:
                throw new FormatException($"unknown action '{w[1]}' (down, move, up, tap, drag, back, key, quit)");
        }
        if (w.Length > at) throw new FormatException($"unexpected '{w[at]}' at the end of the line");
        return new ScriptEvent(line, time, frame, kind, from, to, duration, key);
    }

    private static ScriptPoint Point(string[] w, ref int at)
    {
        if (w.Length <= at) throw new FormatException("a point is missing: write canvas X Y, world X Y or view X Y");
        var space = w[at].ToLowerInvariant() switch
        {
            "canvas" => ScriptSpace.Canvas,
            "world" => ScriptSpace.World,
            "view" => ScriptSpace.View,
            _ => throw new FormatException($"'{w[at]}' is not a coordinate space (canvas, world or view)"),
        };
        at++;
        return new ScriptPoint(space, Number(w, ref at, "x"), Number(w, ref at, "y"));
    }

    private static float Number(string[] w, ref int at, string what)
    {
        if (w.Length <= at) throw new FormatException($"the {what} is missing");
        if (!float.TryParse(w[at], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new FormatException($"the {what} '{w[at]}' is not a number");
        at++;
        return v;
    }

    /// <summary>
    /// Feeds the events that are due into <paramref name="scene"/>'s input. Call once before each frame with
    /// the number of frames done and the real seconds elapsed so far.
    /// </summary>
    public void Apply(Scene scene, long framesDone, double elapsed)
    {
        var input = scene.Input;
        if (keysToRelease.Count > 0)
        {
            for (int i = 0; i < keysToRelease.Count; i++) input.SetKey(keysToRelease[i], false);
            keysToRelease.Clear();
        }
        // A pointer released this frame takes no new press until the next one.
        bool pointerBusy = false;
        if (tapPending)
        {
            input.ReleasePointer(ToView(scene, tapPoint));
            tapPending = false;
            pointerBusy = true;
        }
        if (dragging)
        {
            float t = drag.Duration <= 0 ? 1f : (float)Math.Clamp((elapsed - dragStart) / drag.Duration, 0, 1);
            var p = Vector2.Lerp(ToView(scene, drag.From), ToView(scene, drag.To), t);
            if (t >= 1f) { input.ReleasePointer(p); dragging = false; pointerBusy = true; }
            else input.MovePointer(p);
        }
        while (true)
        {
            bool frameDue = nextFrame < byFrame.Length && framesDone >= byFrame[nextFrame].Frame;
            bool secondDue = nextSecond < bySecond.Length && elapsed + 1e-9 >= bySecond[nextSecond].Time;
            if (!frameDue && !secondDue) break;
            // Both due: the one written first goes first.
            bool takeFrame = frameDue && (!secondDue || byFrame[nextFrame].Line < bySecond[nextSecond].Line);
            var e = takeFrame ? byFrame[nextFrame] : bySecond[nextSecond];
            // A tap or drag still running must finish before the next pointer event takes over.
            if ((dragging || tapPending || pointerBusy) && IsPointer(e.Action)) break;
            if (takeFrame) nextFrame++; else nextSecond++;
            Play(scene, e, elapsed);
        }
    }

    private static bool IsPointer(ScriptAction a) => a is ScriptAction.Down or ScriptAction.Move or ScriptAction.Up or ScriptAction.Tap or ScriptAction.Drag;

    private void Play(Scene scene, in ScriptEvent e, double elapsed)
    {
        var input = scene.Input;
        switch (e.Action)
        {
            case ScriptAction.Down: input.PressPointer(ToView(scene, e.From)); break;
            case ScriptAction.Move: input.MovePointer(ToView(scene, e.From)); break;
            case ScriptAction.Up: input.ReleasePointer(ToView(scene, e.From)); break;
            case ScriptAction.Tap:
                input.PressPointer(ToView(scene, e.From));
                tapPending = true;
                tapPoint = e.From;
                break;
            case ScriptAction.Drag:
                input.PressPointer(ToView(scene, e.From));
                dragging = true;
                dragStart = elapsed;
                drag = e;
                break;
            case ScriptAction.Back: input.PressBack(); break;
            case ScriptAction.KeyDown: input.SetKey(e.Key, true); break;
            case ScriptAction.KeyUp: input.SetKey(e.Key, false); break;
            case ScriptAction.KeyPress: input.SetKey(e.Key, true); keysToRelease.Add(e.Key); break;
            case ScriptAction.Quit: QuitRequested = true; break;
        }
    }

    /// <summary>A script point in game-view pixels, for the scene's current view size and camera.</summary>
    public static Vector2 ToView(Scene scene, ScriptPoint p)
    {
        switch (p.Space)
        {
            case ScriptSpace.View: return new Vector2(p.X, p.Y);
            case ScriptSpace.Canvas:
                // The view always has the canvas's shape, so one factor serves both axes.
                float k = scene.ScreenHeight / 1920f;
                return new Vector2(p.X * k, p.Y * k);
            default:
                if (scene.MainCamera is not { } cam)
                {
                    Log.Warn("script: a world point was given but the scene has no main camera; using the view centre");
                    return new Vector2(scene.ScreenWidth / 2f, scene.ScreenHeight / 2f);
                }
                return cam.WorldToScreenPoint(new Vector3(p.X, p.Y, 0)).XY();
        }
    }
}
