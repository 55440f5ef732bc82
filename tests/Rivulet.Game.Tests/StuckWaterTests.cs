using Rivulet.Engine;
using Rivulet.Engine.Content;

namespace Rivulet.Game.Tests;

public class StuckWaterTests
{
    // A funnel held by a pin over a tilted pin and a tank: the tilted pin must go first, or the water runs
    // down it past the tank. Kept here so that the rule's test does not move when the real levels do.
    private const string Funnel = """
        {"name": "Map", "prefab": "SluviaLevel", "fields": {"SluviaLevel": {"CameraSize": 9}}, "children": [{"name": "Tank", "prefab": "Tank", "position": [0, -5.2], "fields": {"Tank": {"ColorId": "2990F5"}}}]},
        {"name": "Left Slope", "prefab": "Ground", "position": [-2.05, 3.95], "fields": {"BoxCollider2D": {"Size": [3.4, 0.45]}}, "rotation": -25},
        {"name": "Right Slope", "prefab": "Ground", "position": [2.05, 3.95], "fields": {"BoxCollider2D": {"Size": [3.4, 0.45]}}, "rotation": 25},
        {"name": "Funnel Pin", "prefab": "PullPin", "position": [0, 3.05], "rotation": -90, "fields": {"PullPin": {"Length": 2.6}}},
        {"name": "Tilted Pin", "prefab": "PullPin", "position": [0.7, 0.3], "rotation": 70, "fields": {"PullPin": {"Length": 3.6}}},
        {"name": "Source", "prefab": "AutoSpawner", "position": [0, 7], "fields": {"AutoSpawner": {"DropCount": 40, "Loop": false, "Speed": 2, "FillColor": "#2990F5", "ColorId": "2990F5"}}}
        """;
    private const string Floor = """
        {"name": "Floor", "prefab": "Ground", "position": [0, -7], "fields": {"BoxCollider2D": {"Size": [10, 0.8]}}},
        {"name": "Left Wall", "prefab": "Ground", "position": [-4.75, -2.8], "fields": {"BoxCollider2D": {"Size": [0.4, 7.6]}}},
        {"name": "Right Wall", "prefab": "Ground", "position": [4.75, -2.8], "fields": {"BoxCollider2D": {"Size": [0.4, 7.6]}}},
        """;

    public static TheoryData<string, bool, string[], string> Cases => new()
    {
        // what happens, whether there is a floor, the pins pulled (0.8 s apart from 3.5 s on), how it ends
        { "untouched, the water waits behind the funnel pin", true, [], "no end" },
        { "the funnel pin first: the water comes to rest on the floor", true, ["Funnel Pin"], nameof(LossReason.StuckWater) },
        { "the right order wins", true, ["Tilted Pin", "Funnel Pin"], "win" },
        { "no floor: the water falls out of the play area and is lost", false, ["Funnel Pin"], nameof(LossReason.NotEnoughWater) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Water_that_can_reach_no_tank_loses_the_level_and_water_still_held_waits(string what, bool floor, string[] pulls, string ends)
    {
        using var h = Play((floor ? Floor : "") + Funnel);
        var ui = h.Game.UI!;
        var level = h.Sluvia.Level!;
        h.Run(3.5f);
        foreach (var pin in pulls)
        {
            h.Tap(level.LevelRoot!.Children.First(o => o.Name == pin).Transform.Position.XY());
            h.Run(0.8f);
        }

        // Settling, the rule's two seconds and the lose card's delay all fit well within this.
        const float bound = 15f;
        float waited = 0;
        for (; ui.LastLevelEnd == null && waited < bound; waited += GameHarness.Frame) h.Step();

        var end = ui.LastLevelEnd;
        if (ends == "no end") { Assert.True(end == null, $"{what}: {end}"); return; }
        Assert.True(end != null, $"{what}: no end card within {bound} s");
        Assert.Equal(ends == "win", end.IsWin);
        if (end.IsWin) return;
        var why = Enum.Parse<LossReason>(ends);
        Assert.Equal(why, end.Loss);
        Assert.True(ui.End.IsShown && ui.End.Lose.ActiveSelf);
        if (why == LossReason.StuckWater) Assert.Contains("stuck", ui.End.LoseReason.Text);
        if (!floor)
        {
            var tank = level.Tanks[0];
            Assert.True(tank.Rules.Lost > tank.LoseAmount, $"only {tank.Rules.Lost} drops were counted lost");
            // None is left falling beside or below the level (a unit to spare: a drop may have crossed the edge in the step just made).
            float side = level.CameraSize * CameraZoom.ReferenceAspect + Level.PlayAreaMargin + 1, bottom = -level.CameraSize - Level.PlayAreaMargin - 1;
            Assert.DoesNotContain(level.Sources[0].Drops, d => d.IsActive() && (MathF.Abs(d.Transform.Position.X) > side || d.Transform.Position.Y < bottom));
        }
    }

    /// <summary>Level 1 of a library holding only <paramref name="objects"/>, entered from the level list.</summary>
    private static GameHarness Play(string objects)
    {
        var h = new GameHarness();
        var dir = Directory.CreateTempSubdirectory("rivulet-stuck-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Sluvia", "Levels"));
            File.WriteAllText(Path.Combine(dir, "Sluvia", "Levels", "Level (1).json"), "{ \"objects\": [ " + objects + " ] }");
            var levels = h.Game.Catalogue(GameMode.Sluvia)!;
            levels.Library = new ContentLibrary(dir, Prefabs.Default);
            levels.TotalLevel = 1;
            h.GoHome();
            Assert.True(h.Click("Levels Button"));
            h.Run(1f);
            Assert.True(h.Click("Level Slot 1"));
            Assert.True(h.Controller.IsPlaying, levels.LastError?.ToString());
            return h;
        }
        finally { Directory.Delete(dir, true); }
    }
}
