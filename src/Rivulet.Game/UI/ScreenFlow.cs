namespace Rivulet.Game.UI;

/// <summary>
/// Which screen follows which around a level: home, the level grid, play, pause, the end card and the rating
/// prompt. It asks the game controller to create, start, pause, replay and clear levels, picks the level to
/// play (random levels past a catalogue that ends in them), and lets some transitions wait behind an interstitial.
/// </summary>
public sealed class ScreenFlow : UIPart
{
    public ScreenFlow(UIManager ui) : base(ui) { }

    public int LastRateLevelIndex = -1;

    // ---- levels ----------------------------------------------------------------------------
    private void ShowPlay()
    {
        UI.Play.Setup();
        UI.Play.Show();
    }

    /// <summary>The current level of a mode, falling back to random levels past the catalogue.</summary>
    public bool CreateCurrentLevel(GameController gc, GameMode mode)
    {
        var record = Game.Progress(mode);
        var levels = Game.Catalogue(mode);
        if (record == null || levels == null) return gc.CreateLevel(mode, -1);
        if (record.IsRandomLevel)
        {
            if (gc.CreateLevel(mode, levels.RandomLevelIndex())) return true;
            UI.Notices.ShowComing("", Notices.FinishedAllLevels);
            return false;
        }
        if (gc.CreateLevel(mode, record.LevelIndex)) return true;
        if (UI.Notices.BrokenLevel(mode)) return false;
        if (!levels.Has(record.HighestLevelIndex)) record.IsRandomLevel = true;
        if (gc.CreateLevel(mode, levels.RandomLevelIndex()))
        {
            UI.RandomLevel.Show();
            return true;
        }
        UI.Notices.ShowComing("", Notices.FinishedAllLevels);
        return false;
    }

    /// <summary>Home's play button: the next level of the main mode.</summary>
    public void PlayFromHome()
    {
        if (Gc.IsBusy || Gc.IsPlaying) return;
        Gc.CurrentMode = ModeRegistry.Main.Mode;
        PlayCurrentLevel();
    }

    /// <summary>Creates the current level of the current mode, hides home and plays it.</summary>
    public void PlayCurrentLevel()
    {
        var gc = Gc;
        if (gc.CurrentMode == GameMode.None) gc.CurrentMode = ModeRegistry.Main.Mode;
        if (!CreateCurrentLevel(gc, gc.CurrentMode)) return;
        UI.Home.Hide();
        ShowPlay();
        gc.StartPlay();
    }

    /// <summary>A level asked for on the command line: built and played at once.</summary>
    public void PlayStartLevel()
    {
        UI.Home.Hide();
        ShowPlay();
        Gc.StartPlay();
    }

    /// <summary>A mode's level grid (the main mode's too), or the one level of a mode without a grid; closed modes show what unlocks them.</summary>
    public void OpenLevelSelect(GameMode mode, Panel from)
    {
        if (Gc.IsBusy || Gc.IsPlaying) return;
        if (Game.Definition(mode) is { SingleLevel: true }) { OpenSingleLevel(mode, from); return; }
        if (!ModeOpen(mode, forGrid: true)) return;
        Gc.CurrentMode = mode;
        from.Hide();
        UI.LevelSelect.Setup(mode);
        UI.LevelSelect.Show();
    }

    /// <summary>Whether a mode may be entered; when not, the notice says why.</summary>
    private bool ModeOpen(GameMode mode, bool forGrid)
    {
        if (mode == GameMode.None || Game.Catalogue(mode) is not { } levels) { UI.Notices.ShowComing("", Notices.ModeUnavailable); return false; }
        bool open = forGrid ? levels.IsUnlocked(0) : levels.IsUnlocked();
        if (open) return true;
        UI.Notices.Show("OPS!!", $"FINISH LEVEL {(forGrid ? levels.UnlockRequirement(0) : levels.UnlockRequirement())} TO UNLOCK");
        return false;
    }

    /// <summary>The card of a mode with one level and no grid (the aquariums): that level, once the main mode's progress opens it.</summary>
    public void OpenSingleLevel(GameMode mode, Panel from)
    {
        var gc = Gc;
        if (gc.IsBusy || gc.IsPlaying) return;
        if (!ModeOpen(mode, forGrid: false)) return;
        gc.CurrentMode = mode;
        if (!gc.CreateLevel(mode, 0)) { UI.Notices.BrokenLevel(mode); return; }
        from.Hide();
        ShowPlay();
        gc.StartPlay();
    }

    /// <summary>A level button of the grid.</summary>
    public void PlayLevel(GameMode mode, int levelIndex)
    {
        var gc = Gc;
        if (gc.IsBusy || gc.IsPlaying || Game.Catalogue(mode) is not { } levels || Game.Progress(mode) is not { } record) return;
        if (!levels.IsUnlocked(levelIndex)) { UI.Notices.Show("OPS!!", $"FINISH LEVEL {levels.UnlockRequirement(levelIndex)} TO UNLOCK"); return; }
        if (record.HighestLevelIndex < levelIndex) { UI.Notices.Show("OPS!!", "LOCKED"); return; }
        record.IsRandomLevel = false;
        if (!gc.CreateLevel(mode, levelIndex)) { UI.Notices.BrokenLevel(mode); return; }
        UI.LevelSelect.Hide();
        UI.Home.Hide();
        ShowPlay();
        gc.StartPlay();
    }

    public void OpenPause()
    {
        if (Gc.IsBusy || !UI.Play.IsShown) return;
        UI.Play.Hide();
        UI.Pause.Show();
        Gc.PauseGame();
    }

    public void ResumeFromPause()
    {
        if (Gc.IsBusy) return;
        Gc.ResumeGame();
        UI.Pause.Hide();
        UI.RemovePanel(UI.Pause);
        UI.Play.Show();
    }

    public void HomeFromPause()
    {
        if (Gc.IsBusy) return;
        Gc.ResetGame();
        GoHome(false);
    }

    /// <summary>Back to home: the level is cleared; with <paramref name="createLevel"/> the current one is built behind it.</summary>
    public void GoHome(bool createLevel)
    {
        if (Gc.IsBusy) return;
        UI.Adverts.Gated("ads_inter_allow_home", () =>
        {
            Gc.ClearLevel();
            UI.PopTop();
            foreach (var p in new Panel[] { UI.Play, UI.Pause, UI.End, UI.LevelSelect }) if (p.IsShown) { p.Hide(); UI.RemovePanel(p); }
            UI.Home.Show();
            if (createLevel) CreateCurrentLevel(Gc, Gc.CurrentMode);
        });
    }

    /// <summary>The play panel's replay: the current level again from the start.</summary>
    public void ReplayFromPlay()
    {
        var gc = Gc;
        if (gc.IsBusy || Game.Definition(gc.CurrentMode) is { SingleLevel: true }) return;
        int index = Game.Progress(gc.CurrentMode)?.LevelIndex ?? 0;
        if (!gc.CreateLevel(gc.CurrentMode, index)) return;
        UI.Adverts.Gated("ads_inter_allow_replay", () =>
        {
            ShowPlay();
            gc.StartPlay();
        });
    }

    /// <summary>The lose panel's replay.</summary>
    public void ReplayAfterLoss()
    {
        var gc = Gc;
        if (gc.IsBusy) return;
        int index = Game.Definition(gc.CurrentMode) is { SingleLevel: true } ? 0 : Game.Progress(gc.CurrentMode)?.LevelIndex ?? 0;
        if (!gc.CreateLevel(gc.CurrentMode, index)) return;
        if (UI.Top == UI.End) UI.PopTop(); else UI.End.Hide();
        ShowPlay();
        gc.StartPlay();
        // The level is there at once; an interstitial may stand in front of it (the game waits under it, frozen).
        UI.Adverts.InFront("ads_inter_allow_replay");
    }

    /// <summary>The win panel's next: the level after (the win already advanced the mode's current level).</summary>
    /// <summary>
    /// The skip a rewarded advert pays: the level after the one in play is opened (and unlocked in the
    /// record) and started. Past the mode's last level it does what the next button does there.
    /// </summary>
    public void SkipLevel()
    {
        var gc = Gc;
        if (gc.IsBusy) return;
        var mode = gc.CurrentMode;
        if (Game.Progress(mode) is { } record && Game.Catalogue(mode) is { } levels && levels.Has(record.LevelIndex + 1))
        {
            int skipped = record.LevelIndex;
            record.LevelIndex = skipped + 1;
            record.HighestLevelIndex = Math.Max(record.HighestLevelIndex, skipped + 1);
            record.IsNewLevel = true;
            Game.Analytics?.LogEvent("ADS_SKIP_LEVEL");
            Game.Analytics?.LogEvent(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Skip_Level_{0:000}", skipped + 1));
            Game.Records?.Save();
        }
        NextLevel();
    }

    public void NextLevel()
    {
        var gc = Gc;
        if (gc.IsBusy) return;
        var mode = gc.CurrentMode;
        var definition = Game.Definition(mode);
        if (definition is { SingleLevel: true }) return;
        if (definition is not { RandomPastEnd: true } && Game.Catalogue(mode) is { } levels && Game.Progress(mode) is { } record)
        {
            if (!levels.Has(record.LevelIndex)) { UI.Notices.ShowComing("COMING SOON", "NEW LEVELS ARE COMING SOON"); return; }
            if (!levels.IsUnlocked())
            {
                gc.ClearLevel();
                UI.End.Hide();
                UI.RemovePanel(UI.End);
                UI.Home.Show();
                UI.Notices.Show("OPS!!", $"FINISH LEVEL {levels.UnlockRequirement()} TO UNLOCK");
                return;
            }
        }
        if (!CreateCurrentLevel(gc, mode)) return;
        UI.End.Hide();
        UI.RemovePanel(UI.End);
        ShowPlay();
        gc.StartPlay();
    }

    // ---- the end of a level ----------------------------------------------------------------
    public void OpenEndPanel(LevelEnd end)
    {
        UI.LastLevelEnd = end;
        foreach (var p in new Panel[] { UI.Settings, UI.Offline, UI.Noti, UI.SkinShop, UI.CoinShop, UI.DailyGift, UI.DailyMissions }) if (p.IsShown) { p.Hide(); UI.RemovePanel(p); }
        if (UI.Pause.IsShown) { Gc.ResumeGame(); UI.Pause.Hide(); UI.RemovePanel(UI.Pause); }
        UI.End.Setup(end);
        if (end.IsWin && ShouldAskForRating(end))
        {
            LastRateLevelIndex = end.LevelIndex;
            UI.Play.Hide();
            UI.Rate.Show();
            return;
        }
        UI.Adverts.InFront(end.IsWin ? "ads_inter_allow_wingame" : "ads_inter_allow_gameover");
        UI.Play.Hide();
        UI.End.Show();
    }

    /// <summary>The rating prompt comes after the won levels the settings name (10 and 25 unless told), once, until the player rates.</summary>
    private bool ShouldAskForRating(LevelEnd end)
    {
        if ((Game.Record?.RateValue ?? 0) > 0 || LastRateLevelIndex >= end.LevelIndex) return false;
        var levels = Game.Settings.GetString("level_show_rate", "10,25").Split(',');
        return levels.Take(2).Any(l => int.TryParse(l.Trim(), out var n) && n == end.Level);
    }

    /// <summary>The level the end panel spoke of is gone.</summary>
    public void CloseEndPanel()
    {
        if (UI.End == null || !UI.End.IsShown) return;
        UI.End.Hide();
        UI.RemovePanel(UI.End);
    }

    /// <summary>The rating prompt or a hand-over closed: the end panel comes back.</summary>
    public void BackToEnd()
    {
        foreach (var p in new Panel[] { UI.Rate, UI.NewSkin }) if (p.IsShown) { p.Hide(); UI.RemovePanel(p); }
        UI.End.Show();
    }
}
