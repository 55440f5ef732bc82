/*
 * Follows levels from creation to their end and into the next one, checking what is kept, handed
 * over or cleared on the way. One group uses a bare level with still water to test the edges of
 * the play area; the others create levels through the controller and end them by calling Win or
 * Lose directly. The end sequence takes time, so those tests run 2.5 s before reading keys, the
 * skin bar or the end card. What CreateLevel clears is checked with no frame in between, so it has
 * to happen within that call.
 */
using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game.Tests;

/// <summary>The level flow as the player meets it: where the play area ends, what a new level takes away, what a
/// win hands over (keys, the next free skin), and that a finished level takes no more input.</summary>
public class FlowRuleTests
{
    /// <summary>A level of camera size 10 with nothing to fit the camera to, around the origin, with one source of three drops.</summary>
    private static (GameHarness H, RecordingMap Level, AutoSpawner Source) Bare()
    {
        var h = new GameHarness().Playing(gravity: false);
        var root = h.Scene.CreateObject("Level");
        var level = root.AddComponent<RecordingMap>(l => l.CameraSize = 10);
        level.LevelRoot = root;
        var o = h.Scene.CreateObject("Source", root);
        o.Transform.Position = new Vector3(0, 2, 0);
        // With no speed and no gravity the drops stay where they appear. Three drops 0.02 s apart
        // are due well within the 1 s run below, so a test finds active ones to move.
        var source = o.AddComponent<AutoSpawner>(a => { a.DropCount = 3; a.Speed = 0; a.DelayBetweenParticles = 0.02f; a.Loop = false; a.OnlyFirstTime = true; });
        level.OnCreate();
        h.Sluvia.CurrentLevel = level;
        h.Run(1f);
        return (h, level, source);
    }

    /// <summary>
    /// The limits work out at 5.625 + 1 = 6.625 to each side and -10 - 1 = -11 at the bottom. So
    /// 6.5 is in and 6.75 out, -10.9 is in and -11.1 out, while a height of 40 still counts as in
    /// play.
    /// </summary>
    public static TheoryData<string, Vector2, bool> Edges => new()
    {
        // The level shows 10 up and down and 5.625 to each side (9:16); water may go 1 beyond the sides and the bottom.
        { "inside", new Vector2(3, -5), false },
        { "past the right side, within the margin", new Vector2(6.5f, 0), false },
        { "past the right side and the margin", new Vector2(6.75f, 0), true },
        { "past the left side and the margin", new Vector2(-6.75f, 3), true },
        { "below, within the margin", new Vector2(0, -10.9f), false },
        { "below the margin", new Vector2(0, -11.1f), true },
        { "far above: it falls back", new Vector2(0, 40), false },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Water_beyond_the_sides_or_the_bottom_of_the_level_is_out_of_play_and_lost(string where, Vector2 at, bool lost)
    {
        var (h, level, source) = Bare();
        using var _h = h;
        Assert.Equal(lost, level.IsOutOfPlay(at));
        var drop = source.Drops.First(d => d.IsActive());
        // Body and transform are moved together, so physics and scene agree on where the drop is.
        drop.GetRigidbody2D()!.Position = at;
        drop.Transform.Position = new Vector3(at, 0);
        h.Step(3);
        Assert.Equal(!lost, drop.IsActive());
        // Three frames have passed, so this also shows that a lost drop is reported once and not
        // again in each frame.
        Assert.Equal(lost ? 1 : 0, level.reports.Count);
        // Serves only to name the case in the test output; the discard counts as its use.
        _ = where;
    }

    [Fact]
    public void A_new_level_takes_the_old_levels_water_away_and_counts_one_more_game()
    {
        using var h = new GameHarness();
        var remote = h.Game.RemoteSettings!;
        Assert.True(h.Controller.CreateLevel(GameMode.Sluvia, 0));
        h.Controller.StartPlay();
        h.Run(1.5f);
        // ToList fixes the set of running drops now. A lazy query would filter again after the new
        // level is created, find no active drop, and let the check below pass on nothing.
        var water = h.Sluvia.CurrentLevel!.Sources.SelectMany(s => s.Drops).Where(d => d.IsActive()).ToList();
        Assert.NotEmpty(water);
        int games = remote.CountGame;
        Assert.True(h.Controller.CreateLevel(GameMode.Sluvia, 1));
        Assert.All(water, d => Assert.False(d.IsActive()));
        Assert.Equal(games + 1, remote.CountGame); // the advert pacing counts levels played
    }

    [Fact]
    public void Playing_an_earlier_level_again_keeps_the_furthest_one_reached()
    {
        // A first run saves both indices as 5; the second harness then loads that player, and
        // playing index 2 may lower only the current one.
        var dir = GameHarness.SavedPlayer("rivulet-flow-", first => first.Data.SluviaData!.HighestLevelIndex = first.Data.SluviaData.LevelIndex = 5);
        using var h = new GameHarness(dir);
        var record = h.Game.Progress(GameMode.Sluvia)!;
        Assert.True(h.Controller.CreateLevel(GameMode.Sluvia, 2));
        Assert.Equal((2, 5), (record.LevelIndex, record.HighestLevelIndex));
    }

    public static TheoryData<string, int> KeyEnds => new() { { "won", 2 }, { "lost", 0 }, { "left for another level that is won", 0 } };

    [Theory]
    [MemberData(nameof(KeyEnds))]
    public void Keys_picked_up_in_a_level_are_the_players_only_when_that_level_is_won(string how, int gained)
    {
        using var h = new GameHarness();
        var chests = h.Game.Chests!;
        int keys = chests.Keys;
        Assert.True(h.Controller.CreateLevel(GameMode.Sluvia, 0));
        h.Controller.StartPlay();
        chests.CollectKey();
        chests.CollectKey();
        if (how == "lost") h.Sluvia.Lose(LossReason.NotEnoughWater);
        else
        {
            // Leaves with two keys picked up but not yet won. The win then belongs to the second
            // level, where none were collected, so nothing is gained.
            if (how != "won") { Assert.True(h.Controller.CreateLevel(GameMode.Sluvia, 1)); h.Controller.StartPlay(); }
            h.Sluvia.Win();
        }
        h.Run(2.5f);
        Assert.Equal(keys + gained, chests.Keys);
        Assert.False(h.Controller.IsPlaying); // the end card is up: the level takes no more input
        Assert.False(h.Controller.IsInPlay);
    }

    [Fact]
    public void A_first_win_that_fills_the_free_skin_bar_offers_a_skin_not_yet_owned()
    {
        using var h = new GameHarness();
        var skins = h.Game.Skins!;
        // Just short of full, so the win needs to add only 0.001; the exact 1 expected below also
        // shows that the bar stops at full.
        h.Data.NewSkinPercent = 0.999f;
        Assert.True(h.Controller.CreateLevel(GameMode.Sluvia, 0));
        h.Controller.StartPlay();
        h.Sluvia.Win();
        h.Run(2.5f);
        Assert.Equal(1f, h.Data.NewSkinPercent);
        Assert.False(skins.IsUnlockSkin(skins.GetFreeSkinIndex()), $"the free skin offered ({skins.GetFreeSkinIndex()}) is owned");
    }

    [Fact]
    public void A_new_level_starts_clean_no_effect_of_the_last_one_still_out_and_no_end_card_left_up()
    {
        using var h = new GameHarness();
        Assert.True(h.Controller.CreateLevel(GameMode.Sluvia, 0));
        h.Controller.StartPlay();
        h.Game.Effects!.PlayMineDestroy(new System.Numerics.Vector3(1, 1, 0));
        h.Game.Effects.PlayWaterDestroy(new System.Numerics.Vector3(-1, 1, 0), Color.White);
        h.Sluvia.Win();
        h.Run(2.5f);
        Assert.True(h.Game.UI!.End.IsShown);
        // Makes sure an effect is still running after 2.5 s, as otherwise its absence in the next
        // level would prove nothing.
        Assert.Contains(h.Scene.FindAll<Rivulet.Game.Effects.TimedParticleEffect>(includeInactive: true), e => e.IsActive());

        Assert.True(h.Controller.CreateLevel(GameMode.Sluvia, 1));
        Assert.DoesNotContain(h.Scene.FindAll<Rivulet.Game.Effects.TimedParticleEffect>(includeInactive: true), e => e.IsActive());
        Assert.False(h.Game.UI.End.IsShown, "the last level's end card is still up");
    }

    [Fact]
    public void A_paused_level_takes_no_input_and_takes_it_again_once_resumed()
    {
        using var h = new GameHarness();
        Assert.True(h.Controller.CreateLevel(GameMode.WaterRush, 0));
        // An extra block of sand at the origin, 4 by 2, which covers both points tapped below.
        var o = h.Scene.CreateObject("sand");
        var sand = o.AddComponent<Rivulet.Engine.Sand.SandBody>(s => s.Size = new Vector2(4, 2));
        h.Controller.StartPlay();
        h.Run(1f);
        bool SandAt(Vector2 p) { var (x, y) = sand.CellAt(p); return sand.IsSand(x, y); }
        h.Controller.PauseGame();
        Assert.False(h.Controller.IsInPlay);
        h.Tap(new Vector2(-1, 0));
        Assert.True(SandAt(new Vector2(-1, 0)));
        h.Controller.ResumeGame();
        Assert.True(h.Controller.IsInPlay);
        // Taps a different spot from the one tried during the pause, so only this tap can account
        // for the missing sand.
        h.Tap(new Vector2(1, 0));
        Assert.False(SandAt(new Vector2(1, 0)), "the finger digs nothing after the game went on");
    }
}
