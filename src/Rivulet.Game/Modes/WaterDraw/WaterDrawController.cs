namespace Rivulet.Game.Modes.WaterDraw;

/// <summary>WaterDraw's controller: the water waits until the player has drawn.</summary>
public sealed class WaterDrawController : ModeController, IDrawingGate
{
    public WaterDrawController() : base(GameMode.WaterDraw) { }

    /// <summary>Set when the first stroke of the level is finished; sources and held ground wait for it.</summary>
    public bool PlayerHasDrawn { get; set; }

    public override bool CreateLevel(int levelIndex)
    {
        PlayerHasDrawn = false;
        return base.CreateLevel(levelIndex);
    }
}
