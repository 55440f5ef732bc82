namespace Rivulet.Game.Pieces;

/// <summary>The decoration beside a tank; 0..2 index the tank's decoration objects.</summary>
public enum TankDecor
{
    None = -2,
    Random = -1,
    Bamboo = 0,
    Umbrella = 1,
    Sun = 2,
}
