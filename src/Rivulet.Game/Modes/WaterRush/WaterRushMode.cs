namespace Rivulet.Game.Modes.WaterRush;

/// <summary>Dig through sand with the finger to lead the water home.</summary>
public static class WaterRushMode
{
    public static readonly ModeDefinition Definition = new(GameMode.WaterRush, "WaterRush/Levels/Level ({0})", () => new WaterRushController());
}
