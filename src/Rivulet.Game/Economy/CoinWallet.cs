using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game.Economy;

/// <summary>The coin balance: pays and charges coins for the rest of the game.</summary>
public sealed class CoinWallet : SceneSingleton<CoinWallet>
{
    public SecureInt Gold;
    /// <summary>The balance the headers show; lags behind while coins fly to the counter.</summary>
    public int GoldTmp;
    public SecureInt GoldPerGame = 15;

    /// <summary>Coins added (amount, whether they fly) and spent.</summary>
    public event Action<int, bool>? OnAddGold;
    public event Action<int, bool>? OnUseGold;

    public void OnStart()
    {
        Gold = Game.Record?.Gold ?? 0;
        GoldTmp = Gold;
        GoldPerGame = 15;
        Started = true;
    }

    public int GetGold() => Gold;

    public void AddGold(int amount, bool doEffect)
    {
        Gold = Gold + amount;
        OnAddGold?.Invoke(amount, doEffect);
    }

    /// <summary>Adds coins that fly from a place of the scene to the header.</summary>
    public void AddGold(int amount, Vector3 from)
    {
        Gold = Gold + amount;
        Game.UI?.OnGoldChange(amount, from);
    }

    public bool UseGold(int amount)
    {
        if (Gold < amount) return false;
        Gold = (int)Math.Clamp((long)Gold - amount, 0, int.MaxValue);
        OnUseGold?.Invoke(0, true);
        Game.Audio?.Play(AudioName.GoldUse, 1f);
        return true;
    }

    /// <summary>Coins for a finished level: 15 for a first win, 5 for a replayed win, none for a loss.</summary>
    public int GetGoldInGame(LevelEnd result)
    {
        if (!result.IsWin) return 0;
        return result.IsReplay ? 5 : GoldPerGame;
    }

    public void ReupdateGemTmp() => GoldTmp = Gold;
}
