using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game.Flow;

/// <summary>
/// A recorded way to win a level: timed pointer gestures in world coordinates, kept beside the level in
/// content/&lt;Mode&gt;/Solutions/. Times are seconds of play since the level started.
/// </summary>
public sealed class LevelSolution
{
    public List<SolutionStep> Steps { get; set; } = new();
    /// <summary>Seconds of play after which a replay that has not won counts as failed.</summary>
    public float Timeout { get; set; } = 30f;

    public static LevelSolution? Load(GameMode mode, int levelNumber)
        => Resources.LoadData<LevelSolution>($"{mode}/Solutions/Level ({levelNumber})");
}

/// <summary>One gesture step: a tap, or the press, move and release of a drag.</summary>
public sealed class SolutionStep
{
    public float At { get; set; }
    public Vector2? Tap { get; set; }
    public Vector2? Down { get; set; }
    public Vector2? Move { get; set; }
    public Vector2? Up { get; set; }
}

/// <summary>Feeds a solution's gestures into a scene's input as time goes by.</summary>
public sealed class SolutionPlayer
{
    private readonly LevelSolution _solution;
    private int _next;
    private bool _releaseTap;
    private double _startTime = double.NaN;

    public SolutionPlayer(LevelSolution solution) => this._solution = solution;

    public bool Finished => _next >= _solution.Steps.Count && !_releaseTap;

    /// <summary>Call once per frame before the scene's frame.</summary>
    public void Feed(Scene scene)
    {
        var input = scene.Input;
        var cam = scene.MainCamera;
        if (cam == null) return;
        if (double.IsNaN(_startTime)) _startTime = scene.Time.Time;
        if (_releaseTap) { input.PointerHeld = false; _releaseTap = false; }
        float now = (float)(scene.Time.Time - _startTime);
        while (_next < _solution.Steps.Count && _solution.Steps[_next].At <= now)
        {
            var s = _solution.Steps[_next++];
            if (s.Tap is { } t) { input.PressPointer(Screen(cam, t)); _releaseTap = true; }
            if (s.Down is { } d) input.PressPointer(Screen(cam, d));
            if (s.Move is { } m) input.MovePointer(Screen(cam, m));
            if (s.Up is { } u) input.ReleasePointer(Screen(cam, u));
        }
    }

    private static Vector2 Screen(Camera cam, Vector2 world) => cam.WorldToScreenPoint(new Vector3(world, 0)).XY();
}
