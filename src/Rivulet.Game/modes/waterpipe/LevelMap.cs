namespace Rivulet.Game.WaterPipe;

/// <summary>Root of a built WaterPipe level.</summary>
public sealed class LevelMap : Base.LevelMap
{
}
