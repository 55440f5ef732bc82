/*
 * Checks how a pot counts water and how the pot and its level show the result. The first test
 * feeds TankRules directly, with no scene. The other two open a level through
 * LineDrawingTests.Play, tap to bring the water, and hand the source's live drops to Pot.Receive
 * themselves, so the counts are exact wherever the water flows. The tap and the run after it must
 * come first, since only active drops are taken.
 */
using Rivulet.Engine;

namespace Rivulet.Game.Tests;

/// <summary>What a WaterDraw pot counts, and how it shows it.</summary>
public class PotTests
{
    /// <summary>Drops in order: O own colour, W another colour, L own colour lost elsewhere, B black water or acid.</summary>
    [Theory]
    [InlineData("30O", true, TankFailure.None)]
    [InlineData("29O", false, TankFailure.None)]
    [InlineData("30W", false, TankFailure.None)]
    [InlineData("31W", false, TankFailure.WrongWater)]
    [InlineData("10L", false, TankFailure.None)]
    [InlineData("11L", false, TankFailure.Thirst)]
    [InlineData("30O 11L", true, TankFailure.None)]
    [InlineData("1B", false, TankFailure.Spoiled)]
    [InlineData("29O 1B 1O", true, TankFailure.Spoiled)]
    [InlineData("31W 1B", false, TankFailure.WrongWater)]
    public void A_pot_fills_with_thirty_and_is_spoilt_by_the_thirty_first_wrong_the_eleventh_lost_or_one_bad(string drops, bool full, TankFailure spoil)
    {
        // Thirty own drops fill this pot. It bears thirty wrong ones and ten lost ones, and one
        // more of either fails it.
        var rules = new TankRules("29C6F5", 30, 30, 10);
        int fullTimes = 0, spoiltTimes = 0;
        rules.BecameFull += () => fullTimes++;
        rules.BecameFailed += _ => spoiltTimes++;
        foreach (var run in drops.Split(' '))
        {
            // Each run is a count followed by one letter: "29O 1B 1O" gives 29 own drops, one bad
            // one, then one own.
            int n = int.Parse(run[..^1]);
            for (int i = 0; i < n; i++)
                switch (run[^1])
                {
                    case 'O': rules.CountOwn(); break;
                    case 'W': rules.CountWrong(); break;
                    case 'L': rules.CountLost(); break;
                    case 'B': rules.CountSpoiled(); break;
                }
        }
        Assert.Equal(full, rules.IsFull);
        Assert.Equal(spoil, rules.Failure);
        // The first failure stands and is announced once: in "31W 1B" the bad drop changes neither
        // the reason nor the count of events.
        Assert.Equal(spoil != TankFailure.None ? 1 : 0, spoiltTimes);
        // A pot that fills after it has failed announces nothing: "29O 1B 1O" ends full, yet
        // BecameFull stays at 0. Filled first, as in "30O 11L", it announces once and the later
        // losses don't fail it.
        Assert.Equal(full && (spoil == TankFailure.None || drops.StartsWith("30O")) ? 1 : 0, fullTimes);
    }

    [Fact]
    public void A_wrong_coloured_drop_in_a_pot_is_lost_to_the_pot_of_its_colour_which_the_eleventh_spoils_and_the_level_with_it()
    {
        using var p = new LineDrawingTests.Play();
        var level = p.Level;
        var pot = level.Pots.Single();
        // This pot wants another colour, so the level's own water is wrong for it. It isn't part
        // of the level as laid, so it is created and added by hand.
        var other = p.H.Piece<Pot>("Pot", new System.Numerics.Vector2(3.4f, 4.2f), set: o => o.ColorId = "F5A623");
        other.OnCreate(level);
        level.Pots.Add(other);
        p.H.Tap(new System.Numerics.Vector2(0, 1.5f)); // the water comes
        p.H.Run(3f);
        var drops = level.Sources[0].Drops.Where(d => d.IsActive()).Take(11).ToList();
        Assert.Equal(11, drops.Count);
        for (int i = 0; i < 10; i++) other.Receive(drops[i].SceneObject);
        // Each drop counts twice: as an error where it landed and as a loss for the pot of its
        // colour.
        Assert.Equal((10, 10), (other.Rules.Errors, pot.Rules.Lost));
        Assert.False(pot.IsSpoilt);
        other.Receive(drops[10].SceneObject);
        Assert.Equal(TankFailure.Thirst, pot.Rules.Failure);
        Assert.False(other.IsSpoilt); // ten more wrong ones than it may take are still to come
        p.H.Run(2.5f);
        Assert.Equal(LossReason.PotSpoilt, p.H.Game.UI!.LastLevelEnd?.Loss);
    }

    [Fact]
    public void The_duck_sits_until_the_pot_is_a_tenth_full_then_swims_up_with_the_water_bobbing()
    {
        using var p = new LineDrawingTests.Play();
        var pot = p.Level.Pots.Single();
        var look = pot.GetComponent<PotPresenter>()!;
        p.H.Tap(new System.Numerics.Vector2(3, 5));
        p.H.Run(1.2f);
        var drops = p.Level.Sources[0].Drops.Where(d => d.IsActive()).Take(12).ToList();
        // Three of thirty is exactly 0.1, which must not yet lift the duck: it takes more than a
        // tenth.
        for (int i = 0; i < 3; i++) pot.Receive(drops[i].SceneObject); // exactly a tenth
        p.H.Run(1f);
        Assert.False(look.DuckIsSwimming);
        Assert.Equal(look.DuckFloorY, look.Duck!.LocalPosition.Y, 3);
        for (int i = 3; i < 12; i++) pot.Receive(drops[i].SceneObject); // 40 %
        Assert.True(look.DuckIsSwimming);
        p.H.Run(1.5f); // the water shown rises to the count
        Assert.Equal(0.4f, look.ShownFill, 3);
        // DuckY is the middle of the bobbing. The 90 steps below have to cover both its lowest and
        // its highest point.
        float surface = look.DuckY, low = float.MaxValue, high = float.MinValue;
        Assert.True(surface > look.DuckFloorY + 0.5f);
        for (int i = 0; i < 90; i++) { p.H.Step(); low = Math.Min(low, look.Duck.LocalPosition.Y); high = Math.Max(high, look.Duck.LocalPosition.Y); }
        Assert.Equal(surface - look.DuckBobHeight, low, 2);
        Assert.Equal(surface + look.DuckBobHeight, high, 2);
    }
}
