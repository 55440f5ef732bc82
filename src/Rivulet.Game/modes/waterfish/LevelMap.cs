namespace Rivulet.Game.WaterFish;

/// <summary>Root of a built WaterFish level.</summary>
public sealed class LevelMap : Base.LevelMap
{
}
