namespace Rivulet.Game.Economy;

/// <summary>What a chest or a daily gift paid: coins, or a skin that is now the player's (-1: none).</summary>
public readonly record struct Prize(int Coins, int SkinIndex)
{
    public static readonly Prize None = new(0, -1);
    public bool IsSkin => SkinIndex >= 0;
    public bool IsPaid => Coins > 0 || IsSkin;
    public static Prize OfCoins(int coins) => new(coins, -1);
    public static Prize OfSkin(int skinIndex) => new(0, skinIndex);
}
