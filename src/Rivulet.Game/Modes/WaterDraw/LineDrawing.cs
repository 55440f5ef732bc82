using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Modes.WaterDraw;

/// <summary>What a stroke does where the pen meets something solid.</summary>
public enum StrokeOverlap
{
    /// <summary>The pen is solid while drawing: it slides along what it meets and the line follows it.</summary>
    FollowEdge,
    /// <summary>The line stops where the pen first touches something; what is drawn past it is dropped at release.</summary>
    CutOnTouch,
    /// <summary>The pen passes through everything and the line with it.</summary>
    None,
}

/// <summary>Physics layers of drawing.</summary>
public static class DrawLayers
{
    /// <summary>The pen: meets the level and the strokes drawn before, never the water or the line it draws.</summary>
    public const int Pen = 12;
    /// <summary>The stroke being drawn: water meets it, the pen does not.</summary>
    public const int FreshStroke = 13;

    public static void Configure(PhysicsLayers layers)
    {
        layers.SetName(Pen, "Pen");
        layers.SetName(FreshStroke, "Fresh Stroke");
        layers.SetCollision(Pen, GameLayers.Water, false);
        layers.SetCollision(Pen, FreshStroke, false);
        layers.SetCollision(Pen, GameLayers.Handle, false);
    }
}

/// <summary>
/// Line drawing, on while a WaterDraw level is up. A press starts a stroke under the finger (unless what is
/// there carries one of <see cref="NoDrawTags"/>); a pen, a small body pulled after the finger by a target
/// joint, lays a point each time it is <see cref="MinDistance"/> past the last one, so a solid pen held back
/// by a wall draws along the wall. All the strokes of a level share <see cref="InkLimit"/> of line; once it
/// is used up, strokes stop growing. Letting go makes the stroke a body of its own weight; the first
/// release of the level lets the water go (<see cref="WaterDrawController.PlayerHasDrawn"/>), a tap
/// included. Earlier strokes hold still while a new one is drawn.
/// </summary>
public sealed class LineDrawing : SceneSingleton<LineDrawing>
{
    /// <summary>Line the level's strokes may have in all (world units).</summary>
    public float InkLimit = 10f;
    /// <summary>The sampling step: the pen lays a point each time it is this far past the last one.</summary>
    public float MinDistance = 0.1f;
    public float StartWidth = 0.32f, EndWidth = 0.22f;
    public StrokeOverlap Overlap = StrokeOverlap.FollowEdge;
    public StrokeCollider Collider = StrokeCollider.Thick;
    /// <summary>Finished strokes stay where they were drawn (a level of fixed lines).</summary>
    public bool StaticStrokes;
    /// <summary>Mass per unit of area of a stroke.</summary>
    public float Density = 0.6f;
    /// <summary>Tags of objects on which no stroke may start.</summary>
    public string[] NoDrawTags = [DefaultNoDrawTag];
    public const string DefaultNoDrawTag = "NoDraw";

    /// <summary>Half the line's start width: a line drawn along a floor lies on it.</summary>
    public float PenRadius = 0.16f;
    /// <summary>How the pen follows the finger: the joint's stiffness (Hz), damping, and the fastest it goes (units/s).</summary>
    public float PenFrequency = 10f, PenDamping = 1f, PenMaxSpeed = 15f;
    /// <summary>The drawing sound plays at most once in this long (seconds).</summary>
    public float SoundEvery = 0.05f;

    public readonly List<Stroke> Strokes = new();
    [NonSerialized] public Rigidbody2D? Pen;
    [NonSerialized] public TargetJoint2D? PenJoint;
    [NonSerialized] private CircleCollider2D? _penCollider;
    [NonSerialized] private SceneObject? _strokesParent;

    /// <summary>The stroke under the finger, or null.</summary>
    public Stroke? Current { get; private set; }
    /// <summary>Line drawn so far in this level (what the ink gauge shows used).</summary>
    public float InkUsed { get; private set; }
    /// <summary>Share of the ink left, 1 (none used) to 0: the play screen's gauge.</summary>
    public float InkLeft => Math.Clamp(1f - InkUsed / Math.Max(InkLimit, 1e-4f), 0f, 1f);
    public bool IsDrawing => Current != null;
    /// <summary>The press under way fell on something no stroke may start on: nothing is drawn until it ends.</summary>
    public bool IsRefused { get; private set; }

    /// <summary>A stroke was let go (kept or, too short, thrown away: then null).</summary>
    public event Action<Stroke?>? StrokeEnded;
    public event Action<Stroke>? StrokeStarted;

    private readonly Collider2D[] _hits = new Collider2D[16];
    private float _soundLeft;
    private bool _holding;

    protected override void OnRegistered()
    {
        DrawLayers.Configure(Scene.Physics.Layers);
        _strokesParent = Scene.CreateObject("Strokes", SceneObject);
        var pen = Scene.CreateObject("Pen", SceneObject);
        pen.Layer = DrawLayers.Pen;
        Pen = pen.AddComponent<Rigidbody2D>(b => { b.GravityScale = 0; b.FreezeRotation = true; b.AllowSleep = false; });
        _penCollider = pen.AddComponent<CircleCollider2D>(c => { c.Radius = PenRadius; c.Friction = 0f; });
        PenJoint = pen.AddComponent<TargetJoint2D>();
        pen.AddComponent<SpriteRenderer>(r => { r.SpriteId = "soft_dot"; r.Color = StrokeInk.Ink.WithAlpha(0.35f); r.Size = new Vector2(0.5f, 0.5f); r.SortingOrder = 11; });
        pen.SetActive(false);
    }

    /// <summary>A new level: its own ink and rules; nothing drawn yet.</summary>
    public void OnCreateLevel(WaterDrawLevel? level)
    {
        Clear();
        if (level != null)
        {
            InkLimit = level.InkLimit;
            Overlap = level.Overlap;
            Collider = level.StrokeCollider;
            StaticStrokes = level.StaticStrokes;
            NoDrawTags = level.NoDrawTags;
            StartWidth = level.StartWidth;
            EndWidth = level.EndWidth;
        }
        Enabled = true;
    }

    /// <summary>The level is gone: every stroke with it.</summary>
    public void OnClearLevel()
    {
        Clear();
        Enabled = false;
    }

    private void Clear()
    {
        StopPen();
        Current = null;
        IsRefused = false;
        foreach (var s in Strokes) if (s != null && !s.SceneObject.IsDestroyed) Scene.DestroyNow(s.SceneObject);
        Strokes.Clear();
        InkUsed = 0;
        _soundLeft = 0;
    }

    protected override void FixedUpdate()
    {
        _soundLeft -= Time.FixedDeltaTime;
        var input = Scene.Input;
        bool inPlay = Game.Controller is { IsInPlay: true };
        if (input.PointerPressed && inPlay && !Scene.PointerOverUI && !_holding) Press(Game.PointerWorld.XY());
        if (Current != null)
        {
            PenJoint!.Target = Game.PointerWorld.XY();
            Sample(final: false);
        }
        if (input.PointerReleased || (_holding && !input.PointerHeld) || (!inPlay && _holding)) Release();
    }

    /// <summary>A press at <paramref name="at"/> (world): starts a stroke, or refuses it on a no-draw object.</summary>
    public void Press(Vector2 at)
    {
        _holding = true;
        if (StartsOnNoDraw(at)) { IsRefused = true; return; }
        foreach (var s in Strokes) s.Hold();
        var o = Scene.CreateObject("Stroke " + (Strokes.Count + 1), _strokesParent);
        o.Transform.Position = new Vector3(at, 0);
        var stroke = o.AddComponent<Stroke>();
        o.AddComponent<StrokeInk>();
        stroke.Begin(new StrokeShape(StartWidth, EndWidth, InkLimit, (int)(InkLimit / Math.Max(MinDistance, 1e-3f)) + 8), Collider, Density, DrawLayers.FreshStroke);
        Current = stroke;
        StartPen(at);
        PlaySound();
        StrokeStarted?.Invoke(stroke);
    }

    /// <summary>The finger let go: the stroke becomes a body (or is dropped when too short) and the water may come.</summary>
    public void Release()
    {
        _holding = false;
        if (IsRefused) { IsRefused = false; return; }
        var stroke = Current;
        if (stroke == null) return;
        Sample(final: true);
        Current = null;
        StopPen();
        if (Game.Mode<WaterDrawController>(GameMode.WaterDraw) is { } mode) mode.PlayerHasDrawn = true;
        bool kept = stroke.Finish(StaticStrokes, GameLayers.Ground);
        if (kept) Strokes.Add(stroke);
        else
        {
            InkUsed -= stroke.Shape.Length; // a tap or a scribble too short to keep costs nothing
            Scene.DestroyNow(stroke.SceneObject);
        }
        foreach (var s in Strokes) s.Let();
        StrokeEnded?.Invoke(kept ? stroke : null);
    }

    /// <summary>
    /// Walks the line toward the pen a sampling step at a time while the pen is more than a step away and ink is
    /// left; at release the last bit of the way is added too. A stroke cut on touch stops its kept line at
    /// the first step that would touch something.
    /// </summary>
    private void Sample(bool final)
    {
        var stroke = Current!;
        var pen = Pen!.Position;
        var local = (pen - stroke.Transform.Position.XY());
        if (stroke.IsCut)
        {
            if (Vector2.Distance(stroke.PastCut[^1], local) > MinDistance) stroke.AddPastCut(local);
            return;
        }
        var last = stroke.Shape.Last;
        float d = Vector2.Distance(last, local);
        while (d > MinDistance && InkUsed < InkLimit)
        {
            var next = last + (local - last) * (MinDistance / d);
            if (!Lay(stroke, last, next)) return;
            last = next;
            d = Vector2.Distance(last, local);
        }
        if (final && d > MinDistance * 0.25f && InkUsed < InkLimit) Lay(stroke, last, local);
    }

    /// <summary>Adds one segment, unless a cut-on-touch stroke would touch something there.</summary>
    private bool Lay(Stroke stroke, Vector2 from, Vector2 to)
    {
        var origin = stroke.Transform.Position.XY();
        if (Overlap == StrokeOverlap.CutOnTouch && Touches(origin + from, origin + to))
        {
            stroke.Cut();
            stroke.AddPastCut(to);
            return false;
        }
        stroke.Add(to);
        InkUsed += Vector2.Distance(from, to);
        if (_soundLeft <= 0) PlaySound();
        return true;
    }

    /// <summary>Whether the pen going from <paramref name="a"/> to <paramref name="b"/> (world) touches anything solid but water, triggers and the line itself.</summary>
    private bool Touches(Vector2 a, Vector2 b)
    {
        int mask = ~((1 << GameLayers.Water) | (1 << GameLayers.Handle) | (1 << DrawLayers.Pen) | (1 << DrawLayers.FreshStroke));
        int n = Scene.Physics.OverlapCircleNonAlloc(b, PenRadius, _hits, mask);
        bool touch = false;
        for (int i = 0; i < n; i++) { touch |= !_hits[i].IsTrigger; _hits[i] = null!; }
        if (touch) return true;
        var hit = Scene.Physics.Raycast(a, b - a, Vector2.Distance(a, b), mask);
        return hit.Hit && !hit.Collider!.IsTrigger;
    }

    private bool StartsOnNoDraw(Vector2 at)
    {
        if (NoDrawTags.Length == 0) return false;
        int n = Scene.Physics.OverlapPointNonAlloc(at, _hits, ~(1 << GameLayers.Water));
        bool refused = false;
        for (int i = 0; i < n; i++)
        {
            for (var o = _hits[i].SceneObject; o != null && !refused; o = o.Parent)
                refused = Array.IndexOf(NoDrawTags, o.Tag) >= 0;
            _hits[i] = null!;
        }
        return refused;
    }

    private void StartPen(Vector2 at)
    {
        var pen = Pen!;
        _penCollider!.IsTrigger = Overlap != StrokeOverlap.FollowEdge;
        _penCollider.Radius = PenRadius;
        pen.MaxSpeed = PenMaxSpeed;
        pen.Transform.Position = new Vector3(at, 0);
        pen.Velocity = Vector2.Zero;
        var joint = PenJoint!;
        joint.Target = at;
        joint.Frequency = PenFrequency;
        joint.DampingRatio = PenDamping;
        pen.SceneObject.SetActive(true);
        joint.MaxForce = pen.Mass * 800f; // brisk, but a wall still holds it
    }

    private void StopPen()
    {
        if (Pen != null) Pen.SceneObject.SetActive(false);
    }

    private void PlaySound()
    {
        _soundLeft = SoundEvery;
        Game.Sounds?.Play(Cue.Draw);
    }
}
