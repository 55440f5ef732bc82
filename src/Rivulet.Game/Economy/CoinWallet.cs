using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game.Economy;

/// <summary>The coin balance: pays and charges coins for the rest of the game.</summary>
public sealed class CoinWallet : SceneSingleton<CoinWallet>
{
    public SecureInt Balance;
    /// <summary>The balance the headers show; lags behind while coins fly to the counter.</summary>
    public int ShownBalance;
    public SecureInt CoinsPerLevel = 15;

    /// <summary>Coins added (amount, whether they fly) and spent.</summary>
    public event Action<int, bool>? Added;
    public event Action<int, bool>? Spent;

    public void OnStart()
    {
        Balance = Game.Record?.Coins ?? 0;
        ShownBalance = Balance;
        CoinsPerLevel = 15;
        Started = true;
    }

    public int GetBalance() => Balance;

    public void Add(int amount, bool doEffect)
    {
        Balance = Sum(Balance, amount);
        Added?.Invoke(amount, doEffect);
    }

    /// <summary>Adds coins that fly from a place of the scene to the header.</summary>
    public void Add(int amount, Vector3 from)
    {
        Balance = Sum(Balance, amount);
        Game.UI?.Coins.OnCoinsChange(amount, from);
    }

    /// <summary>Adds coins that fly from a place of the interface (canvas units) to the header.</summary>
    public void AddFromCanvas(int amount, Vector2 canvasFrom)
    {
        Balance = Sum(Balance, amount);
        Game.UI?.Coins.FlyCoins(canvasFrom);
    }

    /// <summary>Adds coins now whose flight to the header starts later (<see cref="CoinHeader.FlyCoins"/>): a
    /// chest pays when it is opened, and its coins fly once the panel has shown them.</summary>
    public void AddUnshown(int amount) => Balance = Sum(Balance, amount);

    /// <summary>Coin arithmetic saturates: never below 0, never past the largest count.</summary>
    public static int Sum(int a, long b) => (int)Math.Clamp(a + b, 0L, int.MaxValue);

    public bool Spend(int amount)
    {
        if (Balance < amount) return false;
        Balance = (int)Math.Clamp((long)Balance - amount, 0, int.MaxValue);
        Spent?.Invoke(0, true);
        Game.Audio?.Play(AudioName.CoinSpend, 1f);
        return true;
    }

    /// <summary>Coins for a finished level: 15 for a first win, 5 for a replayed win, none for a loss.</summary>
    public int CoinsFor(LevelEnd result)
    {
        if (!result.IsWin) return 0;
        return result.IsReplay ? 5 : CoinsPerLevel;
    }

    public void ShowBalance() => ShownBalance = Balance;
}
