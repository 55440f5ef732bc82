using Rivulet.Engine;

namespace Rivulet.Game.Pieces;

/// <summary>Turns its object steadily (the blades of a fan).</summary>
public sealed class Spin : GameComponent
{
    /// <summary>Degrees per second.</summary>
    public float Speed = 180f;

    protected override void Update() => Transform.LocalRotation += Speed * Time.DeltaTime;
}

/// <summary>Swells and shrinks its object gently around the scale it started with (a lens's glow).</summary>
public sealed class Throb : GameComponent
{
    /// <summary>How much larger and smaller it gets, and the seconds of one swell.</summary>
    public float Amount = 0.18f, Period = 1.1f;
    private System.Numerics.Vector3 _rest;
    private float _phase;

    protected override void Start() => _rest = Transform.LocalScale;

    protected override void Update()
    {
        _phase = (_phase + Time.DeltaTime / Period) % 1f;
        Transform.LocalScale = _rest * (1f + Amount * MathF.Sin(_phase * MathF.Tau));
    }
}

/// <summary>
/// Now and then a glint runs along the drawing it sits on (its parent's sprite), while the piece it belongs
/// to can still be moved: the eye goes to what the finger can move. Each piece keeps its own beat.
/// </summary>
public sealed class Glint : GameComponent
{
    /// <summary>Seconds between glints, and how long one takes to cross.</summary>
    public float Every = 3.5f, Sweep = 0.5f;
    private IPlayerPiece? _piece;
    private Rivulet.Engine.Rendering.SpriteRenderer? _spark, _along;
    private float _clock;

    protected override void Start()
    {
        _piece = SceneObject.GetComponentInParent<IPlayerPiece>();
        _spark = GetComponent<Rivulet.Engine.Rendering.SpriteRenderer>();
        _along = SceneObject.Parent?.GetComponent<Rivulet.Engine.Rendering.SpriteRenderer>();
        // Where the piece stands sets its beat, so pieces side by side do not glint together.
        var p = Transform.Position;
        _clock = (MathF.Abs(p.X * 0.37f + p.Y * 0.61f) % 1f) * Every;
    }

    protected override void Update()
    {
        if (_spark == null || _along == null) return;
        _clock = (_clock + Time.DeltaTime) % Every;
        bool on = _clock < Sweep && _piece is { CanMove: true };
        _spark.Visible = on;
        if (!on) return;
        float t = _clock / Sweep, reach = MathF.Max(0f, _along.Size.X * 0.5f - 0.15f);
        Transform.LocalPosition = new System.Numerics.Vector3(MathUtil.Lerp(-reach, reach, t), 0, 0);
        _spark.Color = _spark.Color.WithAlpha(MathF.Sin(MathF.PI * t));
    }
}
