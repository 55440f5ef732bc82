namespace Rivulet.Game.Modes.WaterPipe;

/// <summary>Turn pipe pieces until the water has a road.</summary>
public static class WaterPipeMode
{
    public static readonly ModeDefinition Definition = new(GameMode.WaterPipe, "WaterPipe/Levels/Level ({0})", () => new PipeController());
}
