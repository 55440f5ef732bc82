using System.Collections;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game;

/// <summary>
/// A water source placed in a level: owns <see cref="DropCount"/> particles borrowed from the registry and
/// releases them as a stream along its local down direction. The three kinds decide when it flows.
/// </summary>
public abstract class Water2D_Spawner : Component
{
    public int DropCount = 100;
    public MetaballParticleClass[] WaterDropsClasses = [];
    public int _spawnedDrops;
    public bool IsSpawning;
    public float DelayBetweenParticles = 0.05f;
    public float Speed = 20f;
    public bool Loop = true;
    public float size = 0.45f;
    public Color FillColor = new(0.16f, 0.56f, 0.96f);
    public Color StrokeColor = new(0.75f, 0.9f, 1f, 0.6f);
    public float AlphaCutOff = 0.2f;
    public float AlphaStroke = 0.2f;
    public bool Blending;
    public bool SimulateOnAwake = true;
    public int Water2DEmissionType;
    public string ParticlesTag = MetaballParticleClass.water_Tag;
    public int water_Type;
    public string water_ColorId = "2990F5";
    public bool isBlackWater;
    public bool isAxit;
    // Physics given to each particle as it leaves.
    public float LinearDrag = 0.1f;
    public float GravityScale = 1f;

    [NonSerialized] protected Routine? loop_;
    [NonSerialized] private LiquidStyle? style;

    [NonSerialized] private int groupId;
    private static int nextGroupId;

    /// <summary>This spawner's liquid group: the drops it releases melt together and share its colours.</summary>
    public int GroupId => groupId;

    protected override void Awake() => groupId = Interlocked.Increment(ref nextGroupId);

    protected override void Start() => StartRoutine(StartSpawner());

    /// <summary>Run when the level object has been made: borrow and dress the particles, then the kind decides.</summary>
    protected virtual IEnumerator StartSpawner()
    {
        Blending = GetGameData.HD;
        OnBeforeSetup();
        if (Water2D_ObjectManager.instance != null)
        {
            SetupParticles();
            SetRegularWaterparams(FillColor, StrokeColor, AlphaCutOff, AlphaStroke);
            foreach (var p in WaterDropsClasses) p.Active = false;
        }
        yield return OnAfterSetup();
    }

    protected virtual void OnBeforeSetup() { }
    protected virtual IEnumerator OnAfterSetup() { yield break; }

    public void SetupParticles()
    {
        var registry = Water2D_ObjectManager.instance;
        if (registry == null) return;
        WaterDropsClasses = new MetaballParticleClass[DropCount];
        string tag = isBlackWater ? MetaballParticleClass.blackWater_Tag : isAxit ? MetaballParticleClass.axit_Tag : ParticlesTag;
        for (int i = 0; i < DropCount; i++)
        {
            var p = registry.GetWater(i, water_Type);
            WaterDropsClasses[i] = p;
            p.Setup(Transform.Position, new Vector3(size, size, 1), water_Type, water_ColorId, FillColor, isBlackWater, isAxit);
            p.SceneObject.Tag = tag;
            p.BlendingColor = Blending;
            if (p.GetSpriteRenderer() is { } drop) drop.GroupId = GroupId;
            p.HideTrail();
        }
    }

    /// <summary>Hands the liquid colours and thresholds to the liquid pass.</summary>
    public void SetRegularWaterparams(Color fill, Color stroke, float alphaCutoff, float alphaStroke)
    {
        style ??= GetComponent<LiquidStyle>() ?? SceneObject.AddComponent<LiquidStyle>();
        style.GroupId = GroupId;
        // Every drop already carries its own colour (it changes when the drop is dyed or spoiled), so the
        // group only gives the water its opacity; tinting by the source colour too would darken it twice.
        style.Fill = Color.White.WithAlpha(fill.A);
        style.Stroke = stroke;
        style.AlphaCutoff = alphaCutoff;
        style.AlphaStroke = Math.Max(alphaStroke, alphaCutoff);
        style.HighDetail = Blending;
    }

    /// <summary>Stops the stream and takes every emitted particle out of play.</summary>
    public void Restore()
    {
        IsSpawning = false;
        StopRoutine(loop_);
        loop_ = null;
        foreach (var p in WaterDropsClasses) if (p.IsActive()) p.Active = false;
    }

    public void Spawn()
    {
        if (IsSpawning) return;
        IsSpawning = true;
        loop_ = StartRoutine(Emit());
    }

    protected void StopSpawning()
    {
        IsSpawning = false;
        StopRoutine(loop_);
        loop_ = null;
    }

    private IEnumerator Emit()
    {
        var wait = DelayBetweenParticles > 0 ? new WaitForSeconds(DelayBetweenParticles) : null;
        if (wait != null) yield return wait;
        while (IsSpawning)
        {
            foreach (var p in WaterDropsClasses)
            {
                if (!IsSpawning) yield break;
                if (p.IsActive()) continue;
                WaterReactive(p);
                Release(p);
                _spawnedDrops++;
                if (wait != null) yield return wait;
            }
            yield return null;
            if (_spawnedDrops >= DropCount && !Loop) { IsSpawning = false; yield break; }
        }
    }

    private void Release(MetaballParticleClass p)
    {
        // A nozzle is never perfectly still: without a little spread, drops stack into a standing column.
        var across = Transform.Right * (GameRandom.Shared.Range(-0.05f, 0.05f) * size);
        p.Transform.Position = Transform.Position + new Vector3(across, 0);
        if (p.GetRigidbody2D() is { } rb) { rb.Drag = LinearDrag; rb.GravityScale = GravityScale; }
        p.Active = true;
        var down = -Transform.Up;
        if (p.GetRigidbody2D() is { } body) body.Velocity = down * Speed;
    }

    /// <summary>A particle spoiled or recoloured in play leaves again as this spawner's own water.</summary>
    public virtual void WaterReactive(MetaballParticleClass p)
    {
        if (!p.isTransformingToBlackWater && !p.isTransformingToAxit && p.fillColor == FillColor) return;
        p.isTransformingToBlackWater = p.isTransformingToAxit = false;
        p.SceneObject.Tag = ParticlesTag;
        p.Setup(Transform.Position, new Vector3(size, size, 1), water_Type, water_ColorId, FillColor, isBlackWater, isAxit);
        p.SetColor(FillColor);
    }

    public int InactiveCount()
    {
        int n = 0;
        foreach (var p in WaterDropsClasses) if (!p.IsActive()) n++;
        return n;
    }
}
