using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game.Tests;

[Collection(nameof(GameCollection))]
public class ModeContractTests
{
    [Fact]
    public void Catalogue_rules()
    {
        using var h = new GameHarness();
        var levels = WaterRush.LevelManager.instance!;
        levels.totalLevel = 1;
        levels.minRandomLevelIndex = 0;
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(0, levels.GetRandomLevelIndex()));
        levels.totalLevel = 5;
        Assert.True(levels.IsLevelable(4));
        Assert.False(levels.IsLevelable(5));
        Assert.Equal((10, 10, 30, 50), (levels.LevelRequire(0), levels.LevelRequire(19), levels.LevelRequire(20), levels.LevelRequire(40)));

        h.Data.sluviaData!.highestLevelIndex = 29;
        Assert.True(levels.IsUnlockLevel(19));
        Assert.False(levels.IsUnlockLevel(20));
    }

    [Theory]
    [InlineData(GameMode.Sluvia, 0, false, "Level_001")]
    [InlineData(GameMode.Sluvia, 11, true, "Level_Random012")]
    [InlineData(GameMode.WaterPipe, 99, false, "WaterPipe_Level_100")]
    [InlineData(GameMode.WaterFish, 4, true, "WaterFish_Level_Random005")]
    public void Level_event_names(GameMode mode, int index, bool random, string expected)
        => Assert.Equal(expected, ModeCatalogue.LevelEventName(mode, index, random));

    [Fact]
    public void Creating_a_level_clears_the_previous_one_of_any_mode()
    {
        using var h = new GameHarness();
        Assert.NotNull(Sluvia.GameplayController.instance!.CurrentLevelMap);
        Assert.True(h.Controller.CreateLevel(GameMode.WaterDraw, 0));
        Assert.Null(Sluvia.GameplayController.instance.CurrentLevelMap);
        Assert.NotNull(WaterDraw.GameplayController.instance!.CurrentLevelMap);
        Assert.Equal(GameMode.WaterDraw, h.Controller.gameMode);
        Assert.Single(h.Scene.Find("WaterDraw")!.Find("Level")!.Children);
        h.Controller.ClearLevel();
        Assert.Empty(h.Scene.Find("WaterDraw")!.Find("Level")!.Children);
        Assert.False(h.Controller.isPlaying || h.Controller.isBusy);
    }

    [Fact]
    public void A_water_fish_level_end_leaves_its_progress_alone()
    {
        using var h = new GameHarness();
        Assert.True(h.Controller.CreateLevel(GameMode.WaterFish, 0));
        h.Controller.StartPlay();
        var before = (h.Data.waterFishData!.levelIndex, h.Data.waterFishData.highestLevelIndex);
        WaterFish.GameplayController.instance!.WinGame();
        h.Run(2f);
        Assert.True(UIManager.instance!.lastEndGame!.isWinGame);
        Assert.Equal(before, (h.Data.waterFishData.levelIndex, h.Data.waterFishData.highestLevelIndex));
    }

    [Fact]
    public void Past_the_catalogue_the_player_gets_random_levels()
    {
        using var h = new GameHarness();
        var record = h.Data.sluviaData!;
        record.levelIndex = record.highestLevelIndex = ModeCatalogue.TotalLevel(GameMode.Sluvia);
        Assert.True(UIManager.instance!.CreateCurrentLevel(h.Controller, GameMode.Sluvia));
        Assert.True(record.isRandomLevel);
        Assert.Equal("RandomLevelNotice", UIManager.instance.currentPanel);
        Assert.Contains(FirebaseManager.events, e => e.StartsWith("Level_Random"));
    }
}

[Collection(nameof(GameCollection))]
public class CameraAndPointerTests
{
    [Fact]
    public void A_tall_screen_moves_the_interface_down_and_widens_the_level()
    {
        using var h = new GameHarness(start: false);
        h.StartMain();
        // 9:19.5: re-run the camera start on a tall screen.
        h.Scene.ScreenWidth = 900; h.Scene.ScreenHeight = 1950;
        var cams = CameraManager.instance!;
        var zoom = cams.cameraZoom!;
        zoom.zoomDefault = 10;
        cams.OnStart();
        Assert.Equal(-0.04f, cams.uiCam!.Viewport.Y);
        Assert.Equal(12.19f, zoom.zoomDefault, 2);
        Assert.Equal(12.19f, cams.mainCam!.OrthographicSize, 2);

        CameraZoom.ZoomSize_Handle(10); // widened to the same size: nothing to animate
        Assert.False(CameraZoom.IsZooming());

        CameraZoom.ZoomSize_Handle(30);
        h.Run(3f);
        Assert.Equal(20f, cams.mainCam.OrthographicSize);
        Assert.True(CameraZoom.IsZooming());

        CameraZoom.ZoomSize_Handle(8);
        h.Run(3f);
        Assert.False(CameraZoom.IsZooming());
        Assert.Equal(8 * 0.5625f / (900f / 1950f), cams.mainCam.OrthographicSize, 3);
    }

    [Fact]
    public void A_second_shake_does_not_strengthen_the_running_one()
    {
        using var h = new GameHarness();
        var shake = CameraShake.instance!;
        var rest = shake.Transform.LocalPosition;
        CameraShake.ShakeHandle(0.05f, 0.05f);
        CameraShake.ShakeHandle(0.15f, 0.1f);
        float furthest = 0;
        for (int i = 0; i < 30; i++)
        {
            h.Step();
            furthest = MathF.Max(furthest, Vector3.Distance(rest, shake.Transform.LocalPosition));
        }
        Assert.InRange(furthest, 0, 0.05f * MathF.Sqrt(2) + 1e-4f);
        Assert.False(shake.isShaking);
        Assert.Equal(rest, shake.Transform.LocalPosition);
        Assert.Equal((0.15f * 1.5f, 0.2f), (shake.magnitude, shake.duration));
    }

    [Fact]
    public void The_pointer_is_read_at_level_depth_and_vibration_follows_the_switch()
    {
        using var h = new GameHarness();
        h.Scene.Input.PointerPosition = h.ToScreen(new Vector2(1, -2));
        var p = MouseListener.GetMousePosition_World_Handle();
        Assert.Equal(0f, p.Z, 4);
        Assert.Equal(1f, p.X, 3);
        Assert.Equal(-2f, p.Y, 3);

        int before = Application.VibrationCount;
        h.Data.vibrationOn = false;
        VibrationListener.Vibration_Handle();
        Assert.Equal(before, Application.VibrationCount);
        h.Data.vibrationOn = true;
        VibrationListener.Vibration_Handle();
        Assert.Equal(before + 1, Application.VibrationCount);
    }
}
