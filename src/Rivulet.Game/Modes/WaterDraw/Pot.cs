using Rivulet.Engine;
using Rivulet.Engine.Content;
using Rivulet.Engine.Physics;

namespace Rivulet.Game.Modes.WaterDraw;

/// <summary>How a drop reached a pot's counting.</summary>
public enum PotDrop { Own, Wrong, Bad, Lost }

/// <summary>
/// A pot of a WaterDraw level: drops falling into its mouth are taken out of play and counted by its
/// <see cref="TankRules"/> (the tank's own: 30 of its colour fill it, the 31st of another, the 11th lost or one
/// black or acid drop spoil it); the level combines the pots into a win or a loss. How it looks is its
/// <see cref="PotPresenter"/>'s business.
/// </summary>
public sealed class Pot : GameComponent
{
    public string ColorId = "29C6F5";
    [ContentRange(1, 5000)] public int Need = 30;
    [ContentRange(0, 5000)] public int WrongLimit = 30;
    [ContentRange(0, 5000)] public int LossLimit = 10;

    [NonSerialized] public WaterDrawLevel? Level;
    public TankRules Rules { get; private set; } = new("", 1, 0, 0);

    /// <summary>A drop was counted (after the rules took it in): for presenters.</summary>
    public event Action<PotDrop, WaterDrop>? DropCounted;
    /// <summary>The pot's counting started afresh for a new level.</summary>
    public event Action? Created;

    private bool _started;

    public bool IsFull => Rules.IsFull;
    public bool IsSpoilt => Rules.HasFailed;

    public void OnCreate(WaterDrawLevel? level)
    {
        _started = false;
        Level = level;
        Rules = new TankRules(ColorId, Need, WrongLimit, LossLimit);
        Created?.Invoke();
        _started = true;
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Receive(other.SceneObject);

    internal void Receive(SceneObject o)
    {
        if (!_started || o.GetComponent<WaterDrop>() is not { } drop || !drop.IsActive()) return;
        switch (o.Tag)
        {
            case WaterDrop.CleanTag when drop.ColorId == ColorId:
                Rules.CountOwn();
                Counted(PotDrop.Own, drop);
                break;
            case WaterDrop.CleanTag:
                Rules.CountWrong();
                Counted(PotDrop.Wrong, drop);
                Game.Controller?.OnWaterDestroy(drop); // lost to the pot of its own colour
                break;
            case WaterDrop.BlackTag or WaterDrop.AcidTag:
                Rules.CountSpoiled();
                Counted(PotDrop.Bad, drop);
                break;
            default: return;
        }
        if (Rules.HasSettled) Level?.CheckPots();
    }

    /// <summary>A drop was destroyed somewhere in the level: one of this pot's colour is lost to it.</summary>
    public void OnWaterLost(WaterDrop drop)
    {
        if (!_started || drop.SceneObject.Tag != WaterDrop.CleanTag || drop.ColorId != ColorId) return;
        Rules.CountLost();
        DropCounted?.Invoke(PotDrop.Lost, drop);
        if (Rules.HasSettled) Level?.CheckPots();
    }

    private void Counted(PotDrop kind, WaterDrop drop)
    {
        DropCounted?.Invoke(kind, drop);
        drop.Deactivate();
    }
}
