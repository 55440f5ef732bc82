namespace Rivulet.Game.Modes.WaterFish;

/// <summary>Build up an aquarium between levels.</summary>
public static class WaterFishMode
{
    public static readonly ModeDefinition Definition = new(GameMode.WaterFish, "WaterFish/Levels/Level ({0})", () => new ModeController(GameMode.WaterFish));
}
