using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Content;
using Rivulet.Game.Sluvia;

namespace Rivulet.Game.Tests;

[Collection(nameof(GameCollection))]
public class TankTests
{
    /// <summary>A Sluvia level in play with <paramref name="colors"/> tanks, built from the tank prefab.</summary>
    private static (GameHarness H, Sluvia.LevelMap Map, Tank[] Tanks) Level(params string[] colors)
    {
        var h = new GameHarness();
        h.Controller.ClearLevel();
        var root = h.Scene.CreateObjectForBuild("Level");
        var mapObj = h.Scene.CreateObject("Map", root);
        var map = mapObj.AddComponent<Sluvia.LevelMap>();
        var tanks = new List<Tank>();
        foreach (var c in colors)
        {
            var t = h.Scene.CreateObject("Tank " + c, mapObj);
            Assert.True(Prefabs.Default.TryGet("Sluvia.Tank", out var build));
            build(t);
            var tank = t.GetComponent<Tank>()!;
            tank.tank_ColorId = c;
            tank.tankDecor = TankDecor.None;
            tanks.Add(tank);
        }
        h.Scene.FinishBuilding(root);
        map.levelRoot = root;
        Sluvia.GameplayController.instance!.CurrentLevelMap = map;
        map.OnCreate();
        h.Controller.gameMode = GameMode.Sluvia;
        h.Controller.isPlaying = true;
        UIManager.instance!.lastEndGame = null;
        return (h, map, tanks.ToArray());
    }

    private static MetaballParticleClass Drop(string colorId, string tag = "Water", bool keep = false)
    {
        var p = Water2D_ObjectManager.instance!.GetWater(0, 0);
        p.Setup(new Vector3(-50, 50, 0), new Vector3(0.45f, 0.45f, 1), 0, colorId, Color.White, tag == "BlackWater", tag == "Axit");
        p.SceneObject.Tag = tag;
        p.Active = true;
        p.inUsed = keep; // unless kept, give it back at once: the tests need hundreds
        return p;
    }

    private static void Pour(Tank tank, string colorId, int count, string tag = "Water")
    {
        for (int i = 0; i < count; i++) tank.Receive(Drop(colorId, tag).SceneObject);
    }

    private static void Lose(Tank tank, string colorId, int count)
    {
        for (int i = 0; i < count; i++) GameController.instance!.OnWaterDestroy(Drop(colorId));
    }

    [Fact]
    public void The_thirtieth_own_drop_fills_the_tank_and_more_still_count()
    {
        var (h, _, t) = Level("2990F5");
        using var _h = h;
        Pour(t[0], "2990F5", 29);
        Assert.False(t[0].IsFull());
        Assert.Equal("97%", t[0].percent_Txt!.Text);
        Pour(t[0], "2990F5", 1);
        Assert.True(t[0].IsFull());
        Pour(t[0], "2990F5", 5);
        Assert.Equal((35, "100%"), (t[0].currentCorrectAmount, t[0].percent_Txt!.Text));
        Assert.Equal("win_loop", t[0].characterAnimation);
        h.Run(2f);
        Assert.True(UIManager.instance!.lastEndGame!.isWinGame);
    }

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
        if (how == "wrong") Pour(t[0], "FF0000", count); else Lose(t[0], "2990F5", count);
        Assert.Equal(fails, t[0].IsFail());
        h.Run(2f);
        Assert.Equal(fails, UIManager.instance!.lastEndGame is { isWinGame: false });
        if (fails) Assert.False(UIManager.instance.lastEndGame!.isLose2);
    }

    [Fact]
    public void A_full_tank_cannot_fail_by_lost_water_nor_get_thirsty()
    {
        var (h, map, t) = Level("2990F5", "FF0000");
        using var _h = h;
        Pour(t[0], "2990F5", 30);
        Lose(t[0], "2990F5", 20);
        Assert.False(t[0].IsFail());
        Assert.False(t[0].isDehydration);
    }

    [Fact]
    public void One_spoiled_drop_fails_even_a_full_tank_as_a_loss_of_the_second_kind()
    {
        var (h, _, t) = Level("2990F5", "FF0000");
        using var _h = h;
        Pour(t[0], "2990F5", 30);
        Pour(t[0], "000000", 1, "BlackWater");
        Assert.True(t[0].IsFail());
        h.Run(2f);
        Assert.True(UIManager.instance!.lastEndGame is { isWinGame: false, isLose2: true });
    }

    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(1.2f, false)]
    public void Three_wrong_drops_within_the_window_show_the_error_reaction(float gap, bool shows)
    {
        var (h, _, t) = Level("2990F5");
        using var _h = h;
        for (int i = 0; i < 3; i++) { Pour(t[0], "FF0000", 1); if (i < 2) h.Run(gap); }
        Assert.Equal(shows, t[0].isError);
        Assert.Equal(shows ? "losefake" : "idle", t[0].characterAnimation);
    }

    [Fact]
    public void Only_the_first_tank_that_draws_the_sun_shows_it()
    {
        var (h, _, t) = Level("2990F5", "FF0000");
        using var _h = h;
        h.Controller.haveSun = false;
        foreach (var tank in t) tank.tankDecor = TankDecor.Sun;
        foreach (var tank in t) tank.OnCreate(tank.levelMap!, false);
        Assert.Equal([TankDecor.Sun, TankDecor.None], t.Select(x => x.shownDecor));
        Assert.True(t[0].decors[2]!.ActiveSelf);
        Assert.False(t[1].decors[2]!.ActiveSelf);
    }

    [Fact]
    public void A_full_tank_and_a_failed_one_lose_the_level()
    {
        var (h, _, t) = Level("2990F5", "FF0000");
        using var _h = h;
        Pour(t[0], "2990F5", 30);
        Pour(t[1], "2990F5", 31);
        h.Run(2f);
        Assert.False(UIManager.instance!.lastEndGame!.isWinGame);
    }

    [Fact]
    public void Two_tanks_filling_in_one_frame_win_once()
    {
        var (h, _, t) = Level("2990F5", "FF0000");
        using var _h = h;
        int before = GameController.bonusIndex;
        Pour(t[0], "2990F5", 29);
        Pour(t[1], "FF0000", 29);
        Pour(t[0], "2990F5", 1);
        Pour(t[1], "FF0000", 1);
        h.Run(2f);
        Assert.True(UIManager.instance!.lastEndGame!.isWinGame);
        Assert.Equal(before + 1, GameController.bonusIndex);
    }

    [Fact]
    public void A_drop_of_the_tank_colour_turning_black_counts_once_as_lost()
    {
        var (h, _, t) = Level("2990F5");
        using var _h = h;
        var clean = Drop("2990F5", keep: true);
        var black = Drop("000000", "BlackWater", keep: true);
        clean.TransformToBlackWater(black);
        h.Run(0.6f);
        Assert.Equal(1, t[0].currentLoseAmount);
    }

    [Fact]
    public void The_hint_goes_at_the_first_press()
    {
        var (h, map, _) = Level("2990F5");
        using var _h = h;
        var hint = h.Scene.CreateObject("Hint");
        map.tutorial = hint;
        map.isTutorial = true;
        h.Step(3);
        Assert.True(hint.ActiveSelf);
        h.Tap(new Vector2(3, 3));
        Assert.False(hint.ActiveSelf);
        Assert.False(map.isTutorial);
    }
}
