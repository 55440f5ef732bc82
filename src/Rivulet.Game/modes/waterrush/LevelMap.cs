namespace Rivulet.Game.WaterRush;

/// <summary>Root of a built WaterRush level.</summary>
public sealed class LevelMap : Base.LevelMap
{
}
