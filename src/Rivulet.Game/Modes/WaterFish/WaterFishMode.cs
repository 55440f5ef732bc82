namespace Rivulet.Game.Modes.WaterFish;

/// <summary>Build up a column of aquariums with coins; built ones pay coins back over time.</summary>
public static class WaterFishMode
{
    public static readonly ModeDefinition Definition = new(GameMode.WaterFish, "WaterFish/Levels/Level ({0})", () => new WaterFishController());
}
