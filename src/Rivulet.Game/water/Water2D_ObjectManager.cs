/*
 * Keeps one pool of particles per template and a default pool, along with the glow pulse and sound
 * counters that the particles share. OnRegistered loads the templates and sets up empty pools;
 * spawners then call GetWater, where Lend finds a free particle or has Make build one. Clear frees
 * them all for the next level without destroying them. Each frame the active particles read the
 * pulse and report fast movement, while LateUpdate advances the pulse and runs the sound timers.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game;

/// <summary>
/// The particle registry: makes particles from the templates, lends them to spawners, takes them all
/// back when a level is cleared, drives the shared glow pulse and plays the water-movement sound.
/// Particles are made once and reused for the whole run.
/// </summary>
public sealed class Water2D_ObjectManager : SceneSingleton<Water2D_ObjectManager>
{
    public List<WaterTemplate> waterPrfs = new();
    public WaterTemplate waterDefaultPrf = new();
    public SceneObject? watersParent;
    /// <summary>
    /// Runs parallel to waterPrfs: a water type is the index into both, so a template added later
    /// needs its own list here.
    /// </summary>
    public readonly List<List<MetaballParticleClass>> waters = new();
    public readonly List<MetaballParticleClass> waterDefaults = new();
    public float glow_Speed = 0.1f;
    public float glow_Percent = 1f;
    public bool glow_Dir;
    /// <summary>
    /// While true, LateUpdate repeats the clip each time its cooldown ends, whatever the movement
    /// count.
    /// </summary>
    public bool isWaterMovement_Pipe;
    public string[] clip_WaterMovements = ["water_move_1", "water_move_2"];
    public float clip_WaterMovementTime = 1f;
    public float clip_WaterMovementTime_Cooldown;
    public int clip_WaterMovementCount_Require = 20;
    public int clip_WaterMovemntCount_Current;
    public float clip_WaterMovementCount_ResetTime = 0.05f;
    public float clip_WaterMovementCount_ResetTime_Cooldown;

    /// <summary>Particles made so far (for tests and the log).</summary>
    public int createdCount;

    protected override void OnRegistered()
    {
        // Templates already set are kept. With none set and no resource found there are no typed
        // pools, and every type falls back to the default one.
        if (waterPrfs.Count == 0 && Resources.Exists("Water/Templates") && Resources.LoadData<WaterTemplates>("Water/Templates") is { } t)
        {
            waterPrfs = t.templates;
            waterDefaultPrf = t.fallback;
        }
        waters.Clear();
        foreach (var _ in waterPrfs) waters.Add(new List<MetaballParticleClass>());
        waterDefaults.Clear();
        isWaterMovement_Pipe = false;
        glow_Percent = 1f;
        glow_Dir = false;
        watersParent ??= Scene.CreateObject("Waters");
    }

    public static float GetGlowPercent() => instance?.glow_Percent ?? 1f;

    /// <summary>A free particle of the type, made when all are lent out. <paramref name="index"/> is not used.</summary>
    public MetaballParticleClass GetWater(int index, int type)
    {
        if (type < 0 || type >= waters.Count) return GetWaterDefault();
        return Lend(waters[type], waterPrfs[type], type);
    }

    public MetaballParticleClass GetWaterDefault() => Lend(waterDefaults, waterDefaultPrf, -1);

    private MetaballParticleClass Lend(List<MetaballParticleClass> list, WaterTemplate template, int type)
    {
        // Lending does not mark the particle; its Setup does, by setting inUsed. Call Setup before
        // asking for the next one, or the same particle is returned again.
        foreach (var p in list) if (!p.inUsed) return p;
        var made = Make(template, type);
        list.Add(made);
        return made;
    }

    private MetaballParticleClass Make(WaterTemplate t, int type)
    {
        var o = Scene.CreateObject(t.name, watersParent);
        o.Layer = GameLayers.Water;
        o.Tag = MetaballParticleClass.water_Tag;
        o.AddComponent<Rigidbody2D>(r =>
        {
            r.Drag = t.linearDrag;
            r.GravityScale = t.gravityScale;
            r.FreezeRotation = t.freezeRotation;
            r.MaxSpeed = t.maxSpeed;
            r.Mass = t.mass;
        });
        o.AddComponent<CircleCollider2D>(c => { c.Radius = t.radius; c.Friction = t.friction; c.Bounciness = t.bounciness; c.Density = t.density; });
        o.AddComponent<LiquidParticle>(d => d.Radius = t.radius * 0.45f);
        o.AddComponent<TrailRenderer>(r => { r.Time = t.trailTime; r.StartWidth = t.trailWidth; r.EndWidth = 0; r.Emitting = false; r.MinVertexDistance = 0.05f; });
        var p = o.AddComponent<MetaballParticleClass>(m => { m.water_Type = type; m.targetSize = t.haloSize; });
        // Comes last because it looks up the components added above, then switches the particle
        // off until a spawner releases it.
        p.OnCreate();
        createdCount++;
        return p;
    }

    public void Clear()
    {
        Log.Info("Clear Water2d_Objs");
        isWaterMovement_Pipe = false;
        foreach (var list in waters) TakeBack(list);
        TakeBack(waterDefaults);

        static void TakeBack(List<MetaballParticleClass> list)
        {
            foreach (var p in list)
            {
                if (p.IsActive()) p.Deactive();
                // Ended here so that no colour change or spread carries on in a particle that is
                // free to be lent again.
                p.StopTransformations();
                p.inUsed = false;
            }
        }
    }

    public static void WaterMovement_() => instance?.WaterMovement();

    public void WaterMovement()
    {
        clip_WaterMovemntCount_Current++;
        // Twenty reports within the short counting window play the clip, whether from twenty fast
        // particles in one frame or fewer over several. During the cooldown reports are counted
        // but play nothing.
        if (clip_WaterMovemntCount_Current >= clip_WaterMovementCount_Require && clip_WaterMovementTime_Cooldown <= 0)
        {
            PlayClip_WaterMovement();
            clip_WaterMovemntCount_Current = 0;
        }
    }

    public void PlayClip_WaterMovement()
    {
        if (clip_WaterMovements.Length > 0)
            AudioManager.PlayHandle(clip_WaterMovements[GameRandom.Shared.Range(0, clip_WaterMovements.Length)], AudioType.SFX2D, GameRandom.Shared.Range(0.5f, 1f));
        // Started even when there are no clips, so callers still wait the full time before trying
        // again.
        clip_WaterMovementTime_Cooldown = clip_WaterMovementTime;
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        // At speed 0.1 the pulse takes 10 s from 1 down to 0 and 10 s back. Clamping at the ends
        // keeps it within 0 to 1 even after a long frame.
        glow_Percent += (glow_Dir ? 1 : -1) * glow_Speed * dt;
        if (glow_Percent <= 0) { glow_Percent = 0; glow_Dir = true; }
        else if (glow_Percent >= 1) { glow_Percent = 1; glow_Dir = false; }

        if (clip_WaterMovementTime_Cooldown > 0) clip_WaterMovementTime_Cooldown -= dt;
        if (isWaterMovement_Pipe && clip_WaterMovementTime_Cooldown <= 0) PlayClip_WaterMovement();
        if (clip_WaterMovementCount_ResetTime_Cooldown > 0) clip_WaterMovementCount_ResetTime_Cooldown -= dt;
        else
        {
            // The count starts afresh about every 0.05 s, so a few slow-moving stragglers never
            // add up to the required 20 over time.
            clip_WaterMovemntCount_Current = 0;
            clip_WaterMovementCount_ResetTime_Cooldown = clip_WaterMovementCount_ResetTime;
        }
    }
}
