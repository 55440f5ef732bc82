using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Water;

/// <summary>
/// The particle registry: makes particles from the templates, lends them to spawners, takes them all
/// back when a level is cleared, drives the shared glow pulse and plays the water-movement sound.
/// Particles are made once and reused for the whole run.
/// </summary>
public sealed class DropRegistry : SceneSingleton<DropRegistry>
{
    /// <summary>The water types; a null one (refused on load) is made from <see cref="FallbackTemplate"/>.</summary>
    public List<WaterTemplate?> Templates = new();
    public WaterTemplate FallbackTemplate = new();
    public SceneObject? WatersParent;
    public readonly List<List<WaterDrop>> Pools = new();
    public readonly List<WaterDrop> FallbackPool = new();
    public float GlowSpeed = 0.1f;
    public float GlowPercent = 1f;
    public bool GlowDir;
    /// <summary>Water runs through pipes: the movement sound keeps playing.</summary>
    public bool IsWaterMovementPipe;
    /// <summary>The movement sound: at most once a <see cref="MoveSoundGap"/>, after <see cref="MovingDropsNeeded"/>
    /// moving drops within one <see cref="MovingDropsWindow"/>.</summary>
    public float MoveSoundGap = 1f;
    public int MovingDropsNeeded = 20;
    public float MovingDropsWindow = 0.05f;
    private float _moveSoundLeft, _windowLeft;
    private int _movingDrops;

    /// <summary>Particles made so far (for tests and the log).</summary>
    public int CreatedCount;

    private int _lastGroupId;
    private const float TouchSpacings = 1.6f;
    private readonly Dictionary<WaterTemplate, int> _fluidKinds = new(ReferenceEqualityComparer.Instance);

    /// <summary>A new liquid group for a spawner: its drops melt together and share its colours.</summary>
    public int NextGroupId() => ++_lastGroupId;

    protected override void OnRegistered()
    {
        if (Templates.Count == 0 && WaterTemplates.Load(Game.Content) is { } t)
        {
            Templates = t.Templates;
            FallbackTemplate = t.Fallback;
        }
        Pools.Clear();
        foreach (var _ in Templates) Pools.Add(new List<WaterDrop>());
        _fluidKinds.Clear();
        // Liquid drops keep apart through the fluid pass, not by colliding with each other.
        bool liquid = false;
        foreach (var template in Templates.Append(FallbackTemplate))
            if (template?.Fluid is { } kind)
            {
                _fluidKinds[template] = Scene.Physics.Fluid.AddKind(kind);
                liquid = true;
                // Liquid drops "touch" (black water, acid) within a little more than their rest spacing.
                Scene.Physics.Fluid.TouchDistance = MathF.Max(Scene.Physics.Fluid.TouchDistance, kind.Spacing * TouchSpacings);
            }
        if (liquid) Scene.Physics.Layers.SetCollision(GameLayers.Water, GameLayers.Water, false);
        FallbackPool.Clear();
        IsWaterMovementPipe = false;
        GlowPercent = 1f;
        GlowDir = false;
        WatersParent ??= Scene.CreateObject("Waters");
    }

    /// <summary>A free particle of the type, made when all are lent out. <paramref name="index"/> is not used.</summary>
    public WaterDrop Lend(int index, int type)
    {
        if (type < 0 || type >= Pools.Count) return LendFallback();
        return Lend(Pools[type], Templates[type] ?? FallbackTemplate, type);
    }

    public WaterDrop LendFallback() => Lend(FallbackPool, FallbackTemplate, -1);

    private WaterDrop Lend(List<WaterDrop> list, WaterTemplate template, int type)
    {
        foreach (var p in list) if (!p.InUse) return p;
        var made = Make(template, type);
        list.Add(made);
        return made;
    }

    private WaterDrop Make(WaterTemplate t, int type)
    {
        var o = Scene.CreateObject(t.Name, WatersParent);
        o.Layer = GameLayers.Water;
        o.Tag = WaterDrop.CleanTag;
        o.AddComponent<Rigidbody2D>(r =>
        {
            r.Drag = t.LinearDrag;
            r.GravityScale = t.GravityScale;
            r.FreezeRotation = t.FreezeRotation;
            r.MaxSpeed = t.MaxSpeed;
            r.Mass = t.Mass;
        });
        o.AddComponent<CircleCollider2D>(c => { c.Radius = t.Radius; c.Friction = t.Friction; c.Bounciness = t.Bounciness; c.Density = t.Density; });
        o.AddComponent<LiquidParticle>(d => d.Radius = t.Radius * 0.45f);
        o.AddComponent<TrailRenderer>(r => { r.Time = t.TrailTime; r.StartWidth = t.TrailWidth; r.EndWidth = 0; r.Emitting = false; r.MinVertexDistance = 0.05f; });
        if (_fluidKinds.TryGetValue(t, out int kind)) Scene.Physics.Fluid.Add(o.GetComponent<Rigidbody2D>()!, kind);
        var p = o.AddComponent<WaterDrop>(m => { m.TypeIndex = type; m.TargetSize = t.HaloSize; });
        p.OnCreate();
        CreatedCount++;
        return p;
    }

    public void Clear()
    {
        Log.Info("water: cleared");
        IsWaterMovementPipe = false;
        foreach (var list in Pools) TakeBack(list);
        TakeBack(FallbackPool);

        static void TakeBack(List<WaterDrop> list)
        {
            foreach (var p in list)
            {
                if (p.IsActive()) p.Deactivate();
                p.StopTransformations();
                p.InUse = false;
            }
        }
    }

    /// <summary>A drop is moving fast: enough of them at once make the water heard.</summary>
    public void WaterMovement()
    {
        _movingDrops++;
        if (_movingDrops >= MovingDropsNeeded && _moveSoundLeft <= 0)
        {
            PlayMoveSound();
            _movingDrops = 0;
        }
    }

    private void PlayMoveSound()
    {
        Game.Sounds?.Play(Cue.WaterMove);
        _moveSoundLeft = MoveSoundGap;
    }

    protected override void LateUpdate()
    {
        // Liquid drops that touched in the last step (only black water and acid are watched).
        var touches = Scene.Physics.Fluid.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var (a, b) = touches[i];
            if (a.GetComponent<WaterDrop>() is { } da && b.GetComponent<WaterDrop>() is { } db)
                da.Touch(db, (a.Position + b.Position) * 0.5f);
        }

        float dt = Time.DeltaTime;
        GlowPercent += (GlowDir ? 1 : -1) * GlowSpeed * dt;
        if (GlowPercent <= 0) { GlowPercent = 0; GlowDir = true; }
        else if (GlowPercent >= 1) { GlowPercent = 1; GlowDir = false; }

        if (_moveSoundLeft > 0) _moveSoundLeft -= dt;
        if (IsWaterMovementPipe && _moveSoundLeft <= 0) PlayMoveSound();
        if (_windowLeft > 0) _windowLeft -= dt;
        else
        {
            _movingDrops = 0;
            _windowLeft = MovingDropsWindow;
        }
    }
}
