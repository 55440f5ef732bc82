using Rivulet.Engine;
using Rivulet.Engine.Content;
using Rivulet.Engine.Physics;

namespace Rivulet.Game.Modes.WaterRush;

/// <summary>How a drop reached a house's counting: clean water taken in by the fire, clean water kept by an
/// out house, black water or acid, or clean water destroyed elsewhere.</summary>
public enum HouseDrop { Clean, Kept, Bad, Destroyed }

/// <summary>
/// A burning house of a WaterRush level: drops falling into it are counted by its <see cref="FireRules"/>
/// (clean water is taken in until the fire is out, black water and acid always), and the level combines
/// the houses into a win or a loss. How it looks and burns is its presenter's business.
/// </summary>
public sealed class FireHouse : GameComponent
{
    [ContentRange(1, 5000)] public int Need = FireRules.DefaultNeed;
    [ContentRange(1, 5000)] public int BadLimit = FireRules.DefaultBadLimit;
    [ContentRange(1, 5000)] public int LossLimit = FireRules.DefaultLossLimit;

    [NonSerialized] public WaterRushLevel? Level;
    public FireRules Rules { get; private set; } = new();

    /// <summary>A drop was counted (after the rules took it in): for presenters.</summary>
    public event Action<HouseDrop, WaterDrop>? DropCounted;
    /// <summary>The house's counting started afresh for a new level.</summary>
    public event Action? Created;

    private bool _started;

    public bool IsOut => Rules.IsOut;
    public bool IsLost => Rules.IsLost;

    public void OnCreate(WaterRushLevel? level)
    {
        _started = false;
        Level = level;
        Rules = new FireRules(Need, BadLimit, LossLimit);
        Rules.WentOut += () => Game.Missions?.Advance(DailyMissionType.PutOutFires, 1);
        Created?.Invoke();
        _started = true;
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Receive(other.SceneObject);

    internal void Receive(SceneObject o)
    {
        if (!_started || o.GetComponent<WaterDrop>() is not { } drop || !drop.IsActive()) return;
        switch (o.Tag)
        {
            case WaterDrop.CleanTag:
                bool takenIn = Rules.CountClean();
                DropCounted?.Invoke(takenIn ? HouseDrop.Clean : HouseDrop.Kept, drop);
                if (takenIn) drop.Deactivate(); // an out house keeps the water that reaches it
                break;
            case WaterDrop.BlackTag or WaterDrop.AcidTag:
                Rules.CountBad();
                DropCounted?.Invoke(HouseDrop.Bad, drop);
                drop.Deactivate();
                break;
            default: return;
        }
        if (Rules.HasSettled) Level?.CheckHouses();
    }

    /// <summary>A drop was destroyed or spoiled somewhere in the level: a clean one counts against this house.</summary>
    public void OnWaterLost(WaterDrop drop)
    {
        if (!_started || drop.SceneObject.Tag != WaterDrop.CleanTag) return;
        Rules.CountDestroyed();
        DropCounted?.Invoke(HouseDrop.Destroyed, drop);
        if (Rules.HasSettled) Level?.CheckHouses();
    }
}
