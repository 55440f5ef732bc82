/*
 * Checks how tanks count water and how those counts become a win, a loss or a reaction on screen.
 * Level builds a playing Sluvia level with one tank per colour id; Pour hands drops straight to a
 * tank, and Lose reports them to the controller as destroyed. Neither steps the game, so counts
 * can be read at once, while a test that looks at LastLevelEnd first runs the game for two
 * seconds. The caller of Level disposes the harness.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Content;

namespace Rivulet.Game.Tests;

public class TankTests
{
    /// <summary>A Sluvia level in play with <paramref name="colors"/> tanks, built from the tank prefab.</summary>
    private static (GameHarness H, SluviaLevel Map, Tank[] Tanks) Level(params string[] colors)
    {
        var h = new GameHarness();
        h.Controller.ClearLevel();
        var root = h.Scene.CreateObjectForBuild("Level");
        var mapObj = h.Scene.CreateObject("Map", root);
        var map = mapObj.AddComponent<SluviaLevel>();
        var tanks = new List<Tank>();
        foreach (var c in colors)
        {
            var t = h.Scene.CreateObject("Tank " + c, mapObj);
            Assert.True(Prefabs.Default.TryGet("Tank", out var build));
            build(t);
            var tank = t.GetComponent<Tank>()!;
            // Colour and decor are set before FinishBuilding and map.OnCreate, so both already see
            // the final values.
            tank.ColorId = c;
            t.GetComponent<TankPresenter>()!.Decor = TankDecor.None;
            tanks.Add(tank);
        }
        h.Scene.FinishBuilding(root);
        map.LevelRoot = root;
        // The map must be the current level before play starts, because water reports and the
        // level end go through the controller.
        h.Sluvia.CurrentLevel = map;
        map.OnCreate();
        h.Controller.CurrentMode = GameMode.Sluvia;
        h.Controller.IsPlaying = true;
        // Cleared last, so a result found later was set after this setup.
        h.Game.UI!.LastLevelEnd = null;
        return (h, map, tanks.ToArray());
    }

    private static TankPresenter Shown(Tank tank) => tank.GetComponent<TankPresenter>()!;

    /// <summary>
    /// The drop is placed at (-50, 50), away from the tanks, so it reaches one only when a test
    /// hands it over. Pass keep when the drop must outlive the call, since one given back may be
    /// lent again.
    /// </summary>
    private static WaterDrop Drop(Tank near, string colorId, string tag = WaterDrop.CleanTag, bool keep = false)
    {
        var p = GameState.Of(near.Scene).Drops!.Lend(0, 0);
        p.Setup(new Vector3(-50, 50, 0), new Vector3(0.45f, 0.45f, 1), 0, colorId, Color.White, tag == WaterDrop.BlackTag, tag == WaterDrop.AcidTag);
        p.SceneObject.Tag = tag;
        p.Active = true;
        p.InUse = keep; // unless kept, give it back at once: the tests need hundreds
        return p;
    }

    private static void Pour(Tank tank, string colorId, int count, string tag = WaterDrop.CleanTag)
    {
        for (int i = 0; i < count; i++) tank.Receive(Drop(tank, colorId, tag).SceneObject);
    }

    /// <summary>
    /// The loss goes to the controller and not to the tank, so the route by which a tank hears of
    /// destroyed water is tested too.
    /// </summary>
    private static void Lose(Tank tank, string colorId, int count)
    {
        for (int i = 0; i < count; i++) GameState.Of(tank.Scene).Controller!.OnWaterDestroy(Drop(tank, colorId));
    }

    [Fact]
    public void The_pot_water_rises_after_the_count_and_stirs_as_drops_land()
    {
        var (h, _, t) = Level("2990F5");
        using var _h = h;
        var shown = Shown(t[0]);
        var water = shown.PotWater!;
        // The empty depth is read before the first drop, because the expected heights are
        // interpolated from it to the scaled brim.
        float empty = water.Depth, brim = shown.PotWaterHeight * shown.PotScale;
        Pour(t[0], "2990F5", 15);
        Assert.True(water.Agitation > 0.5f, "drops landing stir the surface");
        h.Step();
        Assert.InRange(water.Depth, empty + 0.001f, empty + 0.1f); // on its way up, not jumping with the count
        h.Run(1f);
        Assert.Equal(MathUtil.Lerp(empty, brim, 0.5f), water.Depth, 2); // half the count, half way up
        Assert.Equal(0f, water.Agitation);
        Pour(t[0], "2990F5", 15);
        h.Run(1f);
        Assert.Equal(brim, water.Depth, 2);
    }

    [Fact]
    public void The_thirtieth_own_drop_fills_the_tank_and_more_still_count()
    {
        var (h, _, t) = Level("2990F5");
        using var _h = h;
        Pour(t[0], "2990F5", 29);
        Assert.False(t[0].IsFull);
        // 29 of 30 is 96.7 percent, shown rounded as 97.
        Assert.Equal("97%", Shown(t[0]).PercentText!.Text);
        Pour(t[0], "2990F5", 1);
        Assert.True(t[0].IsFull);
        Pour(t[0], "2990F5", 5);
        // The count goes on to 35 while the text stays at 100%.
        Assert.Equal((35, "100%"), (t[0].Rules.Correct, Shown(t[0]).PercentText!.Text));
        Assert.Equal("win_loop", Shown(t[0]).CharacterAnimation);
        h.Run(2f);
        Assert.True(h.Game.UI!.LastLevelEnd!.IsWin);
    }

    /// <summary>
    /// Each pair straddles a limit: 30 wrong drops are borne and the 31st fails, 10 lost ones are
    /// borne and the 11th fails.
    /// </summary>
    public static TheoryData<string, int, bool> Failures => new()
    {
        // how, count, fails
        { "wrong", 30, false },
        { "wrong", 31, true },
        { "lost", 10, false },
        { "lost", 11, true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Wrong_and_lost_water_fail_the_tank_one_past_the_limit(string how, int count, bool fails)
    {
        var (h, _, t) = Level("2990F5");
        using var _h = h;
        // Wrong water is another colour poured in; lost water has the tank's own colour, as that
        // is the water it misses.
        if (how == "wrong") Pour(t[0], "FF0000", count); else Lose(t[0], "2990F5", count);
        Assert.Equal(fails, t[0].HasFailed);
        Assert.Equal(fails ? (how == "wrong" ? TankFailure.WrongWater : TankFailure.Thirst) : TankFailure.None, t[0].Rules.Failure);
        h.Run(2f);
        // The pattern is also false for null, so a level that has not ended passes as not lost.
        Assert.Equal(fails, h.Game.UI!.LastLevelEnd is { IsWin: false });
        if (fails) Assert.Equal(LossReason.NotEnoughWater, h.Game.UI.LastLevelEnd!.Loss);
    }

    [Fact]
    public void A_full_tank_cannot_fail_by_lost_water_nor_get_thirsty()
    {
        // The second tank stays empty, which keeps the level from being won while the losses come
        // in.
        var (h, map, t) = Level("2990F5", "FF0000");
        using var _h = h;
        Pour(t[0], "2990F5", 30);
        // Twenty is well past the 11 that would fail a tank that is not full.
        Lose(t[0], "2990F5", 20);
        Assert.False(t[0].HasFailed);
        Assert.False(Shown(t[0]).IsThirsty);
    }

    [Fact]
    public void One_spoiled_drop_fails_even_a_full_tank_as_a_loss_of_the_second_kind()
    {
        var (h, _, t) = Level("2990F5", "FF0000");
        using var _h = h;
        Pour(t[0], "2990F5", 30);
        Pour(t[0], "000000", 1, WaterDrop.BlackTag);
        Assert.Equal(TankFailure.Spoiled, t[0].Rules.Failure);
        h.Run(2f);
        Assert.True(h.Game.UI!.LastLevelEnd is { IsWin: false, Loss: LossReason.SpoiledWater });
    }

    /// <summary>
    /// Three drops span two gaps: 1.8 seconds in all still counts as a burst, 2.4 seconds does not.
    /// </summary>
    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(1.2f, false)]
    public void Three_wrong_drops_within_the_window_show_the_error_reaction(float gap, bool shows)
    {
        var (h, _, t) = Level("2990F5");
        using var _h = h;
        // No time runs after the third drop, so the reaction is read the moment it lands.
        for (int i = 0; i < 3; i++) { Pour(t[0], "FF0000", 1); if (i < 2) h.Run(gap); }
        Assert.Equal(shows, Shown(t[0]).IsError);
        Assert.Equal(shows ? "losefake" : "idle", Shown(t[0]).CharacterAnimation);
    }

    [Fact]
    public void Only_the_first_tank_that_draws_the_sun_shows_it()
    {
        var (h, _, t) = Level("2990F5", "FF0000");
        using var _h = h;
        // The flag is shared by the level's tanks: it must be down before OnCreate runs again, or
        // the first tank could not claim the sun.
        h.Controller.HaveSun = false;
        foreach (var tank in t) Shown(tank).Decor = TankDecor.Sun;
        foreach (var tank in t) tank.OnCreate(tank.Level!, false);
        Assert.Equal([TankDecor.Sun, TankDecor.None], t.Select(x => Shown(x).ShownDecor));
        Assert.True(Shown(t[0]).Decors[2]!.ActiveSelf);
        Assert.False(Shown(t[1]).Decors[2]!.ActiveSelf);
    }

    [Fact]
    public void A_full_tank_and_a_failed_one_lose_the_level()
    {
        var (h, _, t) = Level("2990F5", "FF0000");
        using var _h = h;
        Pour(t[0], "2990F5", 30);
        // Blue water is wrong for the red tank, and 31 drops are one past its limit.
        Pour(t[1], "2990F5", 31);
        h.Run(2f);
        Assert.False(h.Game.UI!.LastLevelEnd!.IsWin);
    }

    [Fact]
    public void Two_tanks_filling_in_one_frame_win_once()
    {
        var (h, _, t) = Level("2990F5", "FF0000");
        using var _h = h;
        // A win moves BonusIndex on by one, so a level won twice would show as two.
        int before = h.Controller.BonusIndex;
        Pour(t[0], "2990F5", 29);
        Pour(t[1], "FF0000", 29);
        // Both last drops land with no step between them, so the two tanks fill in the same frame.
        Pour(t[0], "2990F5", 1);
        Pour(t[1], "FF0000", 1);
        h.Run(2f);
        Assert.True(h.Game.UI!.LastLevelEnd!.IsWin);
        Assert.Equal(before + 1, h.Controller.BonusIndex);
    }

    [Fact]
    public void A_drop_of_the_tank_colour_turning_black_counts_once_as_lost()
    {
        var (h, _, t) = Level("2990F5");
        using var _h = h;
        // Both drops are kept: the change takes several frames, and a drop given back could be
        // lent out again meanwhile.
        var clean = Drop(t[0], "2990F5", keep: true);
        var black = Drop(t[0], "000000", WaterDrop.BlackTag, keep: true);
        clean.TransformToBlackWater(black);
        h.Run(0.6f);
        Assert.Equal(1, t[0].Rules.Lost);
    }

    [Fact]
    public void The_hint_goes_at_the_first_press()
    {
        var (h, map, _) = Level("2990F5");
        using var _h = h;
        var hint = h.Scene.CreateObject("HintHand");
        map.Tutorial = hint;
        map.IsTutorial = true;
        h.Step(3);
        Assert.True(hint.ActiveSelf);
        h.Tap(new Vector2(3, 3));
        Assert.False(hint.ActiveSelf);
        Assert.False(map.IsTutorial);
    }
}
