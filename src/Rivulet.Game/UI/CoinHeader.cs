using System.Numerics;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>The coin counters of the headers: coins won fly to the counter of the panel on top, and the balance follows.</summary>
public sealed class CoinHeader : UIPart
{
    public CoinHeader(UIManager ui) : base(ui) { }

    public void OnStart()
    {
        if (Game.Coins is not { } coins) return;
        coins.Added += OnCoinsAdded;
        coins.Spent += (_, _) => coins.ShowBalance();
        coins.ShowBalance();
    }

    private void OnCoinsAdded(int amount, bool doEffect)
    {
        if (Game.Coins is not { } coins) return;
        if (amount != 0 && doEffect && UI.CoinFlight != null) UI.CoinFlight.Fly(coins.GetBalance() - coins.ShownBalance, null);
        else coins.ShowBalance();
    }

    /// <summary>Coins won at a place of the scene fly from there to the header.</summary>
    public void OnCoinsChange(int amount, Vector3 from)
    {
        if (Game.Coins is not { } coins) return;
        if (UI.CoinFlight != null) UI.CoinFlight.Fly(coins.GetBalance() - coins.ShownBalance, from);
        else coins.ShowBalance();
    }

    /// <summary>Coins not yet shown fly from a place of the interface (canvas units) to the header.</summary>
    public void FlyCoins(Vector2 canvasFrom)
    {
        if (Game.Coins is not { } coins) return;
        int amount = coins.GetBalance() - coins.ShownBalance;
        if (amount <= 0) { coins.ShowBalance(); return; }
        if (UI.CoinFlight != null) UI.CoinFlight.FlyFromCanvas(amount, canvasFrom);
        else coins.ShowBalance();
    }

    /// <summary>Where flying coins go: the coin counter of the panel on top, else the top right corner.</summary>
    public Vector2 CoinTarget()
    {
        for (int i = UI.Stack.Count - 1; i >= 0; i--)
            if (UI.Stack[i].IsShown && UI.Stack[i].SceneObject.GetComponentInChildren<CoinCounter>() is { } counter)
                return counter.SceneObject.GetComponent<UIRect>()!.Layout.LocalToCanvas(Vector2.Zero);
        return new Vector2(880, 1750);
    }
}
