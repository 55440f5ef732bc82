using System.Globalization;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>
/// The panel stack and the requests from screens to the game controller. For now it knows the home
/// screen, play and the end of a level; the panels themselves come with the interface.
/// </summary>
public sealed class UIManager : SceneSingleton<UIManager>
{
    public GameMode GameMode = GameMode.Sluvia;
    /// <summary>The level number shown in the header.</summary>
    public int HeaderLevel;
    public LevelEnd? LastLevelEnd;
    public string CurrentPanel = "";
    public string? Notice;
    /// <summary>The header: level number and coins (optional: tests run without them).</summary>
    public UIText? LevelText, CoinText;
    /// <summary>The end-of-level card: its title, its coin line and its button label.</summary>
    public SceneObject? EndPanel;
    public UIText? EndTitle, EndCoins, EndButtonLabel;
    private int _shownCoins = int.MinValue;

    public const string FinishedAllLevels = "You have finished all levels, we will update new levels soon!\nPlease wait for a few days!";

    public void OnStart()
    {
        ShowPanel("Home");
        Started = true;
    }

    public void ShowPanel(string name)
    {
        CurrentPanel = name;
        Game.Analytics?.LogScreenUse(name);
    }

    public void UpdateHeaderLevel()
    {
        var record = Game.Progress(Game.Controller?.CurrentMode ?? GameMode);
        HeaderLevel = (record?.LevelIndex ?? 0) + 1;
        if (LevelText != null) LevelText.Text = string.Format(CultureInfo.InvariantCulture, "Level {0}", HeaderLevel);
    }

    protected override void LateUpdate()
    {
        if (CoinText == null || Game.Coins is not { Started: true } gold) return;
        int coins = gold.ShownBalance;
        if (coins == _shownCoins) return; // no new string unless the count changed
        _shownCoins = coins;
        CoinText.Text = string.Format(CultureInfo.InvariantCulture, "<sprite=0> {0:N0}", coins);
    }

    /// <summary>Home faded out: create the current level of the chosen mode and play it.</summary>
    public void PlayCurrentLevel()
    {
        var gc = Game.Controller;
        if (gc == null) return;
        gc.CurrentMode = GameMode = gc.CurrentMode == GameMode.None ? GameMode : gc.CurrentMode;
        if (!CreateCurrentLevel(gc, GameMode)) return;
        ShowPanel("Play");
        gc.StartPlay();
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
            ShowNotice(FinishedAllLevels);
            return false;
        }
        if (gc.CreateLevel(mode, record.LevelIndex)) return true;
        if (!levels.Has(record.HighestLevelIndex)) record.IsRandomLevel = true;
        if (gc.CreateLevel(mode, levels.RandomLevelIndex()))
        {
            ShowPanel("RandomLevelNotice");
            return true;
        }
        ShowNotice(FinishedAllLevels);
        return false;
    }

    /// <summary>Coins won in the scene fly to the header.</summary>
    public void OnCoinsChange(int amount, System.Numerics.Vector3 from)
    {
        if (Game.Coins is { } g) g.ShownBalance = g.GetBalance();
    }

    public void ShowNotice(string text)
    {
        Notice = text;
        Log.Info($"Notice: {text.Replace('\n', ' ')}");
    }

    public void OpenEndPanel(LevelEnd result)
    {
        LastLevelEnd = result;
        ShowPanel(result.IsWin ? "Win" : "Lose");
        int coins = Game.Coins?.CoinsFor(result) ?? 0;
        if (coins > 0) Game.Coins!.Add(coins, false);
        if (Game.Coins is { } g) g.ShowBalance();
        if (EndPanel == null) return;
        EndPanel.SetActive(true);
        if (EndTitle != null) EndTitle.Text = result.IsWin ? "Level Complete!" : result.IsSpoiledLoss ? "Spoiled water!" : "Not this time";
        if (EndCoins != null) EndCoins.Text = coins > 0 ? string.Format(CultureInfo.InvariantCulture, "+{0} <sprite=0>", coins) : "Try again";
        if (EndButtonLabel != null) EndButtonLabel.Text = result.IsWin ? "Next" : "Retry";
    }

    /// <summary>The level the end card spoke of is gone.</summary>
    public void CloseEndPanel() => EndPanel?.SetActive(false);

    /// <summary>The end card's button: the next level after a win, the same one after a loss.</summary>
    public void OnEndButton()
    {
        var gc = Game.Controller;
        if (gc == null || gc.IsBusy) return;
        Game.Audio?.Play(AudioName.ButtonClick, 1f);
        EndPanel?.SetActive(false);
        LastLevelEnd = null;
        if (!CreateCurrentLevel(gc, gc.CurrentMode)) return;
        ShowPanel("Play");
        gc.StartPlay();
    }
}
