using Rivulet.Engine;
using Rivulet.Engine.Content;
using Rivulet.Engine.Physics;

namespace Rivulet.Game.Pieces;

/// <summary>How a drop reached a tank's counting.</summary>
public enum TankDrop { Own, Wrong, Spoiled, Lost }

/// <summary>
/// A tank, in a Sluvia level or at a pipe's end: water falling in is taken out of play and counted by the tank's
/// <see cref="TankRules"/>; the level (an <see cref="ITankLevel"/>) combines the tanks into a win or a loss. How it looks and reacts is
/// its <see cref="TankPresenter"/>'s business.
/// </summary>
public sealed class Tank : GameComponent
{
    public string ColorId = "2990F5";
    [ContentRange(1, 5000)] public int TargetAmount = 30;
    [ContentRange(0, 5000)] public int ErrorAmount = 30;
    [ContentRange(0, 5000)] public int LoseAmount = 10;
    /// <summary>A tank on a track (it wears no decoration).</summary>
    public bool IsTankMove;

    public ITankLevel? Level;
    public TankRules Rules { get; private set; } = new("", 1, 0, 0);

    /// <summary>A drop was counted (after the rules have taken it in): for presenters.</summary>
    public event Action<TankDrop, WaterDrop>? DropCounted;
    /// <summary>The tank's counting started afresh for a new level.</summary>
    public event Action<bool>? Created;
    /// <summary>The tank has become full or failed (after every drop while it stays so): what a level without a
    /// <see cref="ITankLevel"/> listens to.</summary>
    public event Action<Tank>? Settled;

    private bool _started;

    public bool IsFull => Rules.IsFull;
    public bool HasFailed => Rules.HasFailed;

    /// <summary>A new level: the counts start from zero; <paramref name="wearsPlayerSkin"/> picks the character.
    /// A tank of a level that is no tank level tells its own through <see cref="Settled"/>.</summary>
    public void OnCreate(ITankLevel? level, bool wearsPlayerSkin)
    {
        _started = false;
        Level = level;
        Rules = new TankRules(ColorId, TargetAmount, ErrorAmount, LoseAmount);
        Created?.Invoke(wearsPlayerSkin);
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
                Counted(TankDrop.Own, drop);
                break;
            case WaterDrop.CleanTag:
                Rules.CountWrong();
                Counted(TankDrop.Wrong, drop);
                Game.Controller?.OnWaterDestroy(drop); // the tank of its colour counts it lost
                break;
            case WaterDrop.BlackTag or WaterDrop.AcidTag:
                Rules.CountSpoiled();
                Counted(TankDrop.Spoiled, drop);
                break;
            default: return;
        }
        if (Rules.HasSettled) { Level?.CheckTanks(); Settled?.Invoke(this); }
    }

    /// <summary>A drop was destroyed or spoiled somewhere in the level: one of this tank's colour is lost to it.</summary>
    public void OnWaterLost(WaterDrop drop)
    {
        if (!_started || drop.ColorId != ColorId) return;
        Rules.CountLost();
        DropCounted?.Invoke(TankDrop.Lost, drop);
        if (Rules.HasSettled) { Level?.CheckTanks(); Settled?.Invoke(this); }
    }

    private void Counted(TankDrop kind, WaterDrop drop)
    {
        DropCounted?.Invoke(kind, drop);
        drop.Deactivate();
    }
}

/// <summary>A level that combines its tanks into a win or a loss (Sluvia's); it hears of every tank that settles.</summary>
public interface ITankLevel
{
    /// <summary>A tank has settled: the level decides whether it is won or lost.</summary>
    void CheckTanks();
}
