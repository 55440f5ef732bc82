namespace Rivulet.Game.WaterDraw;

/// <summary>Root of a built WaterDraw level.</summary>
public sealed class LevelMap : Base.LevelMap
{
}
