/*
 * Turns contact between particles and level pieces into effects, sounds, counters and loss
 * reports. A piece passes the collider it met to Water.Particle, acts on the tag of the particle
 * it gets back, and retires that particle with Deactive, directly or through Water.Destroy. The
 * fire, fan, outside zone and key react to triggers and the steel plate to collisions, while the
 * lasers look for particles themselves with ray casts. Progress such as drops counted or wear
 * stage lives in the piece itself, and losses go to GameController through Water.ReportLoss.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game;

/// <summary>What the hazards share: telling particles apart and destroying them with the right effect.</summary>
internal static class Water
{
    /// <summary>
    /// Looks for the component on the collider's own scene object. By default an inactive particle
    /// also gives null, so a piece need not test for drops that have already been retired; pass
    /// false to get those too.
    /// </summary>
    public static MetaballParticleClass? Particle(Collider2D c, bool active = true)
        => c.SceneObject.GetComponent<MetaballParticleClass>() is { } p && (!active || p.IsActive()) ? p : null;

    /// <summary>The destroy effect of the particle's kind at <paramref name="at"/>, then the particle goes.</summary>
    public static void Destroy(MetaballParticleClass p, Vector3 at)
    {
        // The manager may be missing: the effect is then skipped, but the particle is still
        // deactivated below.
        var fx = EffectManager.instance;
        switch (p.Tag)
        {
            // The tag picks the effect. The default case takes clean water and any tag not named
            // here, and passes on the particle's own colour.
            case MetaballParticleClass.blackWater_Tag: fx?.Play_BlackWaterDestroy(at); break;
            case MetaballParticleClass.axit_Tag: fx?.Play_AxitDestroy(at); break;
            default: fx?.Play_WaterDestroy(at, p.GetWaterColor()); break;
        }
        // Comes last because the tag and colour are read above. The loss is not reported here;
        // callers decide that for themselves.
        p.Deactive();
    }

    /// <summary>
    /// Callers run this after the particle has been deactivated, so OnWaterDestroy receives an
    /// inactive particle. Without a GameController nothing is reported.
    /// </summary>
    public static void ReportLoss(MetaballParticleClass p) => GameController.instance?.OnWaterDestroy(p);
}

/// <summary>A fire that clean water puts out; black water feeds it (up to a ceiling); acid just burns away.</summary>
public sealed class Obstance_Fire : Component
{
    public ParticleEmitter? fire_PS, light_PS;
    public int requireWaterCount = 10;
    /// <summary>
    /// Ceiling for the growing requirement. When it equals requireWaterCount, Refresh leaves the
    /// flame colour alone.
    /// </summary>
    public int requireWaterCount_Max = 20;
    public Color startColor = new(1f, 0.6f, 0.15f), endColor = new(0.75f, 0.25f, 0.9f);
    public bool wasDestroy;
    public int waterCount_Current;
    /// <summary>
    /// The requirement in force: Start sets it from requireWaterCount and black water raises it.
    /// </summary>
    public int requireWaterCount_Current = 10;
    /// <summary>
    /// This and light_PS_rateMax multiply the rates the emitters had at Start; they are not rates
    /// themselves.
    /// </summary>
    public float fire_PS_rateOverTime = 1f;
    public float light_PS_rateMax = 1f;
    /// <summary>
    /// Emitter rates as found at Start. Refresh scales from these, so repeated calls do not
    /// compound the reduction.
    /// </summary>
    [NonSerialized] private float flameRate, glowRate;

    protected override void Start()
    {
        requireWaterCount_Current = requireWaterCount;
        flameRate = fire_PS?.RateOverTime ?? 0;
        glowRate = light_PS?.RateOverTime ?? 0;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Once the fire is out, particles pass through it untouched.
        if (wasDestroy || Water.Particle(other) is not { } p) return;
        switch (p.Tag)
        {
            case MetaballParticleClass.water_Tag:
                // The position and colour are read for the effects before the particle is
                // deactivated.
                EffectManager.instance?.Play_WaterCollect(p.Transform.Position, p.GetWaterColor());
                EffectManager.instance?.Play_FireExtinguish(p.Transform.Position);
                p.Deactive();
                GameController.instance?.PlayClip_WaterDrop();
                waterCount_Current++;
                // Pinning the count to the requirement makes the ratio in Refresh exactly 1, so r
                // is exactly 0 and the emitters stop. With 10 needed, the tenth drop does this.
                if (waterCount_Current >= requireWaterCount_Current) { waterCount_Current = requireWaterCount_Current; wasDestroy = true; }
                Refresh();
                // Of the three kinds, clean water alone is reported as lost here; black water and
                // acid are consumed without a report.
                Water.ReportLoss(p);
                break;
            case MetaballParticleClass.blackWater_Tag:
                EffectManager.instance?.Play_FireGrow(Transform.Position);
                p.Deactive();
                // Drops already counted are kept, so the flames rise again: 4 of 10 leaves r =
                // 0.6, and one black drop makes it 4 of 11, about 0.64.
                requireWaterCount_Current = Math.Min(requireWaterCount_Current + 1, requireWaterCount_Max);
                Refresh();
                break;
            case MetaballParticleClass.axit_Tag:
                EffectManager.instance?.Play_AxitDestroy(Transform.Position);
                p.Deactive();
                break;
        }
    }

    /// <summary>Flames die down with every drop that reaches them and go out at the requirement.</summary>
    private void Refresh()
    {
        // Share of the fire still burning: 1 with no drops, 0.7 after 3 of 10, and 0 at the
        // requirement.
        float r = Math.Max(1f - (float)waterCount_Current / requireWaterCount_Current, 0f);
        float flame = fire_PS_rateOverTime * r, glow = light_PS_rateMax * r;
        // Multipliers from 8 to 8.125 are replaced by 7.5. At the default of 1 the range is out of
        // reach, but a setting of 9 with 1 of 10 drops gives 8.1, which becomes 7.5.
        if (flame is >= 8f and <= 8.125f) flame = 7.5f;
        if (glow is >= 8f and <= 8.125f) glow = 7.5f;
        if (fire_PS != null) { fire_PS.RateOverTime = flameRate * flame; if (r == 0) fire_PS.Stop(); }
        if (light_PS != null) { light_PS.RateOverTime = glowRate * glow; if (r == 0) light_PS.Stop(); }
        if (requireWaterCount_Max != requireWaterCount && fire_PS != null)
            fire_PS.StartColors = [requireWaterCount_Current > requireWaterCount ? endColor : startColor];
    }

    /// <summary>
    /// Falls back to startColor when there is no emitter or its colour list is empty.
    /// </summary>
    public Color FlameColor => fire_PS?.StartColors is [var c, ..] ? c : startColor;
}

/// <summary>A grinder: every drop that gets in is gone.</summary>
public sealed class Obstance_Fan : Component
{
    public ParticleEmitter? wind_PS;
    public float power = 5f;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (Water.Particle(other) is not { } p) return;
        EffectManager.instance?.Play_WaterCollect(p.Transform.Position, p.GetWaterColor());
        p.Deactive();
        GameController.instance?.PlayClip_WaterDestroy_Fan();
        // Reported whatever the tag, so black water and acid swallowed by the fan count here,
        // unlike in the fire.
        Water.ReportLoss(p);
    }
}

/// <summary>Whatever leaves the play area is destroyed (not while the camera is still zooming in).</summary>
public sealed class Obstance_Outside : Component
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // The zoom test runs at the moment of entry, so a particle that enters during the zoom is
        // let through.
        if (CameraZoom.IsZooming() || Water.Particle(other) is not { } p) return;
        Water.Destroy(p, p.Transform.Position);
        Water.ReportLoss(p);
    }
}

/// <summary>A beam along the laser's right axis, stopped by ground, burning every drop on it each physics step.</summary>
public class Obstance_Laser : Component
{
    public const string bomb_Tag = "Mine";
    public LineRenderer? laser;
    public ParticleEmitter? laserInteractionPS;
    public int ground_Mask = 1 << GameLayers.Ground;
    public int water_Mask = 1 << GameLayers.Water;
    /// <summary>
    /// Length of the latest beam; it limits the water cast, so drops behind the ground are spared.
    /// </summary>
    public float reach;
    /// <summary>
    /// Reused between casts to avoid allocating. One cast burns at most 64 hits; drops beyond that
    /// wait for a later call.
    /// </summary>
    [NonSerialized] private readonly RaycastHit2D[] hits = new RaycastHit2D[64];
    [NonSerialized] private readonly Vector2[] beam = new Vector2[2];

    protected override void FixedUpdate() => Fire();

    protected void Fire()
    {
        var physics = Scene.Physics;
        var from = Transform.Position.XY();
        var dir = Transform.Right;
        // The ground cast must come first, as its distance sets how far the water cast may look.
        // With nothing hit, the beam runs the full 100 units.
        var block = physics.Raycast(from, dir, 100f, ground_Mask);
        Vector2 end;
        if (block)
        {
            end = block.Point;
            reach = block.Distance;
            if (laserInteractionPS != null)
            {
                laserInteractionPS.Transform.Position = new Vector3(end, 0);
                if (!laserInteractionPS.IsPlaying) laserInteractionPS.Play();
            }
            // Mines are found through the ground cast, so a mine must be on a ground_Mask layer to
            // be set off. The request repeats on every call while the beam rests on it.
            if (block.Collider!.CompareTag(bomb_Tag)) block.Collider.SceneObject.GetComponentInChildren<Obstance_Mine>()?.DoDelayDestruction();
        }
        else
        {
            end = from + dir * 100f;
            reach = 100f;
            if (laserInteractionPS is { IsPlaying: true }) laserInteractionPS.Stop();
        }
        beam[0] = from; beam[1] = end;
        laser?.SetPositions(beam);

        int n = physics.RaycastNonAlloc(from, dir, hits, reach, water_Mask);
        for (int i = 0; i < n; i++)
        {
            var hit = hits[i];
            // Clears the slot so the buffer does not hold on to colliders between casts.
            hits[i] = default;
            if (Water.Particle(hit.Collider!) is not { } p) continue;
            // The tag is noted before the particle is retired; burnt black water and acid are not
            // reported.
            bool clean = p.Tag == MetaballParticleClass.water_Tag;
            Water.Destroy(p, new Vector3(hit.Point, 0));
            if (clean) Water.ReportLoss(p);
        }
    }
}

/// <summary>A laser that is on for <see cref="onTime"/>, off for <see cref="offTime"/>, and warns in the last second before it fires.</summary>
public sealed class Obstance_LaserDelay : Obstance_Laser
{
    public ParticleEmitter? laserCharge_PS;
    public float delayTime;
    public float offTime = 2f;
    public float onTime = 2f;
    /// <summary>
    /// Time left in the current phase, shared by the first delay, the on phase and the off phase.
    /// </summary>
    public float currentTime;
    /// <summary>
    /// True until the first firing, which marks the wait of delayTime as distinct from the later
    /// waits of offTime.
    /// </summary>
    public bool isDelay = true;
    public bool isOn;
    /// <summary>
    /// Latch that lets the charge effect and its sound start once per wait; switching on clears it.
    /// </summary>
    private bool charging;

    protected override void Start()
    {
        if (laser != null) laser.Enabled = false;
        laserInteractionPS?.Stop();
        laserCharge_PS?.Stop();
        charging = false;
        isDelay = true;
        isOn = false;
        currentTime = delayTime;
    }

    protected override void FixedUpdate() { } // fires per frame while on, not per step

    /// <summary>
    /// Each phase counts currentTime down and switches once it is no longer positive. The frame
    /// that switches the laser on or off does not fire, so the first cast comes with the next
    /// Update.
    /// </summary>
    protected override void Update()
    {
        if (isOn)
        {
            if (currentTime > 0) { currentTime -= Time.DeltaTime; Fire(); return; }
            isOn = false;
            currentTime = offTime;
            if (laser != null) laser.Enabled = false;
            laserInteractionPS?.Stop();
            return;
        }
        if (currentTime > 0)
        {
            currentTime -= Time.DeltaTime;
            if (!isDelay && laserInteractionPS is { IsPlaying: true }) laserInteractionPS.Stop();
            // With offTime 2 the warning starts about one second into the wait. A wait shorter
            // than a second warns from its first frame, and a wait of zero gives no warning.
            if (currentTime < 1f && !charging)
            {
                charging = true;
                laserCharge_PS?.Play();
                GameController.instance?.PlayClip_LaserCharge();
            }
            return;
        }
        isDelay = false;
        isOn = true;
        currentTime = onTime;
        if (laser != null) laser.Enabled = true;
        laserCharge_PS?.Stop();
        charging = false;
    }

    /// <summary>Whether the laser warns now (the last second of a wait).</summary>
    public bool IsCharging => charging;
}

/// <summary>A plate eaten away by acid: it looks more worn every few drops and is gone at <see cref="axit_Request"/>.</summary>
public sealed class Obstance_Steel : Component
{
    public int axit_Request = 20;
    public int axit_Current;
    public bool wasDestroy;
    public SpriteRenderer? steel_SR;
    public string[] steel_Sprs = ["steel_1", "steel_2", "steel_3", "steel_4", "steel_5", "steel_6"];
    /// <summary>
    /// Wear so far: 0 is untouched, 1 to 6 are the worn looks and 7 is gone. It only rises.
    /// </summary>
    public int stage;
    /// <summary>
    /// Highest threshold first, so the loop meets the furthest stage reached before the lesser
    /// ones. With 20 drops required, stage 1 comes at drop 3 (0.15) and stage 6 at drop 18 (0.9).
    /// </summary>
    private static readonly (float At, int Stage)[] stages = [(0.87f, 6), (0.725f, 5), (0.58f, 4), (0.435f, 3), (0.29f, 2), (0.145f, 1)];

    protected override void OnCollisionEnter2D(in Collision2D collision)
    {
        // Particles other than acid are left as they are, and so is acid once the plate is gone.
        if (wasDestroy || !collision.Collider.CompareTag(MetaballParticleClass.axit_Tag) || Water.Particle(collision.Collider) is not { } p) return;
        EffectManager.instance?.Play_AxitDestroy(p.Transform.Position);
        p.Deactive();
        axit_Current++;
        float x = (float)axit_Current / axit_Request;
        if (x >= 1 && stage < 7)
        {
            stage = 7;
            wasDestroy = true;
            SceneObject.SetActive(false);
            return;
        }
        foreach (var (at, s) in stages)
        {
            // Skips thresholds not reached and stages already shown. A small requirement can jump
            // stages: 1 of 2 drops gives 0.5 and goes straight to stage 3.
            if (x < at || s <= stage) continue;
            stage = s;
            if (steel_SR != null)
            {
                // Stage 1 uses the first sprite; the index is capped, so a shorter sprite list
                // repeats its last entry.
                steel_SR.SpriteId = steel_Sprs[Math.Min(s - 1, steel_Sprs.Length - 1)];
                steel_SR.Color = Color.Lerp(new Color(0.72f, 0.76f, 0.82f), new Color(0.55f, 0.72f, 0.35f), s / 7f);
            }
            break;
        }
    }
}

/// <summary>A chest key: clean water collects it, black water or acid spoils it. Only on levels not finished before.</summary>
public sealed class KeyChest : Component
{
    public Animator? gfx_Anim;
    public bool isCollected, isDestroyed;

    protected override void Start()
    {
        // Without a GameController the key stays visible.
        if (GameController.instance is { } gc && !gc.HaveKeyChest()) SceneObject.SetActive(false);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // The first particle to arrive settles the key's fate; both flags block any later one.
        if (isCollected || isDestroyed || Water.Particle(other) is not { } p) return;
        if (p.Tag == MetaballParticleClass.water_Tag)
        {
            isCollected = true;
            ChestManager.instance?.OnCollect_Key();
            gfx_Anim?.SetTrigger("Collect");
            EffectManager.instance?.Play_CollectKey(Transform.Position);
            GameController.instance?.PlayClip_CollectKey();
            Deactive();
        }
        else
        {
            // Any tag but clean water lands here, and black water shows the acid effect too.
            isDestroyed = true;
            gfx_Anim?.SetTrigger("Destroy");
            EffectManager.instance?.Play_AxitDestroy(Transform.Position);
            Deactive();
        }
    }

    public void Deactive() => SceneObject.SetActive(false);
}
