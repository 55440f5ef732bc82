using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>The coin balance: pays and charges coins for the rest of the game.</summary>
public sealed class GoldManager : SceneSingleton<GoldManager>
{
    public SecureInt gold;
    /// <summary>The balance the headers show; lags behind while coins fly to the counter.</summary>
    public int goldTmp;
    public SecureInt goldPerGame = 15;

    public static event Action<int, bool>? onAddGold;
    public static event Action<int, bool>? onUseGold;

    protected override void OnRegistered()
    {
        onAddGold = null;
        onUseGold = null;
    }

    public void OnStart()
    {
        gold = GetGameData.Gold;
        goldTmp = gold;
        goldPerGame = 15;
        wasInit = true;
    }

    public int GetGold() => gold;

    public void AddGold(int amount, bool doEffect)
    {
        gold = gold + amount;
        onAddGold?.Invoke(amount, doEffect);
    }

    /// <summary>Adds coins that fly from a place of the scene to the header.</summary>
    public void AddGold(int amount, Vector3 from)
    {
        gold = gold + amount;
        UIManager.instance?.OnGoldChange(amount, from);
    }

    public bool UseGold(int amount)
    {
        if (gold < amount) return false;
        gold = (int)Math.Clamp((long)gold - amount, 0, int.MaxValue);
        onUseGold?.Invoke(0, true);
        AudioManager.PlayHandle(AudioName.GoldUse, 1f);
        return true;
    }

    /// <summary>Coins for a finished level: 15 for a first win, 5 for a replayed win, none for a loss.</summary>
    public int GetGoldInGame(EndGameResult result)
    {
        if (!result.isWinGame) return 0;
        return result.isRestartLevel ? 5 : goldPerGame;
    }

    public void ReupdateGemTmp() => goldTmp = gold;
}
