/*
 * Checks that the mode registry agrees with the GameMode enum, the prefab registry, the level
 * catalogues, the hint texts and the play panel, then scans the game's own sources for code that
 * names a concrete mode. Tests that need a running game build and dispose their own GameHarness,
 * while the registry and the Sluvia definition are read as statics. The source scan climbs from
 * the test binaries to the solution file, so it passes only when run from inside a source
 * checkout.
 */
using System.Text.RegularExpressions;
using Rivulet.Engine.Content;

namespace Rivulet.Game.Tests;

/// <summary>A mode is one folder and one registry line: the rest of the game asks its definition.</summary>
public class ModeDefinitionTests
{
    [Fact]
    public void Every_mode_has_one_definition_and_one_is_the_main_mode()
    {
        var modes = Enum.GetValues<GameMode>().Where(m => m != GameMode.None).ToList();
        // Both sides are sorted, so registration order is free, but a missing, extra or doubled
        // mode makes the sequences differ.
        Assert.Equal(modes.Order(), ModeRegistry.Modes.Order());
        foreach (var mode in modes) Assert.Equal(mode, ModeRegistry.Of(mode)!.Mode);
        Assert.Null(ModeRegistry.Of(GameMode.None));
        Assert.Equal(GameMode.Sluvia, Assert.Single(ModeRegistry.All, d => d.IsMain).Mode);
        Assert.Same(ModeRegistry.Main, ModeRegistry.Of(GameMode.Sluvia));
    }

    [Fact]
    public void Each_mode_registers_its_own_prefabs()
    {
        using var h = new GameHarness();
        foreach (var prefab in new[] { "SluviaLevel", "MovableTank", "PipeLevel", "StraightPipe", "AquariumColumn", "Fish", "Tank", "Level" })
            Assert.True(Prefabs.IsRegistered(prefab), prefab);
    }

    [Fact]
    public void The_catalogues_take_their_unlock_rule_from_the_definitions()
    {
        using var h = new GameHarness();
        foreach (var d in ModeRegistry.All)
        {
            var levels = h.Game.Catalogue(d.Mode)!;
            Assert.Equal((d.Unlock.FirstUnlockAt, d.Unlock.UnlockStep, d.Unlock.LevelsPerUnlock), (levels.FirstUnlockAt, levels.UnlockStep, levels.LevelsPerUnlock));
            Assert.Equal(d.AlwaysOpen, levels.AlwaysOpen);
        }
        // With progress at 0, level 500 of the main mode must be open while the very first
        // WaterPipe level is shut.
        h.Data.SluviaData!.HighestLevelIndex = 0;
        Assert.True(h.Game.Catalogue(GameMode.Sluvia)!.IsUnlocked(500)); // the main mode is open from the start
        Assert.False(h.Game.Catalogue(GameMode.WaterPipe)!.IsUnlocked(0));
    }

    /// <summary>
    /// Level 0 gets page 0, levels 1 and 2 share page 1, and 3 and 39 both get page 2, so the last
    /// page holds for far levels.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(39, 2)]
    public void The_hint_pages_follow_the_level_reached(int levelIndex, int page)
        => Assert.Equal(SluviaMode.Definition.Hints[page].Text, SluviaMode.Definition.HintFor(levelIndex));

    [Fact]
    public void The_play_buttons_follow_the_mode_in_play()
    {
        using var h = new GameHarness();
        var play = h.Game.UI!.Play;
        Assert.True(Shown(play, "Hint Button"));
        Assert.True(Shown(play, "Replay Button"));

        h.Data.SluviaData!.HighestLevelIndex = 40;
        Assert.True(h.Controller.CreateLevel(GameMode.WaterFish, 0));
        play.Setup();
        Assert.False(Shown(play, "Hint Button"));
        Assert.False(Shown(play, "Replay Button"));
        Assert.False(Shown(play, "Skip Button"));
        Assert.Equal("AQUARIUM", play.LevelText!.Text);
        Assert.Equal(ModeRegistry.Of(GameMode.WaterFish)!.Background, h.Game.Background!.BackgroundImg);

        static bool Shown(PlayPanel panel, string name) => panel.SceneObject.Find(name)!.ActiveSelf;
    }

    /// <summary>The rule the definitions exist for: outside Modes/ and Records/ the game names no mode.</summary>
    [Fact]
    public void Nothing_outside_the_mode_folders_names_a_mode()
    {
        // The climb ends with dir null if no parent holds the solution file, and the assert then
        // reports that before a path is built.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Rivulet.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var game = Path.Combine(dir!.FullName, "src", "Rivulet.Game");
        // The patterns match text, comments and strings included. A new mode has to be added to
        // both lists by hand, or the scan won't look for it.
        var concrete = new Regex(@"GameMode\.(Sluvia|WaterRush|WaterPipe|WaterDraw|WaterFish)|\b(Sluvia|WaterRush|WaterPipe|WaterDraw|WaterFish)Controller\b");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes let the prefix checks below work on Windows too.
            var rel = Path.GetRelativePath(game, file).Replace('\\', '/');
            if (rel.StartsWith("Modes/") || rel.StartsWith("Records/") || rel.StartsWith("obj/") || rel.StartsWith("bin/")) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (concrete.IsMatch(lines[i])) found.Add($"{rel}:{i + 1}: {lines[i].Trim()}");
        }
        Assert.Empty(found);
    }
}
