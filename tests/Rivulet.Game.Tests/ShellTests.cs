using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game.Tests;

/// <summary>The panels a player passes through, driven by their own buttons and keys.</summary>
public class ShellTests
{
    /// <summary>A returning player on home (a save exists), time settled.</summary>
    private static GameHarness Returning(Action<PlayerRecord>? progress = null, int? coins = null, Action<StoredSettings>? settings = null, AdOptions? ads = null)
    {
        var dir = GameHarness.SavedPlayer("rivulet-shell-", first =>
        {
            if (settings != null) { settings(first.Settings); first.Settings.Save(); }
            progress?.Invoke(first.Data);
            if (coins is { } c) first.Game.Coins!.Add(c - first.Game.Coins.GetBalance(), false);
        });
        var h = new GameHarness(dir, ads: ads);
        h.Run(0.5f);
        return h;
    }

    private static void Key(GameHarness h, KeyCode key)
    {
        h.Scene.Input.SetKey(key, true);
        h.Step();
        h.Scene.Input.SetKey(key, false);
        h.Run(0.3f);
    }

    private static void Back(GameHarness h)
    {
        h.Scene.Input.PressBack();
        h.Run(0.3f);
    }

    [Fact]
    public void A_returning_player_lands_on_home_and_play_continues_at_the_saved_level()
    {
        using var h = Returning(r => { r.SluviaData!.LevelIndex = 4; r.SluviaData.HighestLevelIndex = 4; r.Coins = 321; }, coins: 321);
        var ui = h.Game.UI!;
        Assert.Equal("Home", ui.CurrentPanel);
        Assert.False(h.Controller.IsPlaying);
        Assert.Equal($"LEVEL 5/{h.Game.Catalogue(GameMode.Sluvia)!.TotalLevel}", ui.Home.LevelCaption!.Text);
        Assert.Equal(321, h.Game.Coins!.ShownBalance);
        Assert.True(h.Click("Play Button"));
        h.Run(0.3f);
        Assert.True(h.Controller.IsPlaying);
        Assert.Equal(4, h.Sluvia.LevelIndex);
        Assert.Equal(("Play", "LEVEL 5"), (ui.CurrentPanel, ui.Play.LevelText!.Text));
    }

    public static TheoryData<string, string, string> BackKey => new()
    {
        // where the player is, what the back key leads to, and what a second back key leads to
        { "Home", "Quit", "Home" },
        { "Play", "Pause", "Play" },
        { "Setting", "Home", "Quit" },
        { "SelectLevel", "Home", "Quit" },
        { "Win", "Win", "Win" },
        { "Notice", "Home", "Quit" },
    };

    [Theory]
    [MemberData(nameof(BackKey))]
    public void The_back_key_goes_where_the_panel_stack_says(string from, string first, string second)
    {
        using var h = Returning();
        var ui = h.Game.UI!;
        switch (from)
        {
            case "Play": Assert.True(h.Click("Play Button")); break;
            case "Setting": Assert.True(h.Click("Settings Button")); break;
            case "SelectLevel": Assert.True(h.Click("Levels Button")); break;
            case "Win": ui.Preview("Win"); break;
            case "Notice": ui.ShowNotice("OPS!!", "LOCKED"); break;
        }
        h.Run(0.3f);
        Assert.Equal(from == "Notice" ? "Notice" : from, ui.CurrentPanel);
        Back(h);
        Assert.Equal(first, ui.CurrentPanel);
        if (first == "Pause") Assert.Equal(0f, h.Scene.Time.TimeScale);
        Back(h);
        Assert.Equal(second, ui.CurrentPanel);
        if (from == "Play") Assert.Equal(1f, h.Scene.Time.TimeScale);
    }

    [Fact]
    public void A_notice_stays_on_top_of_a_panel_opened_under_it()
    {
        using var h = Returning();
        var ui = h.Game.UI!;
        ui.ShowNotice("OPS!!", "LOCKED");
        ui.Settings.Show();
        Assert.Equal("Notice", ui.CurrentPanel);
        Back(h);
        Assert.Equal("Setting", ui.CurrentPanel);
    }

    [Fact]
    public void Pause_resume_replay_and_home_from_the_play_panel_by_keys_and_buttons()
    {
        using var h = Returning();
        var ui = h.Game.UI!;
        Assert.True(h.Click("Play Button"));
        h.Run(1f);
        Key(h, KeyCode.P);
        Assert.Equal(("Pause", 0f, true), (ui.CurrentPanel, h.Scene.Time.TimeScale, h.Controller.IsPaused));
        Key(h, KeyCode.Space);
        Assert.Equal(("Play", 1f, false), (ui.CurrentPanel, h.Scene.Time.TimeScale, h.Controller.IsPaused));
        var before = h.Sluvia.CurrentLevel;
        Key(h, KeyCode.R);
        Assert.NotSame(before, h.Sluvia.CurrentLevel); // built again from the start
        Assert.True(h.Controller.IsPlaying);
        Assert.True(h.Click("Pause Button"));
        h.Run(0.3f);
        Assert.True(h.Click("Home Button"));
        h.Run(0.3f);
        Assert.Equal("Home", ui.CurrentPanel);
        Assert.False(h.Controller.IsPlaying);
        Assert.Null(h.Sluvia.CurrentLevel);
        Assert.Equal(1f, h.Scene.Time.TimeScale);
    }

    [Fact]
    public void Enter_presses_the_main_button_of_the_panel_on_top()
    {
        using var h = Returning();
        Key(h, KeyCode.Enter);
        Assert.True(h.Controller.IsPlaying); // home's main button is play
    }

    [Fact]
    public void Closed_modes_and_locked_levels_say_what_opens_them()
    {
        using var h = Returning(r => { r.SluviaData!.HighestLevelIndex = 3; r.SluviaData.LevelIndex = 3; });
        var ui = h.Game.UI!;
        Assert.True(h.Click("Mode WaterRush"));
        h.Run(0.3f);
        Assert.Equal(("Notice", "FINISH LEVEL 10 TO UNLOCK"), (ui.CurrentPanel, ui.Notice));
        Assert.Equal("Unlock at Lv.10", ui.Home.Cards[0].Progress.Text);
        Back(h);
        Assert.True(h.Click("Mode WaterFish"));
        h.Run(0.3f);
        Assert.Equal(("Notice", "FINISH LEVEL 10 TO UNLOCK"), (ui.CurrentPanel, ui.Notice));
        Back(h);

        Assert.True(h.Click("Levels Button"));
        h.Run(1f);
        var grid = ui.LevelSelect;
        Assert.Equal(new[] { LevelLook.Played, LevelLook.Played, LevelLook.Played, LevelLook.Current, LevelLook.Locked }, grid.Buttons.Take(5).Select(b => b.Look));
        Assert.True(h.Click("Level Slot 6"));
        h.Run(0.3f);
        Assert.Equal(("Notice", "LOCKED"), (ui.CurrentPanel, ui.Notice));
        Back(h);
        Assert.True(h.Click("Level Slot 2"));
        h.Run(0.3f);
        Assert.Equal(("Play", 1), (ui.CurrentPanel, h.Sluvia.LevelIndex));
    }

    [Fact]
    public void The_grid_pages_the_levels_in_chapters_of_sixteen_by_arrows_keys_and_wheel()
    {
        int total = Resources.CountNumbered("Sluvia/Levels/Level ({0})");
        Assert.True(total > LevelSelectPanel.PerChapter + 5, $"{total} levels: too few for a second chapter");
        int chapters = (total + LevelSelectPanel.PerChapter - 1) / LevelSelectPanel.PerChapter;
        using var h = Returning(r => { r.SluviaData!.HighestLevelIndex = total - 1; r.SluviaData.LevelIndex = 20; });
        var ui = h.Game.UI!;
        Assert.True(h.Click("Levels Button"));
        h.Run(1f);
        var grid = ui.LevelSelect;
        Assert.Equal((1, chapters), (grid.Chapter, grid.ChapterCount)); // opens on the chapter of the current level
        Assert.Equal(Math.Min(LevelSelectPanel.PerChapter, total - LevelSelectPanel.PerChapter), grid.Buttons.Count(b => b.Shown));
        Assert.Equal(($"2/{chapters}", $"LEVEL {total}/{total}"), (grid.ChapterText!.Text, grid.LevelText!.Text));
        Assert.True(h.Click("Previous Chapter"));
        h.Step();
        Assert.Equal(0, grid.Chapter);
        Assert.Equal(16, grid.Buttons.Count(b => b.Shown));
        h.Scene.Input.Scroll(-1);
        h.Step();
        Assert.Equal(1, grid.Chapter);
        Key(h, KeyCode.Left); // from slot 5 (level 21) to slot 4 (level 20)
        Assert.Equal(3, grid.Selected);
        Key(h, KeyCode.Enter);
        Assert.Equal(19, h.Sluvia.LevelIndex);
    }

    [Fact]
    public void A_first_win_pays_fifteen_and_the_multiplier_pays_the_rest_a_replay_pays_five()
    {
        using var h = Returning();
        var ui = h.Game.UI!;
        var coins = h.Game.Coins!;
        int start = coins.GetBalance();
        h.Controller.SetBonus(); // the game controller picks the multiplier at every level end
        var end = ui.End;
        var first = new LevelEnd { Mode = GameMode.Sluvia, LevelIndex = 0, Level = 1, IsWin = true, LevelResult = LevelResult.One };
        end.Setup(first);
        end.Show();
        Assert.Equal(start + 15, coins.GetBalance());
        Assert.Equal("GET X2 COIN", end.BonusText.Text);
        end.PayBonus();
        Assert.Equal(start + 30, coins.GetBalance());
        Assert.Equal("+30", end.CoinText.Text);
        end.PayBonus(); // once per result
        Assert.Equal(start + 30, coins.GetBalance());

        end.Setup(new LevelEnd { Mode = GameMode.Sluvia, LevelIndex = 0, Level = 1, IsWin = true, IsReplay = true });
        end.Show();
        Assert.Equal(start + 35, coins.GetBalance());
        h.Run(3f);
        Assert.Equal(coins.GetBalance(), coins.ShownBalance); // the flown coins have landed
    }

    [Fact]
    public void Headlines_go_round_and_a_loss_starts_them_over()
    {
        using var h = Returning();
        var end = h.Game.UI!.End;
        var win = new LevelEnd { Mode = GameMode.Sluvia, Level = 1, IsWin = true };
        end.Setup(win);
        Assert.Equal("COMPLETED", end.Headline.Text);
        end.Setup(win);
        Assert.Equal("GREAT", end.Headline.Text);
        end.Setup(new LevelEnd { Mode = GameMode.Sluvia, Level = 1, IsWin = false });
        end.Setup(win);
        Assert.Equal("COMPLETED", end.Headline.Text);
    }

    [Fact]
    public void The_skin_bar_never_shows_a_hundred_percent_before_the_skin()
    {
        using var h = Returning(r => r.NewSkinPercent = 0.9995f);
        var end = h.Game.UI!.End;
        end.Setup(new LevelEnd { Mode = GameMode.Sluvia, Level = 1, IsWin = true });
        end.Show();
        h.Run(2.5f);
        Assert.Equal("99.9%", end.SkinText.Text);
    }

    [Fact]
    public void The_free_skin_is_offered_once_its_bar_fills_and_the_bar_starts_again_twice_in_a_row()
    {
        using var h = Returning();
        var ui = h.Game.UI!;
        var skins = h.Game.Skins!;
        foreach (var take in new[] { true, false })
        {
            // The next first-time win fills the bar.
            int level = h.Data.SluviaData!.HighestLevelIndex;
            h.Data.NewSkinPercent = 0.99f;
            Assert.True(h.ReplaySolution(GameMode.Sluvia, level + 1));
            Assert.True(h.Data.NewSkinPercent >= 1f);
            int offered = skins.GetFreeSkinIndex();
            Assert.False(skins.IsUnlockSkin(offered));
            h.Run(3f); // the bar fills, then the new skin is offered
            Assert.Equal("NewSkin", ui.CurrentPanel);
            Assert.Equal(0f, h.Data.NewSkinPercent);
            Assert.True(h.Click(take ? "Get Button" : "No Thanks Button"));
            h.Run(0.3f);
            Assert.Equal(take, skins.IsUnlockSkin(offered));
            if (take) { Assert.True(h.Click("Continue Button")); h.Run(0.3f); }
            Assert.Equal("Win", ui.CurrentPanel);
            Assert.False(h.Data.IsFirstRewardNewSkin); // the next skin needs an advert
        }
    }

    [Fact]
    public void Advert_buttons_say_no_advert_is_available_and_pay_nothing()
    {
        using var h = Returning(ads: new AdOptions { Off = false, FillPercent = 0, LoadSeconds = 0 }); // the network fills nothing
        var ui = h.Game.UI!;
        int coins = h.Game.Coins!.GetBalance();
        h.Controller.SetBonus();
        ui.Preview("Win");
        h.Run(0.5f);
        int paid = h.Game.Coins.GetBalance();
        Assert.True(h.Click("Bonus Button"));
        h.Run(0.3f);
        Assert.Equal("Notice", ui.CurrentPanel);
        Assert.Equal(paid, h.Game.Coins.GetBalance());
        Assert.False(ui.End.WasBonusPaid);
        Assert.True(paid > coins);
    }

    [Fact]
    public void The_rating_prompt_comes_after_level_ten_once_and_gives_way_to_the_end_panel()
    {
        using var h = Returning(r => { r.SluviaData!.HighestLevelIndex = 9; r.SluviaData.LevelIndex = 9; });
        var ui = h.Game.UI!;
        Assert.True(h.Controller.CreateLevel(GameMode.Sluvia, 9));
        h.Controller.StartPlay();
        h.Sluvia.Win();
        h.Run(2f);
        Assert.Equal("Rate", ui.CurrentPanel);
        Assert.False(ui.Rate.MainButton != null); // no star yet, nothing to submit
        ui.Rate.Choose(4);
        Assert.True(h.Click("Submit Button"));
        Assert.Equal((true, 4), (h.Data.WasRate, h.Data.RateValue));
        Assert.True(h.Click("OK Button"));
        h.Run(0.3f);
        Assert.Equal("Win", ui.CurrentPanel);
    }

    [Fact]
    public void Coins_of_a_flight_add_up_to_the_amount_and_keep_flying_while_paused()
    {
        using var h = Returning();
        var flight = h.Game.UI!.CoinFlight!;
        var coins = h.Game.Coins!;
        flight.Count = 4;
        int before = coins.ShownBalance;
        coins.Add(10, true);
        h.Controller.PauseGame();
        h.Run(0.2f);
        Assert.Equal(before, coins.ShownBalance); // the first coin waits 0.3 s
        h.Run(3.5f);
        Assert.Equal((4, before + 10), (flight.Landed, coins.ShownBalance));
        Assert.Equal(new Vector2(2, 3), CoinFlight.OnCurve(0.5f, new Vector2(0, 0), new Vector2(2, 4), new Vector2(4, 4)));
        Assert.Equal(new Vector2(4, 4), CoinFlight.OnCurve(1.5f, new Vector2(0, 0), new Vector2(2, 4), new Vector2(4, 4)));
    }

    [Theory]
    [InlineData("9.9.9", "", "NewVersion")]
    [InlineData("0.0.1", "com.other.game", "GameDead")]
    [InlineData("0.0.1", "", "Home")]
    public void Home_shows_the_moved_notice_every_time_else_a_new_version_once(string version, string package, string expected)
    {
        using var h = Returning(settings: s => { s.SetString("version", version); if (package.Length > 0) s.SetString("PackageName", package); });
        var ui = h.Game.UI!;
        Assert.Equal(expected, ui.CurrentPanel);
        Back(h);
        if (expected == "GameDead") { Assert.Equal("GameDead", ui.CurrentPanel); return; } // nothing but its update button leaves it
        if (expected == "Home") return;
        Assert.Equal("Home", ui.CurrentPanel);
        Assert.True(h.Click("Play Button"));
        h.Run(0.3f);
        ui.Screens.GoHome(false);
        h.Run(0.3f);
        Assert.Equal("Home", ui.CurrentPanel); // the new version is told once per run
    }
}
