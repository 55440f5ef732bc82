/*
 * Carries a pooled drop of water through its life: OnCreate caches its parts once, Setup dresses
 * it for a spawner, and Active and Deactive bring it in and out of play. Update follows the shared
 * glow pulse, shows the trail at speed and, with BlendingColor set, mixes colours with neighbours.
 * Contact with black water or acid starts Turn, which fades the colour, changes the identity and
 * starts Spread; Spread starts Turn on neighbours not yet of that kind, so a change travels from
 * drop to drop. The isTransforming flags refuse a repeated start, and StopTransformations ends the
 * routines before reuse.
 */
using System.Collections;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game;

/// <summary>
/// One water particle: a small body with a circle collider, drawn by the liquid pass. Its kind is told by
/// its tag ("Water", "BlackWater", "Axit") and its colour by <see cref="water_ColorId"/>. Black water and
/// acid spread to the clean water they touch; acid and black water destroy each other. Particles are
/// lent by the registry and never destroyed while the game runs; pieces remove them with <see cref="Deactive"/>.
/// </summary>
public sealed class MetaballParticleClass : Component
{
    public const string water_Tag = "Water", blackWater_Tag = "BlackWater", axit_Tag = "Axit";
    /// <summary>
    /// Turn waits 0.01 s before each step, so a change to black water takes at least 20 x 0.01 =
    /// 0.2 s and one to acid at least 0.1 s.
    /// </summary>
    private const int BlackSteps = 20, AxitSteps = 10;
    private static readonly WaitForSeconds stepWait = new(0.01f);

    public int water_Type;
    public string water_ColorId = "";
    public Color fillColor = Color.White;
    public bool isBlackWater;
    public bool isAxit;
    public bool inUsed;
    public bool wasInit;
    public SceneObject? MObject;
    public int waterMask = 1 << GameLayers.Water;
    /// <summary>
    /// Compared with the squared speed, so 0.02 stands for a speed of about 0.14.
    /// </summary>
    public float trail_MinVel = 0.02f;
    public int breathFrames = 6;
    public bool BlendingColor;
    public float glow_Size = 1f;
    public float targetSize = 1.3f;
    /// <summary>
    /// The halo swings between glow_Color at pulse 0 and targetColor at pulse 1, with haloColor the
    /// present mix. SetColor derives all three from the drop's colour.
    /// </summary>
    public Color glow_Color, targetColor, haloColor;
    public float haloScale = 1f;
    public bool isTransformingToBlackWater;
    public bool isTransformingToAxit;
    /// <summary>Whether the motion trail shows (fast particles only).</summary>
    public bool trailVisible;

    [NonSerialized] private Rigidbody2D? body;
    [NonSerialized] private CircleCollider2D? circle;
    [NonSerialized] private LiquidParticle? drop;
    [NonSerialized] private TrailRenderer? trail;
    [NonSerialized] private Collider2D[] Contacts = new Collider2D[4];
    [NonSerialized] private Routine? colorToBlack, colorToAxit, spreadBlack, spreadAxit;
    [NonSerialized] private int breathCount;

    public Rigidbody2D? GetRigidbody2D() => body;
    public CircleCollider2D? GetCircleCollider2D() => circle;
    public LiquidParticle? GetSpriteRenderer() => drop;
    public TrailRenderer? GetTrailRenderer() => trail;
    public Transform GetTransform() => Transform;
    public Color GetWaterColor() => drop?.Color ?? fillColor;

    /// <summary>Once, when the registry makes the particle.</summary>
    public void OnCreate()
    {
        // The registry must add the components before this call, since they are looked up only
        // here.
        body = GetComponent<Rigidbody2D>();
        circle = GetComponent<CircleCollider2D>();
        drop = GetComponent<LiquidParticle>();
        trail = GetComponent<TrailRenderer>();
        Contacts = new Collider2D[4];
        MObject ??= SceneObject;
        wasInit = true;
        SceneObject.SetActive(false);
        inUsed = false;
        HideTrail();
    }

    /// <summary>
    /// Leaves the tag and the active state alone: the spawner sets the tag after this call and
    /// switches the drop on when it releases it.
    /// </summary>
    public void Setup(Vector3 pos, Vector3 scale, int water_Type, string water_ColorId, Color color, bool isBlackWater, bool isAxit)
    {
        Transform.Position = pos;
        Transform.LocalScale = scale;
        circle?.Rebuild();
        fillColor = color;
        if (body != null) body.Velocity = Vector2.Zero;
        this.water_Type = water_Type;
        this.water_ColorId = water_ColorId;
        inUsed = true;
        SetColor(color);
        this.isBlackWater = isBlackWater;
        this.isAxit = isAxit;
        StopTransformations();
        HideTrail();
    }

    public bool Active
    {
        get => SceneObject.ActiveSelf;
        set
        {
            (MObject ?? SceneObject).SetActive(value);
            // Cleared on switching on as well as off: the spawner moves the drop to its nozzle
            // first, and points left at the old place would draw a streak across the level.
            HideTrail();
            if (!value && body != null) body.Velocity = Vector2.Zero;
        }
    }

    /// <summary>
    /// Also false when a parent is switched off, unlike Active, which reads only the object's own
    /// switch. Spawners use this one to find drops they can emit again.
    /// </summary>
    public bool IsActive() => SceneObject.ActiveInHierarchy;

    /// <summary>Out of play; still lent to its spawner, which may emit it again.</summary>
    public void Deactive()
    {
        StopRoutine(spreadBlack);
        SceneObject.SetActive(false);
    }

    // ---- per frame -------------------------------------------------------------------------
    protected override void Update()
    {
        float p = Water2D_ObjectManager.GetGlowPercent();
        haloScale = MathUtil.LerpUnclamped(glow_Size, targetSize, p);
        // During a change SetColor sets haloColor at every step, so the pulse leaves it alone.
        if (!isTransformingToBlackWater && !isTransformingToAxit) haloColor = Color.Lerp(glow_Color, targetColor, p);
        if (body == null) return;

        float speed2 = body.Velocity.LengthSquared();
        if (speed2 >= trail_MinVel)
        {
            if (!trailVisible) ShowTrail();
            Water2D_ObjectManager.WaterMovement_();
        }
        else if (trailVisible) HideTrail();

        if (BlendingColor) Blend(speed2);
    }

    private void Blend(float speed2)
    {
        // With breathFrames at 6, six calls only count and the seventh does the physics query,
        // which keeps its cost down.
        if (breathCount < breathFrames) { breathCount++; return; }
        breathCount = 0;
        if (speed2 < 0.000001f || drop == null || circle == null) return;
        int n = Scene.Physics.OverlapCircleNonAlloc(body!.Position, 0.3f * circle.Radius, Contacts, 1 << SceneObject.Layer);
        for (int i = 0; i < n; i++)
        {
            var other = Contacts[i];
            if (other.SceneObject == SceneObject || !other.SceneObject.ActiveInHierarchy) continue;
            if (other.SceneObject.GetComponent<LiquidParticle>() is not { } od) continue;
            // A neighbour of equal colour ends the scan, so any contacts after it wait for a later
            // pass.
            if (od.Color == drop.Color) break;
            // The second mix uses the colour just changed: channels 0 and 1 become 0.025 and then
            // about 0.9756. fillColor is untouched, so blending alone does not make the spawner
            // treat the drop as spoiled.
            drop.Color = Color.Lerp(drop.Color, od.Color, 0.025f);
            od.Color = Color.Lerp(od.Color, drop.Color, 0.025f);
        }
        Array.Clear(Contacts);
    }

    // ---- contacts --------------------------------------------------------------------------
    protected override void OnCollisionEnter2D(in Collision2D collision)
    {
        if (!isBlackWater && !isAxit) return; // clean water changes nothing it touches
        var other = collision.SceneObject;
        if (other.GetComponent<MetaballParticleClass>() is not { } o) return;
        // A drop in mid-change still has the Water tag; the isTransforming flag checked in the
        // called method turns the repeat away.
        if (isBlackWater && other.Tag == water_Tag && !o.isBlackWater) o.TransformToBlackWater(this);
        else if (isAxit && other.Tag == water_Tag && !o.isAxit) o.TransformToAxit(this);
        else if (isAxit && other.Tag == blackWater_Tag && o.IsActive() && IsActive())
        {
            // Only the acid drop's callback acts, so a pair is handled once. Because both must be
            // active, an acid drop touching two black ones destroys just one: it is already off at
            // the second contact.
            EffectManager.instance?.Play_BlackWaterDestroy(collision.Point.ToVector3());
            o.Deactive();
            Deactive();
        }
    }

    // ---- transformations -------------------------------------------------------------------
    public void TransformToBlackWater(MetaballParticleClass source)
    {
        if (isTransformingToBlackWater || !IsActive()) return;
        colorToBlack = StartRoutine(Turn(source.fillColor, source.water_ColorId, toBlack: true));
    }

    public void TransformToAxit(MetaballParticleClass source)
    {
        if (isTransformingToAxit || !IsActive()) return;
        colorToAxit = StartRoutine(Turn(source.fillColor, source.water_ColorId, toBlack: false));
    }

    private IEnumerator Turn(Color target, string targetId, bool toBlack)
    {
        var start = fillColor;
        int steps = toBlack ? BlackSteps : AxitSteps;
        if (toBlack) isTransformingToBlackWater = true; else isTransformingToAxit = true;
        for (int i = 0; i < steps; i++)
        {
            // With 20 steps the fraction runs from 0/19 to 19/19, so the last step lands on the
            // target. A step count of 1 would give 0/0.
            var c = Color.Lerp(start, target, (float)i / (steps - 1));
            yield return stepWait;
            SetColor(c);
        }
        if (toBlack)
        {
            isBlackWater = true;
            GameController.instance?.OnWaterTransformToBlackWater(this); // still of its old colour: its tank counts it lost
            SceneObject.Tag = blackWater_Tag;
        }
        else
        {
            isAxit = true;
            // Called before the tag, colour id and fillColor change, so the controller can still
            // read the old ones.
            GameController.instance?.OnWaterTransformToAxit(this);
            SceneObject.Tag = axit_Tag;
        }
        water_ColorId = targetId;
        // Changed only when the fade is complete. The spawner compares fillColor with its own
        // FillColor to see that a drop needs a fresh Setup before it leaves again.
        fillColor = target;
        SetColor(target);
        if (toBlack)
        {
            StopRoutine(spreadBlack);
            if (IsActive()) spreadBlack = StartRoutine(Spread(true));
            isTransformingToBlackWater = false;
        }
        else
        {
            StopRoutine(spreadAxit);
            if (IsActive()) spreadAxit = StartRoutine(Spread(false));
            isTransformingToAxit = false;
        }
    }

    [NonSerialized] private Collider2D[]? spreadBuffer;

    /// <summary>After a change, every clean particle within touching distance follows.</summary>
    private IEnumerator Spread(bool toBlack)
    {
        yield return null;
        if (body == null || circle == null) yield break;
        spreadBuffer ??= new Collider2D[32];
        // The buffer takes 32 colliders, so one pass reaches no more than that. The query can find
        // this drop too, which is why the loop skips it.
        int n = Scene.Physics.OverlapCircleNonAlloc(body.Position, circle.Radius * Transform.LossyScale.X, spreadBuffer, waterMask);
        for (int i = 0; i < n; i++)
        {
            var o = spreadBuffer[i].SceneObject.GetComponent<MetaballParticleClass>();
            // The buffer lives as long as the drop, so entries are cleared to keep no hold on
            // colliders.
            spreadBuffer[i] = null!;
            if (o == null || o == this) continue;
            if (toBlack && !o.isBlackWater) o.TransformToBlackWater(this);
            else if (!toBlack && !o.isAxit) o.TransformToAxit(this);
        }
    }

    /// <summary>An instant change of identity (the colour transformer); cancels running transformations.</summary>
    public void Transformer(Color fillColor, string colorID, bool isBlackWater, bool isAxit)
    {
        // Must come first: a Turn left running would later overwrite the new id, tag and colour
        // with its own target.
        StopTransformations();
        water_ColorId = colorID;
        this.isBlackWater = isBlackWater;
        this.isAxit = isAxit;
        SceneObject.Tag = isBlackWater ? blackWater_Tag : isAxit ? axit_Tag : water_Tag;
        SetColor(fillColor);
        // The drop shows the colour as given, while the stored one gets alpha 175/255, about 0.69.
        // The stored colour is what Turn passes on to drops this one changes.
        this.fillColor = fillColor.WithAlpha(175f / 255f);
    }

    internal void StopTransformations()
    {
        StopRoutine(colorToBlack); StopRoutine(colorToAxit); StopRoutine(spreadBlack); StopRoutine(spreadAxit);
        colorToBlack = colorToAxit = spreadBlack = spreadAxit = null;
        // A stopped Turn never reaches its own reset, and a flag left set would make the drop
        // refuse every later change of that kind.
        isTransformingToBlackWater = isTransformingToAxit = false;
    }

    /// <summary>The drop's colour and the halo colours derived from it.</summary>
    internal void SetColor(Color c)
    {
        if (drop != null) drop.Color = c;
        if (trail != null) { trail.StartColor = c.WithAlpha(0.8f); trail.EndColor = c.WithAlpha(0f); }
        // A channel of 0 in the drop's colour gives 0.25 in targetColor and 0.925 in glow_Color,
        // so the halo is paler than the drop and nearly white at the low end of the pulse.
        targetColor = Color.Lerp(Color.White, c, 0.75f).WithAlpha(0.66f);
        glow_Color = Color.Lerp(Color.White, targetColor, 0.1f).WithAlpha(0.25f);
        haloColor = targetColor;
    }

    internal void HideTrail()
    {
        trailVisible = false;
        if (trail == null) return;
        trail.Emitting = false;
        trail.Clear();
    }

    private void ShowTrail()
    {
        trailVisible = true;
        if (trail == null) return;
        // Old points go before emission starts, or the new trail would be joined to where the last
        // one ended.
        trail.Clear();
        trail.Emitting = true;
    }
}
