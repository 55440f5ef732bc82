namespace Rivulet.Game.Tests;

/// <summary>A burning house's counts, with the default amounts: 50 clean drops, 50 bad, 25 lost.</summary>
public class FireRulesTests
{
    private static FireRules Played(int clean, int bad, int destroyed, string order = "cbd")
    {
        var rules = new FireRules();
        foreach (var step in order)
            switch (step)
            {
                case 'c': for (int i = 0; i < clean; i++) rules.CountClean(); break;
                case 'b': for (int i = 0; i < bad; i++) rules.CountBad(); break;
                case 'd': for (int i = 0; i < destroyed; i++) rules.CountDestroyed(); break;
            }
        return rules;
    }

    public static TheoryData<string, int, int, int, string, bool, bool> Cases => new()
    {
        // what, clean, bad, destroyed, order, → out, lost
        { "49 clean drops leave it burning", 49, 0, 0, "cbd", false, false },
        { "50 clean drops put it out", 50, 0, 0, "cbd", true, false },
        { "each bad drop first raises the need by one", 50, 1, 0, "bcd", false, false },
        { "so one more clean drop is needed", 51, 1, 0, "bcd", true, false },
        { "25 bad drops lose it at once: the tolerance reaches nothing", 0, 25, 0, "bcd", false, true },
        { "24 bad drops and one lost drop lose it", 0, 24, 1, "bcd", false, true },
        { "24 bad drops alone do not", 0, 24, 0, "bcd", false, false },
        { "the 25th destroyed clean drop loses it", 0, 0, 25, "cbd", false, true },
        { "24 destroyed drops do not", 0, 0, 24, "cbd", false, false },
        { "once out, lost drops no longer lose it", 50, 0, 40, "cdb", true, false },
        { "once out, bad water does not relight it", 50, 60, 0, "cbd", true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_counts_put_a_fire_out_or_lose_the_house(string what, int clean, int bad, int destroyed, string order, bool isOut, bool isLost)
    {
        var rules = Played(clean, bad, destroyed, order);
        Assert.True((isOut, isLost) == (rules.IsOut, rules.IsLost), $"{what}: out {rules.IsOut}, lost {rules.IsLost}");
    }

    [Fact]
    public void The_gauge_empties_with_the_clean_drops_and_the_fed_fire_grows_with_the_bad()
    {
        var rules = new FireRules();
        Assert.Equal((1f, 0f), (rules.FireLeft, rules.FedFire));
        for (int i = 0; i < 10; i++) rules.CountClean();
        Assert.Equal(0.8f, rules.FireLeft, 4);
        for (int i = 0; i < 10; i++) rules.CountBad(); // need 60: 10 of 60 done
        Assert.Equal(1f - 10f / 60f, rules.FireLeft, 4);
        Assert.Equal((1f - 10f / 60f) * 10f / 50f, rules.FedFire, 4);
        for (int i = 0; i < 50; i++) rules.CountClean();
        Assert.Equal((0f, 0f), (rules.FireLeft, rules.FedFire));
    }

    [Fact]
    public void Clean_water_at_an_out_house_is_counted_but_not_taken_in()
    {
        var rules = new FireRules();
        int taken = 0, outs = 0;
        rules.WentOut += () => outs++;
        for (int i = 0; i < 60; i++) if (rules.CountClean()) taken++;
        Assert.Equal((60, 50, 1), (rules.Clean, taken, outs));
    }

    [Fact]
    public void A_lost_house_is_told_once_and_never_goes_out()
    {
        var rules = new FireRules();
        int lost = 0, outs = 0;
        rules.WasLost += () => lost++;
        rules.WentOut += () => outs++;
        for (int i = 0; i < 30; i++) rules.CountDestroyed();
        for (int i = 0; i < 80; i++) rules.CountClean();
        Assert.Equal((1, 0), (lost, outs));
    }

    [Theory]
    [InlineData(0, 0, 2)]
    [InlineData(9, 2, 2)]
    [InlineData(9, 3, 3)]
    [InlineData(10, 0, 3)]
    [InlineData(14, 99, 3)]
    [InlineData(15, 4, 4)]
    [InlineData(15, 5, 0)]
    [InlineData(40, 40, 0)]
    public void The_fire_out_text_follows_the_counts(int bad, int lost, int text) => Assert.Equal(text, FireRules.FireOutText(bad, lost));
}
