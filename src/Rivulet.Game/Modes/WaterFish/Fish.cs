using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Content;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Modes.WaterFish;

/// <summary>
/// A fish of an aquarium. It picks a point of the swim area, eases up to speed on its way there and slows
/// as it arrives, then picks the next; heading back the other way it turns round (its body narrows and
/// widens again) rather than flipping, so it turns about at the glass. It tilts a little toward where it is
/// going, and now and then lets a bubble go. A fish with a leader keeps near the leader's goal: a shoal.
/// </summary>
public class Fish : GameComponent
{
    /// <summary>Its drawing: the body, markings and eye sprites of its species ("fish_round" draws
    /// "fish_round", "fish_round_marks" and "fish_round_eye").</summary>
    public string Species = "fish_round";
    public Color BodyColor = Color.FromBytes(0xFF, 0x9A, 0x3C), MarkColor = Color.White;
    /// <summary>Size of its drawing at scale 1 (world units).</summary>
    public Vector2 DrawSize = new(1.3f, 0.9f);
    /// <summary>A fish to keep near; <see cref="LeaderRadius"/> is how near.</summary>
    public Fish? Leader;
    [ContentRange(0, 20)] public float LeaderRadius = 1.6f;
    /// <summary>Size and speed (world units a second) are drawn from these ranges.</summary>
    public Vector2 ScaleRange = new(1f, 1f), SpeedRange = new(0.8f, 1.4f);
    /// <summary>Each new goal is at least this far (0: anywhere), and mostly within <see cref="MaxClimb"/> degrees of level.</summary>
    [ContentRange(0, 50)] public float MinTravel = 2f;
    [ContentRange(0, 90)] public float MaxClimb = 35f;
    /// <summary>The tilt toward the heading: how far (degrees) and how fast (degrees a second).</summary>
    [ContentRange(0, 90)] public float TiltLimit = 18f;
    [ContentRange(0, 720)] public float TiltSpeed = 40f;
    [ContentRange(0, 1)] public float BubbleChance = 0.08f;
    /// <summary>Its drawing order (the aquarium's things lie between 1 and 60).</summary>
    public int Order = 20;

    public const float TurnSeconds = 0.35f;

    [NonSerialized] public bool IsLock = true;
    [NonSerialized] public Vector2 Target;
    [NonSerialized] public float Speed = 1f;
    [NonSerialized] public Vector2 Velocity;
    /// <summary>+1 facing right, -1 left; <see cref="Turn"/> runs from one to the other.</summary>
    [NonSerialized] public float Facing = 1f, Turn = 1f;
    [NonSerialized] public float Tilt, TiltTarget;
    [NonSerialized] public Vector2 AreaMin = new(-5, -2), AreaMax = new(5, 2);
    /// <summary>Goals reached so far (what tests look at).</summary>
    [NonSerialized] public int GoalsReached;
    [NonSerialized] public bool WasSetUp;
    protected float BaseScale = 1f;
    private float _wiggle;
    private SpriteRenderer? _body, _marks, _eye;

    protected GameRandom Random => Game.Random;

    public virtual void OnStart(Aquarium aquarium)
    {
        AreaMin = aquarium.SwimMin;
        AreaMax = aquarium.SwimMax;
        BaseScale = Random.Range(ScaleRange.X, ScaleRange.Y);
        var start = Leader is { WasSetUp: true } leader && Random.Value > 0.25f
            ? Clamp(leader.Position + RandomSquare(LeaderRadius))
            : RandomPoint();
        Transform.LocalPosition = new Vector3(start, Transform.LocalPosition.Z);
        MakeDrawing();
        Velocity = Vector2.Zero;
        PickTarget();
        Turn = Facing;
        Apply();
        WasSetUp = true;
        Lock();
    }

    public virtual void OnClear() { }

    public Vector2 Position => Transform.LocalPosition.XY();

    public virtual void Lock()
    {
        IsLock = true;
        SceneObject.SetActive(false);
    }

    /// <summary>Comes out; with a little splash unless <paramref name="quiet"/> (an aquarium built before).</summary>
    public virtual void Unlock(bool quiet)
    {
        if (!IsLock) return;
        IsLock = false;
        SceneObject.SetActive(true);
        if (!quiet) Game.Effects?.PlayFishActive(Transform.Position);
    }

    private void MakeDrawing()
    {
        if (_body != null) return;
        _body = Part("Body", Species, BodyColor, 0);
        _marks = Part("Marks", Species + "_marks", MarkColor, 1);
        _eye = Part("Eye", Species + "_eye", Color.White, 2);
    }

    private SpriteRenderer Part(string name, string sprite, Color color, int order)
    {
        var o = SceneObject.Find(name) ?? Scene.CreateObject(name, SceneObject);
        return o.GetComponent<SpriteRenderer>() ?? o.AddComponent<SpriteRenderer>(r => { r.SpriteId = sprite; r.Color = color; r.Size = DrawSize; r.SortingOrder = Order + order; });
    }

    protected override void Update()
    {
        if (IsLock) return;
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        var to = Target - Position;
        float distance = to.Length();
        if (distance * distance > 0.1f)
        {
            // Ease in from rest and out toward the goal: the wanted speed falls off over the last stretch,
            // and the fish takes a moment to reach whatever it wants.
            float wanted = Speed * Math.Min(1f, distance / 1.5f);
            var desired = to / distance * wanted;
            Velocity += (desired - Velocity) * Math.Min(1f, 2.5f * dt);
            var p = Position + Velocity * dt;
            Transform.LocalPosition = new Vector3(Clamp(p), Transform.LocalPosition.Z);
        }
        else
        {
            GoalsReached++;
            PickTarget();
            if (Random.Value <= BubbleChance) Game.Effects?.PlayFishBubble(Transform.Position + new Vector3(0.5f * Facing * BaseScale, 0.1f, 0));
        }
        // Turning round: the body narrows through edge-on and widens the other way.
        if (Turn != Facing) Turn = Facing > Turn ? Math.Min(Facing, Turn + 2f / TurnSeconds * dt) : Math.Max(Facing, Turn - 2f / TurnSeconds * dt);
        Tilt = MoveTowards(Tilt, TiltTarget, TiltSpeed * dt);
        _wiggle += dt * (4f + 3f * Velocity.Length());
        Apply();
    }

    private void Apply()
    {
        // Eased through the turn, so it slows into edge-on and out of it.
        float width = MathF.Sin(Turn * MathF.PI * 0.5f);
        float squash = 1f + 0.035f * MathF.Sin(_wiggle);
        Transform.LocalScale = new Vector3(BaseScale * width * squash, BaseScale / squash, 1);
        Transform.LocalRotation = Tilt * Facing + 2.5f * MathF.Sin(_wiggle * 0.5f);
    }

    /// <summary>Chooses the next goal: near the leader's for a shoal fish, else a point of the area far enough
    /// away and not too steep (a few tries, then whatever came: a small area never hangs the fish).</summary>
    public void PickTarget()
    {
        Vector2 target;
        if (Leader != null && Leader != this)
        {
            // Near the leader's goal, but not on it: a shoal keeps a little room between its fish.
            var offset = RandomSquare(LeaderRadius);
            float least = Math.Max(LeaderRadius * 0.6f, DrawSize.X * BaseScale * 0.8f);
            if (offset.LengthSquared() < least * least) offset = offset.LengthSquared() > 1e-6f ? Vector2.Normalize(offset) * least : new Vector2(least, 0);
            target = Clamp(Leader.Target + offset);
        }
        else
        {
            target = RandomPoint();
            for (int tries = 0; tries < 6; tries++)
            {
                var d = target - Position;
                bool farEnough = d.LengthSquared() >= MinTravel * MinTravel;
                float climb = MathF.Atan2(MathF.Abs(d.Y), MathF.Abs(d.X)) * MathUtil.Rad2Deg;
                if (farEnough && climb <= MaxClimb) break;
                target = RandomPoint();
            }
        }
        Target = target;
        Speed = Random.Range(SpeedRange.X, SpeedRange.Y);
        var heading = Target - Position;
        if (heading.X > 0.05f) Facing = 1f;
        else if (heading.X < -0.05f) Facing = -1f;
        float climbAngle = heading.LengthSquared() > 1e-6f ? MathF.Atan2(heading.Y, MathF.Abs(heading.X)) * MathUtil.Rad2Deg : 0f;
        TiltTarget = Math.Clamp(climbAngle, -TiltLimit, TiltLimit);
    }

    protected Vector2 RandomPoint() => new(Random.Range(AreaMin.X, AreaMax.X), Random.Range(AreaMin.Y, AreaMax.Y));
    private Vector2 RandomSquare(float r) => new(Random.Range(-r, r), Random.Range(-r, r));
    protected Vector2 Clamp(Vector2 p) => Vector2.Clamp(p, AreaMin, AreaMax);

    private static float MoveTowards(float from, float to, float step)
        => Math.Abs(to - from) <= step ? to : from + Math.Sign(to - from) * step;
}
