using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>Coin balance and the per-level payout.</summary>
public sealed class GoldManager : SceneSingleton<GoldManager>
{
    public void OnStart() { wasInit = true; }

    /// <summary>The balance as the record stores it.</summary>
    public int GetGold() => GetGameData.Gold;
}
