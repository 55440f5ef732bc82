namespace Rivulet.Game.Tests;

/// <summary>Coins paid fly to the counter: it climbs by even shares as each lands, not in one jump at the end.</summary>
public class CoinFlightTests
{
    [Theory]
    [InlineData(10, 4)]   // 2.5 a coin: twos and threes
    [InlineData(7, 8)]    // less than one a coin: some coins bring none
    [InlineData(100, 8)]  // 12.5 a coin
    [InlineData(24, 8)]   // three each, exactly
    public void Each_coin_adds_its_even_share_as_it_lands_and_the_shares_make_the_amount(int amount, int count)
    {
        using var h = new GameHarness();
        h.GoHome();
        var flight = h.Game.UI!.CoinFlight!;
        var coins = h.Game.Coins!;
        flight.Count = count;
        int before = coins.ShownBalance;
        coins.Add(amount, true);
        var shares = new List<int>();
        int landed = flight.Landed, shown = coins.ShownBalance;
        for (int i = 0; i < 6 / GameHarness.Frame && shares.Count < count; i++)
        {
            h.Step();
            if (flight.Landed == landed) { Assert.Equal(shown, coins.ShownBalance); continue; }
            Assert.Equal(landed + 1, flight.Landed); // one coin at a time
            shares.Add(coins.ShownBalance - shown);
            landed = flight.Landed;
            shown = coins.ShownBalance;
        }
        Assert.Equal(count, shares.Count);
        int low = amount / count, high = (amount + count - 1) / count;
        Assert.All(shares, s => Assert.InRange(s, low, high));
        // The coins before the last already bring all but one share: the last does not make up the difference.
        Assert.Equal(amount, shares.Sum());
        Assert.Equal(before + amount, coins.ShownBalance);
    }
}
