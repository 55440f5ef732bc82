/*
 * Makes level pieces react to the drops that reach them: a fire, a grinder, the edge of play,
 * lasers, an acid-eaten plate and a chest key. Triggers, collisions and the laser's raycast all
 * pass what they hit through DropHits.Particle, which yields a drop that is still active, or null.
 * The piece then plays its effect and usually deactivates the drop, so a later contact doesn't
 * count it again. Losses reach the game controller through DropHits.ReportLoss, a separate call
 * because not every destroyed drop is reported. TimedLaser reuses Laser's Fire but decides itself
 * when to call it.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Content;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Pieces;

/// <summary>What the hazards share: telling particles apart and destroying them with the right effect.</summary>
internal static class DropHits
{
    /// <summary>
    /// Returns null for a collider without a WaterDrop and, unless active is false, for a drop
    /// already deactivated. That second test stops two pieces touched in the same step from both
    /// counting one drop.
    /// </summary>
    public static WaterDrop? Particle(Collider2D c, bool active = true)
        => c.SceneObject.GetComponent<WaterDrop>() is { } p && (!active || p.IsActive()) ? p : null;

    /// <summary>The destroy effect of the particle's kind at <paramref name="at"/>, then the particle goes.</summary>
    public static void Destroy(WaterDrop p, Vector3 at)
    {
        var fx = GameState.Of(p.Scene).Effects;
        switch (p.Tag)
        {
            case WaterDrop.BlackTag: fx?.PlayBlackWaterDestroy(at); break;
            case WaterDrop.AcidTag: fx?.PlayAcidDestroy(at); break;
            default: fx?.PlayWaterDestroy(at, p.GetWaterColor()); break;
        }
        p.Deactivate();
    }

    /// <summary>
    /// Kept apart from Destroy so the caller chooses: the laser reports only clean drops, the
    /// bounds report each one they take.
    /// </summary>
    public static void ReportLoss(WaterDrop p) => GameState.Of(p.Scene).Controller?.OnWaterDestroy(p);
}

/// <summary>A fire that clean water puts out; black water feeds it (up to a ceiling); acid just burns away.</summary>
public sealed class FireHazard : GameComponent
{
    public ParticleEmitter? FireParticles, LightParticles;
    [ContentRange(1, Level.MaxDrops)] public int DropsToPutOut = 10;
    [ContentRange(1, Level.MaxDrops)] public int MostDropsToPutOut = 20;
    public Color StartColor = new(1f, 0.6f, 0.15f), EndColor = new(0.75f, 0.25f, 0.9f);
    public bool IsOut;
    public int DropsTaken;
    public int DropsNeeded = 10;
    public float FireParticlesRateOverTime = 1f;
    public float LightParticlesRateMax = 1f;
    /// <summary>The picture of an out fire, in place of the flame.</summary>
    public string OutSprite = "embers";
    /// <summary>
    /// Emitter rates and flame picture as the level set them, read once in Start. Refresh scales
    /// from these and not from the current values, so repeated calls don't compound the shrinking.
    /// </summary>
    [NonSerialized] private float _flameRate, _glowRate;
    [NonSerialized] private SpriteRenderer? _flame;
    [NonSerialized] private Vector2 _flameSize;
    [NonSerialized] private string _flameSprite = "";

    protected override void Start()
    {
        DropsNeeded = DropsToPutOut;
        _flameRate = FireParticles?.RateOverTime ?? 0;
        _glowRate = LightParticles?.RateOverTime ?? 0;
        _flame = GetComponent<SpriteRenderer>();
        if (_flame != null) { _flameSize = _flame.Size; _flameSprite = _flame.SpriteId; }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (IsOut || DropHits.Particle(other) is not { } p) return;
        switch (p.Tag)
        {
            case WaterDrop.CleanTag:
                Game.Effects?.PlayWaterCollect(p.Transform.Position, p.GetWaterColor());
                Game.Effects?.PlayFireExtinguish(p.Transform.Position);
                p.Deactivate();
                Game.Sounds?.Play(Cue.WaterDrop);
                DropsTaken++;
                if (DropsTaken >= DropsNeeded)
                {
                    // Pinned to the requirement so the share in Refresh comes out at exactly zero,
                    // the value that stops the emitters.
                    DropsTaken = DropsNeeded;
                    IsOut = true;
                    Game.Missions?.Advance(DailyMissionType.PutOutFires, 1);
                }
                Refresh();
                DropHits.ReportLoss(p);
                break;
            case WaterDrop.BlackTag:
                Game.Effects?.PlayFireGrow(Transform.Position);
                p.Deactivate();
                // Black water raises the requirement and leaves the drops taken alone. With 4 of
                // 10 taken, one black drop makes it 4 of 11, so the fire grows from 0.6 to about
                // 0.64 of full strength.
                DropsNeeded = Math.Min(DropsNeeded + 1, MostDropsToPutOut);
                Refresh();
                break;
            case WaterDrop.AcidTag:
                Game.Effects?.PlayAcidDestroy(Transform.Position);
                p.Deactivate();
                break;
        }
    }

    /// <summary>Flames die down with every drop that reaches them and go out at the requirement.</summary>
    private void Refresh()
    {
        // The share of the fire still burning: 1 untouched, 0 out. At 4 of 10 drops it is 0.6, so
        // the picture below is drawn at 0.45 + 0.55 * 0.6 = 0.78 of its size.
        float r = Math.Max(1f - (float)DropsTaken / DropsNeeded, 0f);
        float flame = FireParticlesRateOverTime * r, glow = LightParticlesRateMax * r;
        // A multiplier landing between 8 and 8.125 is replaced by 7.5. The default multipliers of
        // 1 never get there, as the share is at most 1.
        if (flame is >= 8f and <= 8.125f) flame = 7.5f;
        if (glow is >= 8f and <= 8.125f) glow = 7.5f;
        if (FireParticles != null) { FireParticles.RateOverTime = _flameRate * flame; if (r == 0) FireParticles.Stop(); }
        if (LightParticles != null) { LightParticles.RateOverTime = _glowRate * glow; if (r == 0) LightParticles.Stop(); }
        // The flame picture dies down with the particles; an out fire leaves its embers.
        if (_flame != null)
        {
            _flame.SpriteId = IsOut ? OutSprite : _flameSprite;
            // A live flame never shrinks below 0.45 of its size, so it stays visible until the
            // last drop; the embers get the full size back.
            _flame.Size = IsOut ? _flameSize : _flameSize * (0.45f + 0.55f * r);
        }
        // Only a fire whose ceiling differs from its starting requirement is recoloured; otherwise
        // the emitter keeps the colours the level gave it.
        if (MostDropsToPutOut != DropsToPutOut && FireParticles != null)
            FireParticles.StartColors = [DropsNeeded > DropsToPutOut ? EndColor : StartColor];
    }

    public Color FlameColor => FireParticles?.StartColors is [var c, ..] ? c : StartColor;
}

/// <summary>A grinder: every drop that gets in is gone.</summary>
public sealed class FanZone : GameComponent
{

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (DropHits.Particle(other) is not { } p) return;
        Game.Effects?.PlayWaterCollect(p.Transform.Position, p.GetWaterColor());
        p.Deactivate();
        Game.Sounds?.Play(Cue.FanChop);
        DropHits.ReportLoss(p);
    }
}

/// <summary>Whatever leaves the play area is destroyed (not while the camera is still zooming in).</summary>
public sealed class OutOfBounds : GameComponent
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if ((Game.Zoom?.Zooming == true) || DropHits.Particle(other) is not { } p) return;
        DropHits.Destroy(p, p.Transform.Position);
        DropHits.ReportLoss(p);
    }
}

/// <summary>A beam along the laser's right axis, stopped by ground, burning every drop on it each physics step.</summary>
public class Laser : GameComponent
{
    public const string MineTag = "Mine";
    public LineRenderer? Beam;
    public ParticleEmitter? LaserInteractionPS;
    public int GroundMask = 1 << GameLayers.Ground;
    public int WaterMask = 1 << GameLayers.Water;
    public float Reach;
    /// <summary>
    /// Reused for each cast, so firing allocates no hit array. At most 64 hits are handled per
    /// call; drops beyond that wait for the next one.
    /// </summary>
    [NonSerialized] private readonly RaycastHit2D[] _hits = new RaycastHit2D[64];
    [NonSerialized] private readonly Vector2[] _beam = new Vector2[2];

    protected override void FixedUpdate() => Fire();

    protected void Fire()
    {
        var physics = Scene.Physics;
        var from = Transform.Position.XY();
        var dir = Transform.Right;
        var block = physics.Raycast(from, dir, 100f, GroundMask);
        Vector2 end;
        if (block)
        {
            end = block.Point;
            // The water cast below is cut to this length, so ground shields the drops behind it:
            // with ground 7 units away, a drop at 8 is spared.
            Reach = block.Distance;
            if (LaserInteractionPS != null)
            {
                LaserInteractionPS.Transform.Position = new Vector3(end, 0);
                if (!LaserInteractionPS.IsPlaying) LaserInteractionPS.Play();
            }
            if (block.Collider!.CompareTag(MineTag)) block.Collider.SceneObject.GetComponentInChildren<Mine>()?.DoDelayDestruction();
        }
        else
        {
            end = from + dir * 100f;
            Reach = 100f;
            if (LaserInteractionPS is { IsPlaying: true }) LaserInteractionPS.Stop();
        }
        _beam[0] = from; _beam[1] = end;
        Beam?.SetPositions(_beam);

        int n = physics.RaycastNonAlloc(from, dir, _hits, Reach, WaterMask);
        for (int i = 0; i < n; i++)
        {
            var hit = _hits[i];
            // Cleared so the reused buffer doesn't keep a reference to a collider after this call.
            _hits[i] = default;
            if (DropHits.Particle(hit.Collider!) is not { } p) continue;
            // Read before Destroy deactivates the drop; black water and acid burn without being
            // reported.
            bool clean = p.Tag == WaterDrop.CleanTag;
            DropHits.Destroy(p, new Vector3(hit.Point, 0));
            if (clean) DropHits.ReportLoss(p);
        }
    }
}

/// <summary>A laser that is on for <see cref="OnTime"/>, off for <see cref="OffTime"/>, and warns in the last second before it fires.</summary>
public sealed class TimedLaser : Laser
{
    public ParticleEmitter? LaserChargeParticles;
    [ContentRange(0, 3600)] public float DelayTime;
    [ContentRange(0.05, 3600)] public float OffTime = 2f;
    [ContentRange(0.05, 3600)] public float OnTime = 2f;
    /// <summary>
    /// Seconds left in the present state, be it the first delay, off or on; only Update counts it
    /// down.
    /// </summary>
    public float CurrentTime;
    public bool IsDelay = true;
    public bool IsOn;
    private bool _charging;

    protected override void Start()
    {
        if (Beam != null) Beam.Enabled = false;
        LaserInteractionPS?.Stop();
        LaserChargeParticles?.Stop();
        _charging = false;
        IsDelay = true;
        IsOn = false;
        CurrentTime = DelayTime;
    }

    /// <summary>
    /// Without this empty override the base would fire on each physics step, even while the laser
    /// is off.
    /// </summary>
    protected override void FixedUpdate() { } // fires per frame while on, not per step

    protected override void Update()
    {
        if (IsOn)
        {
            if (CurrentTime > 0) { CurrentTime -= Time.DeltaTime; Fire(); return; }
            IsOn = false;
            CurrentTime = OffTime;
            if (Beam != null) Beam.Enabled = false;
            LaserInteractionPS?.Stop();
            return;
        }
        if (CurrentTime > 0)
        {
            CurrentTime -= Time.DeltaTime;
            if (!IsDelay && LaserInteractionPS is { IsPlaying: true }) LaserInteractionPS.Stop();
            // A wait under a second charges from its first frame; a two-second one charges after
            // about one second. A DelayTime of 0 skips this branch, so the first shot comes
            // without a warning.
            if (CurrentTime < 1f && !_charging)
            {
                _charging = true;
                LaserChargeParticles?.Play();
                Game.Sounds?.Play(Cue.LaserCharge);
            }
            return;
        }
        IsDelay = false;
        IsOn = true;
        CurrentTime = OnTime;
        if (Beam != null) Beam.Enabled = true;
        LaserChargeParticles?.Stop();
        _charging = false;
    }

    /// <summary>Whether the laser warns now (the last second of a wait).</summary>
    public bool IsCharging => _charging;
}

/// <summary>A plate eaten away by acid: it looks more worn every few drops and is gone at <see cref="AcidNeeded"/>.</summary>
public sealed class SteelBlock : GameComponent
{
    [ContentRange(1, Level.MaxDrops)] public int AcidNeeded = 20;
    public int AcidTaken;
    public bool IsGone;
    public SpriteRenderer? SteelSprite;
    public string[] SteelSprites = ["steel_1", "steel_2", "steel_3", "steel_4", "steel_5", "steel_6"];
    public int Stage;
    /// <summary>
    /// Worn share against stage, highest first, so the first match is the furthest stage reached.
    /// With 20 needed, 3 drops (0.15) give stage 1 and 18 drops (0.9) give stage 6.
    /// </summary>
    private static readonly (float At, int Stage)[] _stages = [(0.87f, 6), (0.725f, 5), (0.58f, 4), (0.435f, 3), (0.29f, 2), (0.145f, 1)];

    protected override void OnCollisionEnter2D(in Collision2D collision)
    {
        if (IsGone || !collision.Collider.CompareTag(WaterDrop.AcidTag) || DropHits.Particle(collision.Collider) is not { } p) return;
        Game.Effects?.PlayAcidDestroy(p.Transform.Position);
        p.Deactivate();
        AcidTaken++;
        float x = (float)AcidTaken / AcidNeeded;
        if (x >= 1 && Stage < 7)
        {
            Stage = 7;
            IsGone = true;
            SceneObject.SetActive(false);
            return;
        }
        foreach (var (at, s) in _stages)
        {
            // Skips shares not reached and stages already shown, so the look changes only on a
            // rise. A small AcidNeeded can jump stages: with 4 needed, the second drop goes from
            // stage 1 to 3.
            if (x < at || s <= Stage) continue;
            Stage = s;
            if (SteelSprite != null)
            {
                // Stages count from 1 and sprites from 0; a shorter sprite list holds on its last
                // picture.
                SteelSprite.SpriteId = SteelSprites[Math.Min(s - 1, SteelSprites.Length - 1)];
                SteelSprite.Color = Color.Lerp(new Color(0.72f, 0.76f, 0.82f), new Color(0.55f, 0.72f, 0.35f), s / 7f);
            }
            break;
        }
    }
}

/// <summary>A chest key: clean water collects it, black water or acid spoils it. Only on levels not finished before.</summary>
public sealed class ChestKey : GameComponent
{
    public Animator? ArtAnim;
    public bool IsCollected, IsSpoiled;

    protected override void Start()
    {
        if (Game.Controller is { } gc && !gc.ShowsChestKeys()) SceneObject.SetActive(false);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // The first active drop settles the key's fate; the drop itself is not deactivated here.
        if (IsCollected || IsSpoiled || DropHits.Particle(other) is not { } p) return;
        if (p.Tag == WaterDrop.CleanTag)
        {
            IsCollected = true;
            Game.Chests?.CollectKey();
            ArtAnim?.SetTrigger("Collect");
            Game.Effects?.PlayCollectKey(Transform.Position);
            Game.Sounds?.Play(Cue.CollectKey);
            Deactivate();
        }
        else
        {
            IsSpoiled = true;
            ArtAnim?.SetTrigger("Destroy");
            Game.Effects?.PlayAcidDestroy(Transform.Position);
            Deactivate();
        }
    }

    public void Deactivate() => SceneObject.SetActive(false);
}
