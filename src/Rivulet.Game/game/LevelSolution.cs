using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>
/// A recorded way to win a level: timed pointer gestures in world coordinates, kept beside the level in
/// content/&lt;Mode&gt;/Solutions/. Times are seconds of play since the level started.
/// </summary>
public sealed class LevelSolution
{
    public List<SolutionStep> steps { get; set; } = new();
    /// <summary>Seconds of play after which a replay that has not won counts as failed.</summary>
    public float timeout { get; set; } = 30f;

    public static LevelSolution? Load(GameMode mode, int levelNumber)
        => Resources.LoadData<LevelSolution>($"{mode}/Solutions/Level ({levelNumber})");
}

/// <summary>One gesture step: a tap, or the press, move and release of a drag.</summary>
public sealed class SolutionStep
{
    public float at { get; set; }
    public Vector2? tap { get; set; }
    public Vector2? down { get; set; }
    public Vector2? move { get; set; }
    public Vector2? up { get; set; }
}

/// <summary>Feeds a solution's gestures into a scene's input as time goes by.</summary>
public sealed class SolutionPlayer
{
    private readonly LevelSolution solution;
    private int next;
    private bool releaseTap;
    private double startTime = double.NaN;

    public SolutionPlayer(LevelSolution solution) => this.solution = solution;

    public bool Finished => next >= solution.steps.Count && !releaseTap;

    /// <summary>Call once per frame before the scene's frame.</summary>
    public void Feed(Scene scene)
    {
        var input = scene.Input;
        var cam = scene.MainCamera;
        if (cam == null) return;
        if (double.IsNaN(startTime)) startTime = scene.Time.Time;
        if (releaseTap) { input.PointerHeld = false; releaseTap = false; }
        float now = (float)(scene.Time.Time - startTime);
        while (next < solution.steps.Count && solution.steps[next].at <= now)
        {
            var s = solution.steps[next++];
            if (s.tap is { } t) { input.PressPointer(Screen(cam, t)); releaseTap = true; }
            if (s.down is { } d) input.PressPointer(Screen(cam, d));
            if (s.move is { } m) input.MovePointer(Screen(cam, m));
            if (s.up is { } u) input.ReleasePointer(Screen(cam, u));
        }
    }

    private static Vector2 Screen(Camera cam, Vector2 world) => cam.WorldToScreenPoint(new Vector3(world, 0)).XY();
}
