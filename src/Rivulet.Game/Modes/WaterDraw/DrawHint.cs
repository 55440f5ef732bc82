using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Modes.WaterDraw;

/// <summary>
/// The hint hand drawing the way: it traces <see cref="Path"/> (points relative to the hint) leaving a faint
/// line behind it, holds a moment at the end, and starts again, on unscaled time.
/// </summary>
public sealed class DrawHint : GameComponent
{
    public Vector2[] Path = [new(-1, 0), new(1, 0)];
    /// <summary>Seconds of one tracing, the hold at the end included.</summary>
    public float Period = 2.2f;
    /// <summary>Share of the period spent tracing; the rest the hand holds still while the line fades.</summary>
    public float TraceShare = 0.7f;
    public Transform? Hand;
    public LineRenderer? Line;
    /// <summary>Where the fingertip is on the hand's drawing, from its centre.</summary>
    public Vector2 Fingertip = new(-0.2f, 0.45f);

    private float _t;
    private float[] _along = [];
    private Color _lineColor;

    protected override void Start()
    {
        _along = new float[Path.Length];
        for (int i = 1; i < Path.Length; i++) _along[i] = _along[i - 1] + Vector2.Distance(Path[i - 1], Path[i]);
        if (Line != null) { _lineColor = Line.StartColor; Line.UseWorldSpace = false; }
    }

    protected override void OnEnable() => _t = 0;

    protected override void Update()
    {
        if (Path.Length < 2 || _along.Length != Path.Length) return;
        _t += Time.UnscaledDeltaTime / Math.Max(Period, 0.1f);
        float f = _t - MathF.Floor(_t);
        float trace = Math.Min(1f, f / Math.Max(TraceShare, 0.05f));
        float reach = trace * _along[^1];
        if (Line != null)
        {
            Line.PositionCount = 0;
            Line.AddPosition(Path[0]);
            int i = 1;
            for (; i < Path.Length && _along[i] <= reach; i++) Line.AddPosition(Path[i]);
            var tip = At(reach, i);
            Line.AddPosition(tip);
            float fade = f <= TraceShare ? 1f : 1f - (f - TraceShare) / Math.Max(1f - TraceShare, 0.05f);
            Line.Color = _lineColor.WithAlpha(_lineColor.A * fade);
            if (Hand != null) Hand.LocalPosition = new Vector3(tip - Fingertip, 0);
        }
    }

    private Vector2 At(float reach, int i)
    {
        if (i >= Path.Length) return Path[^1];
        float seg = _along[i] - _along[i - 1];
        return seg <= 0 ? Path[i] : Vector2.Lerp(Path[i - 1], Path[i], (reach - _along[i - 1]) / seg);
    }
}
