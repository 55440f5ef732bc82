/*
 * Checks rules shared by the game modes, and then the camera, shake, pointer and vibration. Each
 * test starts a fresh GameHarness, changes its saved data, catalogue or screen, acts through the
 * controller, the interface or the part itself, and reads the result back from the same objects.
 * Effects that take time, such as a level end, a zoom or a shake, are read only after Run or Step
 * has let them play out.
 */
using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game.Tests;

public class ModeContractTests
{
    [Fact]
    public void Catalogue_rules()
    {
        using var h = new GameHarness();
        var levels = h.Game.Catalogue(GameMode.WaterRush)!;
        levels.TotalLevel = 1;
        levels.MinRandomLevelIndex = 0;
        // The pick is random, so it is repeated; with one level and a minimum of 0 the only valid
        // index is 0.
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(0, levels.RandomLevelIndex()));
        levels.TotalLevel = 5;
        // Indexes start at 0, so five levels end at 4.
        Assert.True(levels.Has(4));
        Assert.False(levels.Has(5));
        Assert.Equal((10, 10, 30, 50), (levels.UnlockRequirement(0), levels.UnlockRequirement(19), levels.UnlockRequirement(20), levels.UnlockRequirement(40)));

        // These levels open by progress in Sluvia: 29 covers the 10 that index 19 asks for, but is
        // one short of the 30 for index 20.
        h.Data.SluviaData!.HighestLevelIndex = 29;
        Assert.True(levels.IsUnlocked(19));
        Assert.False(levels.IsUnlocked(20));
    }

    /// <summary>
    /// The index counts from 0 and the name from 1, padded to three digits, so 11 becomes 012.
    /// Sluvia has no mode prefix, and Random goes before the number.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Sluvia, 0, false, "Level_001")]
    [InlineData(GameMode.Sluvia, 11, true, "Level_Random012")]
    [InlineData(GameMode.WaterPipe, 99, false, "WaterPipe_Level_100")]
    [InlineData(GameMode.WaterFish, 4, true, "WaterFish_Level_Random005")]
    public void Level_event_names(GameMode mode, int index, bool random, string expected)
        => Assert.Equal(expected, ModeRegistry.LevelEventName(mode, index, random));

    [Fact]
    public void Creating_a_level_clears_the_previous_one_of_any_mode()
    {
        using var h = new GameHarness();
        // The harness already starts with a Sluvia level, which gives the next call something to
        // clear.
        Assert.NotNull(h.Sluvia.CurrentLevel);
        Assert.True(h.Controller.CreateLevel(GameMode.WaterDraw, 0));
        Assert.Null(h.Sluvia.CurrentLevel);
        Assert.NotNull(h.Game.Mode(GameMode.WaterDraw)!.CurrentLevel);
        Assert.Equal(GameMode.WaterDraw, h.Controller.CurrentMode);
        Assert.Single(h.Scene.Find("WaterDraw")!.Find("Level")!.Children);
        h.Controller.ClearLevel();
        Assert.Empty(h.Scene.Find("WaterDraw")!.Find("Level")!.Children);
        Assert.False(h.Controller.IsPlaying || h.Controller.IsBusy);
    }

    [Fact]
    public void A_water_fish_level_end_leaves_its_progress_alone()
    {
        using var h = new GameHarness();
        Assert.True(h.Controller.CreateLevel(GameMode.WaterFish, 0));
        h.Controller.StartPlay();
        // Copied as values before the win, since the record itself may change under the test.
        var before = (h.Data.WaterFishData!.LevelIndex, h.Data.WaterFishData.HighestLevelIndex);
        h.Game.Mode(GameMode.WaterFish)!.Win();
        h.Run(2f);
        Assert.True(h.Game.UI!.LastLevelEnd!.IsWin);
        Assert.Equal(before, (h.Data.WaterFishData.LevelIndex, h.Data.WaterFishData.HighestLevelIndex));
    }

    [Fact]
    public void Past_the_catalogue_the_player_gets_random_levels()
    {
        using var h = new GameHarness();
        var record = h.Data.SluviaData!;
        // The last valid index is TotalLevel - 1, so this is the first one past the end.
        record.LevelIndex = record.HighestLevelIndex = h.Game.Catalogue(GameMode.Sluvia)!.TotalLevel;
        Assert.True(h.Game.UI!.Screens.CreateCurrentLevel(h.Controller, GameMode.Sluvia));
        Assert.True(record.IsRandomLevel);
        Assert.Equal("RandomLevelNotice", h.Game.UI.CurrentPanel);
        Assert.Contains(h.Game.Analytics!.Events, e => e.StartsWith("Level_Random"));
    }
}

public class CameraAndPointerTests
{
    [Fact]
    public void A_tall_screen_moves_the_interface_down_and_widens_the_level()
    {
        using var h = new GameHarness(start: false);
        h.StartMain();
        // 9:19.5: re-run the camera start on a tall screen.
        h.Scene.ScreenWidth = 900; h.Scene.ScreenHeight = 1950;
        var cams = h.Game.Cameras!;
        var zoom = cams.CameraZoom!;
        zoom.ZoomDefault = 10;
        cams.OnStart();
        Assert.Equal(-0.04f, cams.UiCam!.Viewport.Y);
        // The size grows by the ratio of 9:16 to the screen's shape: 10 * 0.5625 / (900 / 1950) is
        // 12.1875.
        Assert.Equal(12.19f, zoom.ZoomDefault, 2);
        Assert.Equal(12.19f, cams.MainCam!.OrthographicSize, 2);

        zoom.ZoomTo(10); // widened to the same size: nothing to animate
        Assert.False(zoom.Zooming);

        zoom.ZoomTo(30);
        h.Run(3f);
        // Widened, 30 would be about 36.6, but the size stops at 20. The target is never reached,
        // so the zoom still counts as running.
        Assert.Equal(20f, cams.MainCam.OrthographicSize);
        Assert.True(zoom.Zooming);

        zoom.ZoomTo(8);
        h.Run(3f);
        Assert.False(zoom.Zooming);
        // Comes to 9.75, below the limit of 20, so this zoom can finish.
        Assert.Equal(8 * 0.5625f / (900f / 1950f), cams.MainCam.OrthographicSize, 3);
    }

    [Fact]
    public void A_second_shake_does_not_strengthen_the_running_one()
    {
        using var h = new GameHarness();
        var shake = h.Game.Shake!;
        // Taken before any shake, as the point to measure from and to return to.
        var rest = shake.Transform.LocalPosition;
        shake.Shake(0.05f, 0.05f);
        shake.Shake(0.15f, 0.1f);
        float furthest = 0;
        for (int i = 0; i < 30; i++)
        {
            h.Step();
            furthest = MathF.Max(furthest, Vector3.Distance(rest, shake.Transform.LocalPosition));
        }
        // An offset of 0.05 on both axes is about 0.071 away, the most the first shake can reach;
        // the small extra is for rounding.
        Assert.InRange(furthest, 0, 0.05f * MathF.Sqrt(2) + 1e-4f);
        Assert.False(shake.IsShaking);
        Assert.Equal(rest, shake.Transform.LocalPosition);
    }

    [Fact]
    public void The_pointer_is_read_at_level_depth_and_vibration_follows_the_switch()
    {
        using var h = new GameHarness();
        h.Scene.Input.PointerPosition = h.ToScreen(new Vector2(1, -2));
        // Goes from level to screen and back, so the point given to ToScreen has to return, with a
        // depth of 0.
        var p = h.Game.PointerWorld;
        Assert.Equal(0f, p.Z, 4);
        Assert.Equal(1f, p.X, 3);
        Assert.Equal(-2f, p.Y, 3);

        var vibration = h.Game.Vibration!;
        // Counts are compared with this one, so earlier vibrations don't matter.
        int before = vibration.Count;
        h.Data.VibrationOn = false;
        vibration.Buzz();
        Assert.Equal(before, vibration.Count);
        h.Data.VibrationOn = true;
        vibration.Buzz();
        Assert.Equal(before + 1, vibration.Count);
    }
}
