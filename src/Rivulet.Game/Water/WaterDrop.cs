using System.Collections;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Water;

/// <summary>
/// One water particle: a small body with a circle collider, drawn by the liquid pass. Its kind is told by
/// its tag ("Water", "BlackWater", "Acid") and its colour by <see cref="ColorId"/>. Black water and
/// acid spread to the clean water they touch; acid and black water destroy each other. Particles are
/// lent by the registry and never destroyed while the game runs; pieces remove them with <see cref="Deactivate"/>.
/// </summary>
public sealed class WaterDrop : GameComponent
{
    public const string CleanTag = "Water", BlackTag = "BlackWater", AcidTag = "Acid";
    /// <summary>
    /// Number of fade steps, each after a 0.01 s wait: nominally 0.2 s to turn black and 0.1 s to
    /// turn to acid.
    /// </summary>
    private const int BlackSteps = 20, AcidSteps = 10;
    private static readonly WaitForSeconds _stepWait = new(0.01f);

    public int TypeIndex;
    public string ColorId = "";
    public Color FillColor = Color.White;
    public bool IsBlack;
    public bool IsAcid;
    public bool InUse;
    public bool Started;
    public SceneObject? RootObject;
    public int WaterMask = 1 << GameLayers.Water;
    /// <summary>
    /// Compared with the squared speed, so 0.02 stands for about 0.14 units per second.
    /// </summary>
    public float TrailMinSpeed = 0.02f;
    /// <summary>
    /// Calls to Blend that are skipped between two that work: with 6, each seventh call mixes.
    /// </summary>
    public int BreathFrames = 6;
    public bool Blends;
    public float GlowSize = 1f;
    public float TargetSize = 1.3f;
    public Color GlowColor, TargetColor, HaloColor;
    public float HaloScale = 1f;
    public bool IsTurningBlack;
    public bool IsTurningAcid;
    /// <summary>Whether the motion trail shows (fast particles only).</summary>
    public bool TrailVisible;

    [NonSerialized] private Rigidbody2D? _body;
    [NonSerialized] private CircleCollider2D? _circle;
    [NonSerialized] private LiquidParticle? _drop;
    [NonSerialized] private TrailRenderer? _trail;
    [NonSerialized] private Collider2D[] _contacts = new Collider2D[4];
    [NonSerialized] private Routine? _colorToBlack, _colorToAcid, _spreadBlack, _spreadAcid;
    [NonSerialized] private int _breathCount;
    // Every drop asks for the pool twice a frame: two lookups in the scene's singletons each time otherwise.
    [NonSerialized] private DropRegistry? _registry;
    private DropRegistry? Registry => _registry ??= Game.Drops;

    public Rigidbody2D? GetRigidbody2D() => _body;
    public CircleCollider2D? GetCircleCollider2D() => _circle;
    public LiquidParticle? GetLiquid() => _drop;
    public TrailRenderer? GetTrailRenderer() => _trail;
    public Transform GetTransform() => Transform;
    /// <summary>
    /// The colour being drawn, which differs from FillColor during a fade or after blending with
    /// neighbours.
    /// </summary>
    public Color GetWaterColor() => _drop?.Color ?? FillColor;

    /// <summary>Once, when the registry makes the particle.</summary>
    public void OnCreate()
    {
        _body = GetComponent<Rigidbody2D>();
        _circle = GetComponent<CircleCollider2D>();
        _drop = GetComponent<LiquidParticle>();
        _trail = GetComponent<TrailRenderer>();
        _contacts = new Collider2D[4];
        RootObject ??= SceneObject;
        Started = true;
        SceneObject.SetActive(false);
        InUse = false;
        HideTrail();
    }

    public void Setup(Vector3 pos, Vector3 scale, int waterType, string waterColorId, Color color, bool isBlackWater, bool isAcid)
    {
        Transform.Position = pos;
        Transform.LocalScale = scale;
        // Comes after the new scale is set, because the collider's radius is local and its world
        // size depends on that scale.
        _circle?.Rebuild();
        FillColor = color;
        if (_body != null) _body.Velocity = Vector2.Zero;
        this.TypeIndex = waterType;
        this.ColorId = waterColorId;
        InUse = true;
        SetColor(color);
        this.IsBlack = isBlackWater;
        this.IsAcid = isAcid;
        // Reads IsBlack and IsAcid, so it has to follow their assignment.
        WatchTouches();
        // A fade left from the drop's previous use would otherwise go on and overwrite the new
        // colour and kind.
        StopTransformations();
        HideTrail();
    }

    public bool Active
    {
        get => SceneObject.ActiveSelf;
        set
        {
            (RootObject ?? SceneObject).SetActive(value);
            HideTrail();
            // Velocity is cleared only on the way out, so a drop does not come back with its old
            // motion.
            if (!value && _body != null) _body.Velocity = Vector2.Zero;
        }
    }

    public bool IsActive() => SceneObject.ActiveInHierarchy;

    /// <summary>Out of play; still lent to its spawner, which may emit it again.</summary>
    public void Deactivate()
    {
        StopRoutine(_spreadBlack);
        SceneObject.SetActive(false);
    }

    // ---- per frame -------------------------------------------------------------------------
    protected override void Update()
    {
        float p = Registry?.GlowPercent ?? 1f;
        HaloScale = MathUtil.LerpUnclamped(GlowSize, TargetSize, p);
        if (!IsTurningBlack && !IsTurningAcid) HaloColor = Color.Lerp(GlowColor, TargetColor, p);
        if (_body == null) return;

        float speed2 = _body.Velocity.LengthSquared();
        if (speed2 >= TrailMinSpeed)
        {
            if (!TrailVisible) ShowTrail();
            Registry?.WaterMovement();
        }
        else if (TrailVisible) HideTrail();

        if (Blends) Blend(speed2);
    }

    /// <summary>
    /// Mixes only the drawn colours of the liquid particles. FillColor stays as it was, so
    /// WaterReactive does not take a blended drop for a spoiled one.
    /// </summary>
    private void Blend(float speed2)
    {
        if (_breathCount < BreathFrames) { _breathCount++; return; }
        _breathCount = 0;
        // Below a squared speed of 0.000001, or 0.001 units per second, a drop counts as resting
        // and starts no mixing.
        if (speed2 < 0.000001f || _drop == null || _circle == null) return;
        int n = Scene.Physics.OverlapCircleNonAlloc(_body!.Position, 0.3f * _circle.Radius, _contacts, 1 << SceneObject.Layer);
        for (int i = 0; i < n; i++)
        {
            var other = _contacts[i];
            if (other.SceneObject == SceneObject || !other.SceneObject.ActiveInHierarchy) continue;
            if (other.SceneObject.GetComponent<LiquidParticle>() is not { } od) continue;
            // A neighbour of exactly the same colour ends the whole pass, not just its own turn.
            if (od.Color == _drop.Color) break;
            _drop.Color = Color.Lerp(_drop.Color, od.Color, 0.025f);
            // Uses this drop's already shifted colour: channels 0 and 1 become 0.025 and about
            // 0.9756, so the exchange is not quite symmetric.
            od.Color = Color.Lerp(od.Color, _drop.Color, 0.025f);
        }
        Array.Clear(_contacts);
    }

    // ---- contacts --------------------------------------------------------------------------
    // Grain-like drops meet in the solid solver; liquid ones through the fluid's neighbour grid (Touch).
    protected override void OnCollisionEnter2D(in Collision2D collision)
    {
        if (collision.SceneObject.GetComponent<WaterDrop>() is { } o) Touch(o, collision.Point);
    }

    /// <summary>Black water and acid act on the drops they touch, so the fluid reports their neighbours.</summary>
    private void WatchTouches()
    {
        // Must be called again whenever the flags change, as Setup, Turn and Dye do; passing false
        // ends the reports for a clean drop.
        if (_body != null) Scene.Physics.Fluid.Watch(_body, IsBlack || IsAcid);
    }

    /// <summary>This drop met another: black water and acid spread to clean water, and destroy each other.</summary>
    public void Touch(WaterDrop o, Vector2 point)
    {
        if (!IsBlack && !IsAcid) return; // clean water changes nothing it touches
        var other = o.SceneObject;
        if (IsBlack && other.Tag == CleanTag && !o.IsBlack) o.TransformToBlackWater(this);
        else if (IsAcid && other.Tag == CleanTag && !o.IsAcid) o.TransformToAcid(this);
        else if (IsAcid && other.Tag == BlackTag && o.IsActive() && IsActive())
        {
            // Only the acid drop's call gets here, and it needs both drops active, so a pair
            // reported from both sides plays the effect once.
            Game.Effects?.PlayBlackWaterDestroy(point.ToVector3());
            o.Deactivate();
            Deactivate();
        }
    }

    // ---- transformations -------------------------------------------------------------------
    public void TransformToBlackWater(WaterDrop source)
    {
        // Contacts repeat while drops touch; without this check each one would start another fade.
        if (IsTurningBlack || !IsActive()) return;
        _colorToBlack = StartRoutine(Turn(source.FillColor, source.ColorId, toBlack: true));
    }

    public void TransformToAcid(WaterDrop source)
    {
        if (IsTurningAcid || !IsActive()) return;
        _colorToAcid = StartRoutine(Turn(source.FillColor, source.ColorId, toBlack: false));
    }

    private IEnumerator Turn(Color target, string targetId, bool toBlack)
    {
        var start = FillColor;
        int steps = toBlack ? BlackSteps : AcidSteps;
        if (toBlack) IsTurningBlack = true; else IsTurningAcid = true;
        for (int i = 0; i < steps; i++)
        {
            // Dividing by steps - 1 makes the last step land on the target: with 20 steps, i = 0
            // gives 0 and i = 19 gives 1.
            var c = Color.Lerp(start, target, (float)i / (steps - 1));
            yield return _stepWait;
            SetColor(c);
        }
        if (toBlack)
        {
            IsBlack = true;
            // The flag is already new at this call, while the tag, ColorId and FillColor are still
            // the old ones.
            Game.Controller?.OnWaterDestroy(this); // still of its old colour: its tank counts it lost
            SceneObject.Tag = BlackTag;
        }
        else
        {
            IsAcid = true;
            Game.Controller?.OnWaterDestroy(this);
            SceneObject.Tag = AcidTag;
        }
        WatchTouches();
        ColorId = targetId;
        // Left unchanged until the fade is over. From here on the difference from the spawner's
        // colour is what makes WaterReactive dress the drop anew; before that, the turning flags
        // do it.
        FillColor = target;
        SetColor(target);
        if (toBlack)
        {
            StopRoutine(_spreadBlack);
            if (IsActive()) _spreadBlack = StartRoutine(Spread(true));
            IsTurningBlack = false;
        }
        else
        {
            StopRoutine(_spreadAcid);
            if (IsActive()) _spreadAcid = StartRoutine(Spread(false));
            IsTurningAcid = false;
        }
    }

    /// <summary>
    /// Made on the first spread, so a drop that never changes carries no 32-slot array.
    /// </summary>
    [NonSerialized] private Collider2D[]? _spreadBuffer;

    /// <summary>After a change, every clean particle within touching distance follows.</summary>
    private IEnumerator Spread(bool toBlack)
    {
        yield return null;
        if (_body == null || _circle == null) yield break;
        _spreadBuffer ??= new Collider2D[32];
        // The local radius times the world scale: 0.25 at scale 0.45 searches about 0.11 units
        // around the centre. One pass handles at most 32 colliders.
        int n = Scene.Physics.OverlapCircleNonAlloc(_body.Position, _circle.Radius * Transform.LossyScale.X, _spreadBuffer, WaterMask);
        for (int i = 0; i < n; i++)
        {
            var o = _spreadBuffer[i].SceneObject.GetComponent<WaterDrop>();
            // Emptied as it is read, so the kept buffer holds no references to colliders between
            // spreads.
            _spreadBuffer[i] = null!;
            if (o == null || o == this) continue;
            if (toBlack && !o.IsBlack) o.TransformToBlackWater(this);
            else if (!toBlack && !o.IsAcid) o.TransformToAcid(this);
        }
    }

    /// <summary>An instant change of identity (the colour transformer); cancels running transformations.</summary>
    public void Dye(Color fillColor, string colorID, bool isBlackWater, bool isAcid)
    {
        // Comes first, so that no running fade can later overwrite the dyed colour and identity.
        StopTransformations();
        ColorId = colorID;
        this.IsBlack = isBlackWater;
        this.IsAcid = isAcid;
        WatchTouches();
        // Black wins if both flags are set, the same order as in the spawner's SetupParticles.
        SceneObject.Tag = isBlackWater ? BlackTag : isAcid ? AcidTag : CleanTag;
        SetColor(fillColor);
        this.FillColor = fillColor.WithAlpha(175f / 255f);
    }

    internal void StopTransformations()
    {
        StopRoutine(_colorToBlack); StopRoutine(_colorToAcid); StopRoutine(_spreadBlack); StopRoutine(_spreadAcid);
        _colorToBlack = _colorToAcid = _spreadBlack = _spreadAcid = null;
        // A stopped Turn never reaches the lines that clear these flags, and a flag left set would
        // make the drop refuse every later change of that kind.
        IsTurningBlack = IsTurningAcid = false;
    }

    /// <summary>The drop's colour and the halo colours derived from it.</summary>
    internal void SetColor(Color c)
    {
        if (_drop != null) _drop.Color = c;
        if (_trail != null) { _trail.StartColor = c.WithAlpha(0.8f); _trail.EndColor = c.WithAlpha(0f); }
        // For a channel at 0, TargetColor gets 0.25 and GlowColor, derived from it, 0.925.
        // FillColor is not touched here; callers set it themselves.
        TargetColor = Color.Lerp(Color.White, c, 0.75f).WithAlpha(0.66f);
        GlowColor = Color.Lerp(Color.White, TargetColor, 0.1f).WithAlpha(0.25f);
        HaloColor = TargetColor;
    }

    internal void HideTrail()
    {
        TrailVisible = false;
        if (_trail == null) return;
        _trail.Emitting = false;
        // Drops the points already drawn, so a drop placed elsewhere leaves no streak from its old
        // position.
        _trail.Clear();
    }

    private void ShowTrail()
    {
        // Set even without a trail renderer, so Update calls this once per speed-up and not on
        // each fast frame.
        TrailVisible = true;
        if (_trail == null) return;
        _trail.Clear();
        _trail.Emitting = true;
    }
}
