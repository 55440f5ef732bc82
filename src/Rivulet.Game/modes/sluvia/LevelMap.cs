namespace Rivulet.Game.Sluvia;

/// <summary>Root of a built Sluvia level.</summary>
public sealed class LevelMap : Base.LevelMap
{
}
