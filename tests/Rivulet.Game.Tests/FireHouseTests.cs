/*
 * Checks burning houses at three depths. The rules are first fed counts directly, with no scene,
 * to pin the exact drop at which a fire goes out or a house is lost. Houses built from the prefab
 * then receive lent drops in a hand-made level, which shows that the counts reach the gauge, the
 * missions and the level's end. Last, a level from the catalogue runs without input until it is
 * lost. A level's result is read from the UI's last level end, so tests let time pass before
 * reading it.
 */
using Rivulet.Engine;
namespace Rivulet.Game.Tests;

/// <summary>A burning house's counts, with the default amounts: 50 clean drops, 50 bad, 25 lost.</summary>
public class FireRulesTests
{
    /// <summary>
    /// Each letter of the order feeds its whole batch before the next one starts. With 50 clean and
    /// 1 bad, "cbd" puts the fire out before the bad drop arrives, while "bcd" raises the need to
    /// 51 first and leaves it burning.
    /// </summary>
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

    /// <summary>
    /// Bad drops work twice: they raise the need of 50 and eat into the tolerance of 25 lost drops.
    /// So 24 bad leave a tolerance of 1, which a single lost drop uses up, and 25 bad leave 0,
    /// which loses the house with no drop lost.
    /// </summary>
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
        // The fed fire is the share of fire left times the bad drops out of 50: 50/60 × 10/50,
        // about 0.167.
        Assert.Equal((1f - 10f / 60f) * 10f / 50f, rules.FedFire, 4);
        // With the first 10 this makes 60 clean drops, exactly the raised need, so both values end
        // at 0.
        for (int i = 0; i < 50; i++) rules.CountClean();
        Assert.Equal((0f, 0f), (rules.FireLeft, rules.FedFire));
    }

    [Fact]
    public void Clean_water_at_an_out_house_is_counted_but_not_taken_in()
    {
        var rules = new FireRules();
        int taken = 0, outs = 0;
        rules.WentOut += () => outs++;
        // The first 50 calls return true, the one that puts the fire out included; the last 10
        // return false but still raise the count to 60.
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
        // The 25th drop loses the house, and the five after it must not raise the event again. The
        // 80 clean drops that follow exceed the need of 50, yet the fire may no longer go out.
        for (int i = 0; i < 30; i++) rules.CountDestroyed();
        for (int i = 0; i < 80; i++) rules.CountClean();
        Assert.Equal((1, 0), (lost, outs));
    }

    /// <summary>
    /// The rows sit on both sides of each step. With 9 bad drops the third lost one moves the text
    /// from 2 to 3; 14 bad give 3 even with 99 lost; at 15 bad, 4 lost give 4 and 5 lost give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2)]
    [InlineData(9, 2, 2)]
    [InlineData(9, 3, 3)]
    [InlineData(10, 0, 3)]
    [InlineData(14, 99, 3)]
    [InlineData(15, 4, 4)]
    [InlineData(15, 5, 0)]
    [InlineData(40, 40, 0)]
    public void The_fire_out_text_follows_the_counts(int bad, int lost, int text) => Assert.Equal(text, EffectManager.PraiseFor(bad, lost));
}

/// <summary>Burning houses in a WaterRush level in play, built from the house prefab.</summary>
public class FireHouseLevelTests
{
    /// <summary>
    /// Puts a level of nothing but houses into play without CreateLevel. Everything hangs under a
    /// root made for building, so the houses are all placed, 4 units apart, before FinishBuilding
    /// wakes them. The map gets its root and becomes the mode's current level before OnCreate runs.
    /// </summary>
    private static (GameHarness H, WaterRushLevel Map, FireHouse[] Houses) Level(int houses)
    {
        var h = new GameHarness();
        h.Controller.ClearLevel();
        var root = h.Scene.CreateObjectForBuild("Level");
        var map = h.Scene.CreateObject("Map", root).AddComponent<WaterRushLevel>();
        var built = new List<FireHouse>();
        for (int i = 0; i < houses; i++)
        {
            var o = h.Scene.CreateObject("House " + i, map.SceneObject);
            o.Transform.Position = new System.Numerics.Vector3(i * 4, 0, 0);
            Assert.True(Rivulet.Engine.Content.Prefabs.Default.TryGet("FireHouse", out var build));
            build(o);
            built.Add(o.GetComponent<FireHouse>()!);
        }
        h.Scene.FinishBuilding(root);
        map.LevelRoot = root;
        var mode = h.Game.Mode(GameMode.WaterRush)!;
        mode.CurrentLevel = map;
        map.OnCreate();
        h.Controller.CurrentMode = GameMode.WaterRush;
        h.Controller.IsPlaying = true;
        // From here on, a null means that this level has not ended.
        h.Game.UI!.LastLevelEnd = null;
        return (h, map, built.ToArray());
    }

    /// <summary>
    /// Lends a drop from the game's pool and places it far from the houses, so it touches none of
    /// them when a test hands it over.
    /// </summary>
    private static WaterDrop Drop(GameHarness h, string tag)
    {
        var p = h.Game.Drops!.Lend(0, 0);
        p.Setup(new System.Numerics.Vector3(-50, 50, 0), new System.Numerics.Vector3(0.45f, 0.45f, 1), 0, "2990F5", Color.White, tag == WaterDrop.BlackTag, tag == WaterDrop.AcidTag);
        p.SceneObject.Tag = tag;
        p.Active = true;
        return p;
    }

    /// <summary>
    /// Calls the house directly instead of letting water fall, so the count is exact and no frame
    /// passes between drops.
    /// </summary>
    private static void Pour(GameHarness h, FireHouse house, int count, string tag = WaterDrop.CleanTag)
    {
        for (int i = 0; i < count; i++) house.Receive(Drop(h, tag).SceneObject);
    }

    /// <summary>
    /// Reports each drop to the controller as destroyed, the path by which the houses hear of lost
    /// water.
    /// </summary>
    private static void Destroy(GameHarness h, int count)
    {
        for (int i = 0; i < count; i++) h.Controller.OnWaterDestroy(Drop(h, WaterDrop.CleanTag));
    }

    /// <summary>
    /// Gives the end sequence 2.5 s to record its result; null means the level is still going.
    /// </summary>
    private static LevelEnd? Ended(GameHarness h) { h.Run(2.5f); return h.Game.UI!.LastLevelEnd; }

    [Fact]
    public void Fifty_clean_drops_put_the_fire_out_and_win_the_level_and_the_gauge_empties_to_its_left()
    {
        var (h, _, houses) = Level(1);
        // A deconstructed tuple cannot be declared with using, so this second name is what
        // disposes the harness.
        using var _h = h;
        var gauge = houses[0].GetComponent<FirePresenter>()!.Gauge!;
        // The position is the gauge's centre, so the left end is the centre minus half the width.
        // When 25 of 50 drops halve the width, the centre has to move left by a quarter of the
        // full width to keep that end in place.
        float full = gauge.Size.X, left = gauge.Transform.Position.X - full / 2;
        Pour(h, houses[0], 25);
        Assert.Equal(full / 2, gauge.Size.X, 3);
        Assert.Equal(left, gauge.Transform.Position.X - gauge.Size.X / 2, 3); // its left end stays put
        Assert.Null(h.Game.UI!.LastLevelEnd);
        var missions = h.Game.Missions!;
        var fires = new DailyMission { Kind = DailyMissionType.PutOutFires, Target = 3 };
        // Placed only after the first 25 drops, with a target of 3 so that one fire does not
        // complete it.
        missions.Missions[0] = fires;
        Pour(h, houses[0], 25);
        Assert.Equal(1, fires.Current); // a house put out is a fire put out
        var end = Ended(h);
        Assert.True(end is { IsWin: true, Mode: GameMode.WaterRush }, $"{end?.IsWin} {end?.Mode}");
    }

    [Theory]
    [InlineData(WaterDrop.BlackTag)]
    [InlineData(WaterDrop.AcidTag)]
    public void Twenty_five_bad_drops_burn_a_house_down_at_once(string tag)
    {
        var (h, _, houses) = Level(1);
        using var _h = h;
        // Leaves a tolerance of 25 − 24 = 1, so the next bad drop decides; black and acid water
        // count alike.
        Pour(h, houses[0], 24, tag);
        Assert.False(houses[0].IsLost);
        Pour(h, houses[0], 1, tag);
        Assert.True(houses[0].IsLost);
        var end = Ended(h);
        Assert.True(end is { IsWin: false, Loss: LossReason.HouseBurnt }, $"{end?.IsWin} {end?.Loss}");
        Assert.Equal("house_burnt", houses[0].GetComponent<FirePresenter>()!.Body!.SpriteId);
    }

    [Fact]
    public void With_two_houses_one_lost_loses_the_level_though_the_other_is_out()
    {
        var (h, _, houses) = Level(2);
        using var _h = h;
        Pour(h, houses[0], 50);
        Assert.True(houses[0].IsOut);
        Assert.Null(h.Game.UI!.LastLevelEnd);
        Destroy(h, 25); // every house hears of every destroyed clean drop: the one still burning is lost
        Assert.True((houses[0].IsOut, houses[1].IsLost) == (true, true));
        Assert.False(Ended(h)!.IsWin);
    }

    [Fact]
    public void Both_houses_out_win_and_clean_water_at_an_out_house_stays()
    {
        var (h, _, houses) = Level(2);
        using var _h = h;
        Pour(h, houses[0], 50);
        var kept = Drop(h, WaterDrop.CleanTag);
        // This is the 51st clean drop: the count goes up, but the house does not take it in, so it
        // must stay active.
        houses[0].Receive(kept.SceneObject);
        Assert.True(kept.IsActive());
        Assert.Equal(51, houses[0].Rules.Clean);
        Assert.Null(h.Game.UI!.LastLevelEnd);
        Pour(h, houses[1], 50);
        Assert.True(Ended(h)!.IsWin);
    }
}

/// <summary>WaterRush's first level as shipped, played by nobody and by its solution.</summary>
public class WaterRushPlayTests
{
    [Fact]
    public void Left_alone_the_water_rests_on_the_sand_soaks_away_and_the_level_is_lost_saying_so()
    {
        using var h = new GameHarness();
        Assert.True(h.Controller.CreateLevel(GameMode.WaterRush, 0));
        h.Controller.StartPlay();
        var level = (WaterRushLevel)h.Game.Mode(GameMode.WaterRush)!.CurrentLevel!;
        float t = 0, soakFrom = -1;
        // The 40 s limit turns a level that never ends into a failed assertion instead of an
        // endless loop.
        while (h.Game.UI!.LastLevelEnd == null && t < 40)
        {
            h.Step();
            t += GameHarness.Frame;
            // Keeps the first moment of soaking only; it stays at -1 if the sand never soaks,
            // which the check for a value above 0 catches.
            if (soakFrom < 0 && level.Soak!.IsSoaking) soakFrom = t;
        }
        var end = h.Game.UI.LastLevelEnd;
        Assert.True(end is { IsWin: false, Loss: LossReason.SoakedAway }, $"{end?.IsWin} {end?.Loss} after {t:0.0} s");
        Assert.True(soakFrom > 0 && t - soakFrom < 3.5f, $"soaking from {soakFrom:0.0} s, lost at {t:0.0} s");
        // As many drops are lost as would lose a house, yet the reason asserted above is
        // SoakedAway, not HouseBurnt.
        Assert.True(level.Houses[0].Rules.Lost >= 25);
    }
}
