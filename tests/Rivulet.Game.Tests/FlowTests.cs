/*
 * Follows the game from launch through play to the end of a level: starting a new player, winning
 * and losing, pausing, bonus multipliers, sound bursts, focus changes and the end card. Most tests
 * use a new player, who is already in the first Sluvia level when the harness is ready, so they
 * can call Win, Lose or PauseGame straight away. The end sequence takes time, so a test has to run
 * the harness on before it reads LastLevelEnd or the end card. ReplaySolution numbers levels from
 * 1, while CreateLevel and the progress record count from 0.
 */
using Rivulet.Engine;

namespace Rivulet.Game.Tests;

public class FlowTests
{
    [Fact]
    public void A_new_player_lands_in_the_first_level_with_every_manager_started()
    {
        using var h = new GameHarness();
        Assert.True(h.Game.Records!.IsNewUser);
        Assert.True(h.Game.App!.Started);
        Assert.Equal(100, h.Data.Coins);
        Assert.True(File.Exists(Path.Combine(h.DataDir, "GameData.bin")));
        Assert.True(h.Controller.IsPlaying);
        Assert.Equal(GameMode.Sluvia, h.Controller.CurrentMode);
        Assert.Contains("Level_001", h.Game.Analytics!.Events);
        // For each registered mode, the catalogue and the controller must answer for that same
        // mode, and the record needs one result slot per level, since results are stored by level
        // index.
        foreach (var mode in ModeRegistry.Modes)
        {
            Assert.Equal(mode, h.Game.Catalogue(mode)!.Mode);
            Assert.Equal(mode, h.Game.Mode(mode)!.Mode);
            Assert.Equal(h.Game.Catalogue(mode)!.TotalLevel, h.Game.Progress(mode)!.LevelResults!.Count);
        }
        Assert.True(h.Game.Cameras!.Started && h.Game.Audio!.Started && h.Game.UI!.Started);
    }

    public static TheoryData<GameMode> PlayableModes => new() { GameMode.Sluvia, GameMode.WaterRush, GameMode.WaterPipe, GameMode.WaterDraw };

    [Theory]
    [MemberData(nameof(PlayableModes))]
    public void Every_level_is_won_by_its_recorded_solution(GameMode mode)
    {
        using var h = new GameHarness();
        if (mode != GameMode.Sluvia) h.Data.SluviaData!.HighestLevelIndex = h.Game.Catalogue(GameMode.Sluvia)!.TotalLevel; // the other modes open with Sluvia progress
        int total = h.Game.Catalogue(mode)!.TotalLevel;
        Assert.True(total >= 1);
        // All levels of a mode are played in one harness, one after another, so state left behind
        // by one level can also make a later one fail.
        for (int n = 1; n <= total; n++)
            Assert.True(h.ReplaySolution(mode, n), $"{mode} level {n}: the solution did not win");
    }

    [Fact]
    public void Winning_advances_progress_and_losing_changes_nothing_but_both_save()
    {
        using var h = new GameHarness();
        var record = h.Data.SluviaData!;
        Assert.True(h.ReplaySolution(GameMode.Sluvia, 1));
        // Winning level 1 stores its result at index 0 and moves both indexes to 1, the zero-based
        // index of level 2.
        Assert.Equal((1, 1, LevelResult.One), (record.LevelIndex, record.HighestLevelIndex, record.LevelResults![0]));
        float skinProgress = h.Data.NewSkinPercent;
        Assert.True(skinProgress > 0);

        // Replaying a completed level: progress moves on, the free skin does not.
        Assert.True(h.ReplaySolution(GameMode.Sluvia, 1));
        Assert.Equal(skinProgress, h.Data.NewSkinPercent);
        Assert.Equal(LevelResult.One, record.LevelResults[0]);

        // A loss: the record stays, the multiplier still moves and the record is saved.
        Assert.True(h.Controller.CreateLevel(GameMode.Sluvia, 0));
        h.Controller.StartPlay();
        int bonusBefore = h.Controller.BonusIndex;
        var saved = File.GetLastWriteTimeUtc(Path.Combine(h.DataDir, "GameData.bin"));
        // The pause makes sure a save after the loss gets a later file time than the one just
        // read. Without it the two could be equal and the last check would fail.
        Thread.Sleep(20);
        h.Sluvia.Lose();
        h.Run(2f);
        Assert.False(h.Game.UI!.LastLevelEnd!.IsWin);
        // Index 0 is the level just lost, so the player stays on it.
        Assert.Equal(0, record.LevelIndex);
        Assert.Equal(bonusBefore + 1, h.Controller.BonusIndex);
        Assert.True(File.GetLastWriteTimeUtc(Path.Combine(h.DataDir, "GameData.bin")) > saved);
    }

    [Fact]
    public void Two_win_reports_in_one_frame_make_one_end_sequence()
    {
        using var h = new GameHarness();
        int before = h.Controller.BonusIndex;
        var controller = h.Sluvia;
        // The second call comes before any frame has run. The bonus step, the fireworks and the
        // win sound are each counted, because any of them could be doubled by itself.
        controller.Win();
        controller.Win();
        h.Run(2f);
        Assert.Equal(before + 1, h.Controller.BonusIndex);
        Assert.Equal(1, h.Game.Fireworks!.FireworksPlayed);
        Assert.Single(h.Game.Audio!.Played, p => p.Clip == nameof(AudioName.WinGame));
    }

    [Fact]
    public void The_end_sequence_runs_on_real_time_while_paused()
    {
        using var h = new GameHarness();
        h.Controller.PauseGame();
        h.Sluvia.Lose();
        // The result is still missing after 1.4 seconds and there after 1.6. The time scale is 0
        // while paused, so a timer on game time would never get that far.
        h.Run(1.4f);
        Assert.Null(h.Game.UI!.LastLevelEnd);
        h.Run(0.2f);
        Assert.NotNull(h.Game.UI.LastLevelEnd);
        Assert.Contains(h.Game.Audio!.Played, p => p.Clip == nameof(AudioName.LoseGame) && p.Volume == 1f);
    }

    [Fact]
    public void A_level_beyond_the_catalogue_is_refused_without_touching_progress()
    {
        using var h = new GameHarness();
        var record = h.Data.SluviaData!;
        int events = h.Game.Analytics!.Events.Count;
        int count = h.Game.RemoteSettings!.CountGame;
        // Indexes count from 0, so TotalLevel is one past the last level. The next call tries a
        // number that is not a registered mode.
        Assert.False(h.Controller.CreateLevel(GameMode.Sluvia, h.Game.Catalogue(GameMode.Sluvia)!.TotalLevel));
        Assert.False(h.Controller.CreateLevel((GameMode)7, 0));
        Assert.Equal((0, 0), (record.LevelIndex, record.HighestLevelIndex));
        Assert.Equal(events, h.Game.Analytics!.Events.Count);
        Assert.Equal(count, h.Game.RemoteSettings!.CountGame);
        // The level the new player started in is gone as well: a refused request leaves no level
        // in place.
        Assert.Null(h.Sluvia.CurrentLevel);
    }

    [Fact]
    public void Pausing_twice_and_resuming_once_restores_the_scale_before_the_first_pause()
    {
        using var h = new GameHarness();
        // A scale other than 1 tells resuming apart from resetting. If the second pause stored the
        // current scale, resuming would bring back 0 instead of 1.5.
        h.Scene.Time.TimeScale = 1.5f;
        h.Controller.PauseGame();
        h.Controller.PauseGame();
        Assert.Equal(0f, h.Scene.Time.TimeScale);
        h.Controller.ResumeGame();
        Assert.Equal(1.5f, h.Scene.Time.TimeScale);
        // The fixed step follows the time scale: 0.02 × 1.5 = 0.03. ResetGame puts both back to
        // their normal values.
        Assert.Equal(0.03f, h.Scene.Time.FixedDeltaTime, 4);
        h.Controller.ResetGame();
        Assert.Equal((1f, 0.02f), (h.Scene.Time.TimeScale, h.Scene.Time.FixedDeltaTime));
    }

    [Fact]
    public void Multipliers_follow_the_sequence_and_a_challenge_always_gives_two()
    {
        using var h = new GameHarness();
        // -1 stands before the first entry, so the first call gives entry 0. Each fourth call
        // gives the higher bonus, 3, then 4, then 5, and it stays at 5 from there on.
        h.Controller.BonusIndex = -1;
        var seen = Enumerable.Range(0, 20).Select(_ => h.Controller.SetBonus()).ToArray();
        Assert.Equal([2, 2, 2, 3, 2, 2, 2, 4, 2, 2, 2, 5, 2, 2, 2, 5, 2, 2, 2, 5], seen);
        int index = h.Controller.BonusIndex;
        h.Controller.LevelMode = LevelMode.Challenge;
        Assert.Equal(2, h.Controller.SetBonus());
        // The fixed bonus of a challenge must not use up a place in the sequence.
        Assert.Equal(index, h.Controller.BonusIndex);
    }

    [Fact]
    public void A_burst_of_water_sounds_stops_after_eleven_and_starts_again_after_a_quiet_half_second()
    {
        using var h = new GameHarness();
        var played = h.Game.Audio!.Played;
        int Count() => played.Count(p => p.Clip == "water_destroy");
        h.Run(0.6f); // a fresh window
        // Twelve requests in the same frame, of which the last is refused.
        for (int i = 0; i < 12; i++) h.Game.Sounds!.Play(Cue.WaterDestroy);
        Assert.Equal(11, Count());
        h.Run(0.3f);
        h.Game.Sounds!.Play(Cue.WaterDestroy); // refused sounds do not lengthen the burst
        Assert.Equal(11, Count());
        // This makes 0.6 seconds since the last sound that played but 0.3 since the refused one.
        // The next sound plays only if the refused request did not restart the quiet time.
        h.Run(0.3f);
        h.Game.Sounds!.Play(Cue.WaterDestroy);
        Assert.Equal(12, Count());
    }

    [Fact]
    public void The_first_focus_return_runs_no_callback_and_the_second_does()
    {
        using var h = new GameHarness();
        int calls = 0;
        Action cb = () => calls++;
        h.Game.App!.FocusRegained += cb;
        h.Scene.SetApplicationFocus(false);
        h.Scene.SetApplicationFocus(true);
        // The first loss and return of focus is skipped, and from the second on the callback runs.
        Assert.Equal(0, calls);
        h.Scene.SetApplicationFocus(false);
        h.Scene.SetApplicationFocus(true);
        Assert.Equal(1, calls);
        h.Game.App!.FocusRegained -= cb;
        h.Game.App!.OpenLink(""); // nothing to open: focus flag untouched
        h.Scene.SetApplicationFocus(false);
        h.Scene.SetApplicationFocus(true);
        Assert.Equal(1, calls);
    }
}

public class StartLevelTests
{
    [Fact]
    public void A_level_asked_for_at_start_is_played_without_opening_the_levels_before_it()
    {
        // The start level is given as the player sees it, counted from 1, so 20 becomes index 19
        // below.
        using var h = new GameHarness(startLevel: (GameMode.Sluvia, 20));
        Assert.Equal(19, h.Sluvia.LevelIndex);
        Assert.True(h.Controller.IsPlaying);
        Assert.Equal("LEVEL 20", h.Game.UI!.Play.LevelText!.Text); // the level in play, not the saved one
        h.Sluvia.Win();
        h.Run(2f);
        Assert.True(h.Game.UI!.LastLevelEnd!.IsWin);
        var progress = h.Data.SluviaData!;
        Assert.Equal((0, 0), (progress.LevelIndex, progress.HighestLevelIndex)); // level 1 is still the next
    }

    [Fact]
    public void A_level_asked_for_at_start_is_played_at_once()
    {
        // Water pipe normally opens with Sluvia progress, and this player has none, so the level
        // asked for at start has to get past that condition.
        using var h = new GameHarness(startLevel: (GameMode.WaterPipe, 1));
        Assert.Equal(GameMode.WaterPipe, h.Controller.CurrentMode);
        Assert.True(h.Controller.IsPlaying);
        Assert.NotNull(h.Game.Mode(GameMode.WaterPipe)!.CurrentLevel);
    }
}

public class EndCardTests
{
    [Fact]
    public void The_end_card_pays_the_level_flies_the_coins_and_its_button_plays_on()
    {
        using var h = new GameHarness();
        Assert.True(h.ReplaySolution(GameMode.Sluvia, 1));
        var ui = h.Game.UI!;
        Assert.True(ui.End.IsShown);
        // The balance takes the 15 coins of a first win at once, 100 + 15 = 115. The shown balance
        // lags until the coins have landed, so the two are checked separately.
        Assert.Equal(115, h.Game.Coins!.GetBalance());
        Assert.True(h.Game.Coins.ShownBalance < 115); // the counter waits for the flying coins
        h.Run(3f);
        Assert.Equal(115, h.Game.Coins.ShownBalance);
        Assert.Equal("+15", ui.End.CoinText.Text);

        // The button must both close the card and start play again within a single frame.
        Assert.True(h.Click("Next Button"));
        h.Step();
        Assert.False(ui.End.IsShown);
        Assert.True(h.Controller.IsPlaying);
        Assert.Equal("Play", ui.CurrentPanel);
    }
}

/// <summary>
/// Guards against garbage made by each frame, which would add up to collection pauses during play.
/// </summary>
public class SteadyFrameTests
{
    [Fact]
    public void Frames_of_a_level_in_play_allocate_nothing_once_the_water_has_settled()
    {
        using var h = new GameHarness();
        h.Run(8f); // the first level pours and settles; every pool and buffer has grown
        // The counter covers the calling thread only, so work that allocates on another thread is
        // not measured. It is read after the warm-up, since growing pools and buffers allocate by
        // design.
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(120);
        // The limit is exactly zero over 120 frames, so a single small allocation, such as a
        // captured lambda or a boxed value in an update method, fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
