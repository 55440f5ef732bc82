using Rivulet.Engine;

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
    }
}
