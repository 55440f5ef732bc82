using Rivulet.Engine;

namespace Rivulet.Game.Base;

/// <summary>
/// A mode's controller: builds and tears down the mode's level, starts play, receives water events and
/// reports a win or a loss. Each mode derives one and registers it as that mode's singleton.
/// </summary>
public abstract class GameplayController : Component
{
    public bool isPlaying;
    public bool isTutorial;
    /// <summary>Index of the level last asked for.</summary>
    public int levelIndex;
    /// <summary>Where built levels go.</summary>
    public SceneObject? levelParent;
    /// <summary>Clips of which one plays when play starts.</summary>
    public string[] clip_StartPlays = [];

    public abstract GameMode Mode { get; }
    public abstract LevelManager? Levels { get; }
    public LevelMap? CurrentLevelMap { get; protected internal set; }

    protected override void Awake() => Scene.Singletons.Claim(GetType(), this);
    protected override void OnDestroy() => Scene.Singletons.Release(GetType(), this);

    public virtual void OnStart()
    {
        isPlaying = false;
        isTutorial = false;
    }

    /// <summary>Builds level <paramref name="levelIndex"/> of the mode's catalogue under the level parent.</summary>
    public virtual bool CreateLevel(int levelIndex)
    {
        this.levelIndex = levelIndex;
        var levels = Levels;
        if (levels == null || !levels.IsLevelable(levelIndex)) return false;
        var map = levels.GetLevelMap(levelIndex, levelParent ?? SceneObject);
        if (map == null)
        {
            Log.Error("level == null");
            return false;
        }
        CurrentLevelMap = map;
        map.OnCreate();
        return true;
    }

    public virtual void ClearLevel()
    {
        Log.Info($"ClearLevel {Mode}");
        if (CurrentLevelMap is { } map)
        {
            map.OnClear();
            Scene.DestroyNow(map.levelRoot ?? map.SceneObject);
            CurrentLevelMap = null;
        }
        isPlaying = false;
        isTutorial = false;
    }

    public virtual void StartPlaying()
    {
        if (CurrentLevelMap == null) return;
        isPlaying = true;
        if (clip_StartPlays.Length > 0)
            AudioManager.PlayHandle(clip_StartPlays[GameRandom.Shared.Range(0, clip_StartPlays.Length)], AudioType.SFX2D, 1f);
    }

    public virtual void StartTutorial() => isTutorial = true;
    public virtual void EndTutorial() => isTutorial = false;

    public virtual void WinGame() => Report(true);
    public virtual void LoseGame() => Report(false);

    /// <summary>Sends the level end to the game controller; ignored while an end sequence already runs.</summary>
    protected void Report(bool win, bool isLose2 = false)
    {
        var gc = GameController.instance;
        if (gc == null || gc.isEnding) return;
        gc.OnCompleted(new EndGameResult
        {
            gameMode = Mode,
            levelMode = LevelMode.Normal,
            levelIndex = levelIndex,
            level = levelIndex + 1,
            isWinGame = win,
            levelResult = win ? LevelResult.One : LevelResult.Zero,
            isRestartLevel = false,
            isLose2 = !win && isLose2,
        });
    }

    /// <summary>A water particle was destroyed or spoiled: the level's tanks count it.</summary>
    public virtual void OnWaterDestroy(MetaballParticleClass particle) => CurrentLevelMap?.OnWaterDestroy(particle);
}
