namespace Rivulet.Game.Modes.WaterDraw;

/// <summary>Draw lines for the water to run along.</summary>
public static class WaterDrawMode
{
    public static readonly ModeDefinition Definition = new(GameMode.WaterDraw, "WaterDraw/Levels/Level ({0})", () => new WaterDrawController());
}
