using System.Globalization;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game;

/// <summary>
/// The panel stack and the requests from screens to the game controller. For now it knows the home
/// screen, play and the end of a level; the panels themselves come with the interface.
/// </summary>
public sealed class UIManager : SceneSingleton<UIManager>
{
    public GameMode gameMode = GameMode.Sluvia;
    /// <summary>The level number shown in the header.</summary>
    public int headerLevel;
    public EndGameResult? lastEndGame;
    public string currentPanel = "";
    public string? notice;
    /// <summary>The header: level number and coins (optional: tests run without them).</summary>
    public UIText? levelText, coinText;
    /// <summary>The end-of-level card: its title, its coin line and its button label.</summary>
    public SceneObject? endPanel;
    public UIText? endTitle, endCoins, endButtonLabel;
    private int shownCoins = int.MinValue;

    public const string FinishedAllLevels = "You have finished all levels, we will update new levels soon!\nPlease wait for a few days!";

    public void OnStart()
    {
        ShowPanel("Home");
        wasInit = true;
    }

    public void ShowPanel(string name)
    {
        currentPanel = name;
        FirebaseManager.LogScreenUse(name);
    }

    public void UpdateHeaderLevel()
    {
        var record = GetGameData.ForMode(GameController.instance?.gameMode ?? gameMode);
        headerLevel = (record?.levelIndex ?? 0) + 1;
        if (levelText != null) levelText.Text = string.Format(CultureInfo.InvariantCulture, "Level {0}", headerLevel);
    }

    protected override void LateUpdate()
    {
        if (coinText == null || GoldManager.instance is not { wasInit: true } gold) return;
        int coins = gold.goldTmp;
        if (coins == shownCoins) return; // no new string unless the count changed
        shownCoins = coins;
        coinText.Text = string.Format(CultureInfo.InvariantCulture, "<sprite=0> {0:N0}", coins);
    }

    /// <summary>Home faded out: create the current level of the chosen mode and play it.</summary>
    public void OnHomeDone_FadeEffect()
    {
        var gc = GameController.instance;
        if (gc == null) return;
        gc.gameMode = gameMode = gc.gameMode == GameMode.None ? gameMode : gc.gameMode;
        if (!CreateCurrentLevel(gc, gameMode)) return;
        ShowPanel("Play");
        gc.StartPlay();
    }

    /// <summary>The current level of a mode, falling back to random levels past the catalogue.</summary>
    public bool CreateCurrentLevel(GameController gc, GameMode mode)
    {
        var record = GetGameData.ForMode(mode);
        var levels = ModeCatalogue.LevelManager(mode);
        if (record == null || levels == null) return gc.CreateLevel(mode, -1);
        if (record.isRandomLevel)
        {
            if (gc.CreateLevel(mode, levels.GetRandomLevelIndex())) return true;
            ShowNotice(FinishedAllLevels);
            return false;
        }
        if (gc.CreateLevel(mode, record.levelIndex)) return true;
        if (!levels.IsLevelable(record.highestLevelIndex)) record.isRandomLevel = true;
        if (gc.CreateLevel(mode, levels.GetRandomLevelIndex()))
        {
            ShowPanel("RandomLevelNotice");
            return true;
        }
        ShowNotice(FinishedAllLevels);
        return false;
    }

    /// <summary>Coins won in the scene fly to the header.</summary>
    public void OnGoldChange(int amount, System.Numerics.Vector3 from)
    {
        if (GoldManager.instance is { } g) g.goldTmp = g.GetGold();
    }

    public void ShowNotice(string text)
    {
        notice = text;
        Log.Info($"Notice: {text.Replace('\n', ' ')}");
    }

    public void OpenEndGame(EndGameResult result)
    {
        lastEndGame = result;
        ShowPanel(result.isWinGame ? "Win" : "Lose");
        int coins = GoldManager.instance?.GetGoldInGame(result) ?? 0;
        if (coins > 0) GoldManager.instance!.AddGold(coins, false);
        if (GoldManager.instance is { } g) g.ReupdateGemTmp();
        if (endPanel == null) return;
        endPanel.SetActive(true);
        if (endTitle != null) endTitle.Text = result.isWinGame ? "Level Complete!" : result.isLose2 ? "Spoiled water!" : "Not this time";
        if (endCoins != null) endCoins.Text = coins > 0 ? string.Format(CultureInfo.InvariantCulture, "+{0} <sprite=0>", coins) : "Try again";
        if (endButtonLabel != null) endButtonLabel.Text = result.isWinGame ? "Next" : "Retry";
    }

    /// <summary>The level the end card spoke of is gone.</summary>
    public void CloseEndGame() => endPanel?.SetActive(false);

    /// <summary>The end card's button: the next level after a win, the same one after a loss.</summary>
    public void OnClick_EndButton()
    {
        var gc = GameController.instance;
        if (gc == null || gc.isBusy) return;
        AudioManager.PlayHandle(AudioName.ButtonClick, 1f);
        endPanel?.SetActive(false);
        lastEndGame = null;
        if (!CreateCurrentLevel(gc, gc.gameMode)) return;
        ShowPanel("Play");
        gc.StartPlay();
    }
}
