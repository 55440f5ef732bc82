using System.Collections;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Content;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Water;

/// <summary>
/// A water source placed in a level: owns <see cref="DropCount"/> particles borrowed from the registry and
/// releases them as a stream along its local down direction. The three kinds decide when it flows.
/// </summary>
public abstract class WaterSpawner : GameComponent
{
    /// <summary>Drops it owns: a level may ask for 1 to 2000 (each is a body in the physics world).</summary>
    [ContentRange(1, 2000)] public int DropCount = 100;
    public WaterDrop[] Drops = [];
    public int SpawnedDrops;
    public bool IsSpawning;
    [ContentRange(0, 60)] public float DelayBetweenParticles = 0.05f;
    /// <summary>Speed of a drop leaving it (world units/s); drops are held to their top speed anyway.</summary>
    [ContentRange(0, 50)] public float Speed = 20f;
    public bool Loop = true;
    [ContentRange(0.05, 5)] public float Size = 0.45f;
    public Color FillColor = new(0.16f, 0.56f, 0.96f);
    public Color StrokeColor = new(0.75f, 0.9f, 1f, 0.6f);
    [ContentRange(0, 1)] public float AlphaCutOff = 0.2f;
    [ContentRange(0, 1)] public float AlphaStroke = 0.2f;
    public bool Blending;
    public bool SimulateOnAwake = true;
    public int EmissionType;
    public string ParticlesTag = WaterDrop.CleanTag;
    /// <summary>The water type (an index into the templates; one beyond them is made from the fallback template).</summary>
    [ContentRange(-1, 63)] public int TypeIndex;
    public string ColorId = "2990F5";
    public bool IsBlack;
    public bool IsAcid;
    // Physics given to each particle as it leaves.
    [ContentRange(0, 100)] public float LinearDrag = 0.1f;
    [ContentRange(-10, 10)] public float GravityScale = 1f;

    [NonSerialized] protected Routine? Emitting;
    [NonSerialized] private LiquidStyle? _style;

    [NonSerialized] private int _groupId;

    /// <summary>This spawner's liquid group: the drops it releases melt together and share its colours.</summary>
    public int GroupId => _groupId;

    protected override void Awake() => _groupId = Game.Drops?.NextGroupId() ?? 0;

    protected override void Start() => StartRoutine(StartSpawner());

    /// <summary>Run when the level object has been made: borrow and dress the particles, then the kind decides.</summary>
    protected virtual IEnumerator StartSpawner()
    {
        Blending = Game.HighDetail;
        OnBeforeSetup();
        if (Game.Drops != null)
        {
            SetupParticles();
            SetLiquidStyle(FillColor, StrokeColor, AlphaCutOff, AlphaStroke);
            foreach (var p in Drops) p.Active = false;
        }
        yield return OnAfterSetup();
    }

    protected virtual void OnBeforeSetup() { }
    protected virtual IEnumerator OnAfterSetup() { yield break; }

    public void SetupParticles()
    {
        var registry = Game.Drops;
        if (registry == null) return;
        Drops = new WaterDrop[DropCount];
        string tag = IsBlack ? WaterDrop.BlackTag : IsAcid ? WaterDrop.AcidTag : ParticlesTag;
        for (int i = 0; i < DropCount; i++)
        {
            var p = registry.Lend(i, TypeIndex);
            Drops[i] = p;
            p.Setup(Transform.Position, new Vector3(Size, Size, 1), TypeIndex, ColorId, FillColor, IsBlack, IsAcid);
            p.SceneObject.Tag = tag;
            p.Blends = Blending;
            if (p.GetLiquid() is { } drop) drop.GroupId = GroupId;
            p.HideTrail();
        }
    }

    /// <summary>Hands the liquid colours and thresholds to the liquid pass.</summary>
    public void SetLiquidStyle(Color fill, Color stroke, float alphaCutoff, float alphaStroke)
    {
        _style ??= GetComponent<LiquidStyle>() ?? SceneObject.AddComponent<LiquidStyle>();
        _style.GroupId = GroupId;
        // Every drop already carries its own colour (it changes when the drop is dyed or spoiled), so the
        // group only gives the water its opacity; tinting by the source colour too would darken it twice.
        _style.Fill = Color.White.WithAlpha(fill.A);
        _style.Stroke = stroke;
        _style.AlphaCutoff = alphaCutoff;
        _style.AlphaStroke = Math.Max(alphaStroke, alphaCutoff);
        _style.HighDetail = Blending;
    }

    /// <summary>Stops the stream and takes every emitted particle out of play.</summary>
    public void Restore()
    {
        IsSpawning = false;
        StopRoutine(Emitting);
        Emitting = null;
        foreach (var p in Drops) if (p.IsActive()) p.Active = false;
    }

    public void Spawn()
    {
        if (IsSpawning) return;
        IsSpawning = true;
        Emitting = StartRoutine(Emit());
    }

    protected void StopSpawning()
    {
        IsSpawning = false;
        StopRoutine(Emitting);
        Emitting = null;
    }

    private IEnumerator Emit()
    {
        var wait = DelayBetweenParticles > 0 ? new WaitForSeconds(DelayBetweenParticles) : null;
        if (wait != null) yield return wait;
        while (IsSpawning)
        {
            foreach (var p in Drops)
            {
                if (!IsSpawning) yield break;
                if (p.IsActive()) continue;
                WaterReactive(p);
                Release(p);
                SpawnedDrops++;
                if (wait != null) yield return wait;
            }
            yield return null;
            if (SpawnedDrops >= DropCount && !Loop) { IsSpawning = false; yield break; }
        }
    }

    private void Release(WaterDrop p)
    {
        // A nozzle is never perfectly still: without a little spread, drops stack into a standing column.
        var across = Transform.Right * (Game.Random.Range(-0.05f, 0.05f) * Size);
        p.Transform.Position = Transform.Position + new Vector3(across, 0);
        if (p.GetRigidbody2D() is { } rb) { rb.Drag = LinearDrag; rb.GravityScale = GravityScale; }
        p.Active = true;
        var down = -Transform.Up;
        if (p.GetRigidbody2D() is { } body) body.Velocity = down * Speed;
    }

    /// <summary>A particle spoiled or recoloured in play leaves again as this spawner's own water.</summary>
    public virtual void WaterReactive(WaterDrop p)
    {
        if (!p.IsTurningBlack && !p.IsTurningAcid && p.FillColor == FillColor) return;
        p.IsTurningBlack = p.IsTurningAcid = false;
        p.SceneObject.Tag = ParticlesTag;
        p.Setup(Transform.Position, new Vector3(Size, Size, 1), TypeIndex, ColorId, FillColor, IsBlack, IsAcid);
        p.SetColor(FillColor);
    }

    /// <summary>Whether more water will come from it: it is pouring, or will pour again.</summary>
    public virtual bool HasWaterToGive => IsSpawning;

    public int InactiveCount()
    {
        int n = 0;
        foreach (var p in Drops) if (!p.IsActive()) n++;
        return n;
    }
}
