using Rivulet.Engine;

namespace Rivulet.Game.Flow;

/// <summary>
/// A mode's controller: builds and tears down the mode's level, starts play, receives water events and
/// reports a win or a loss. A mode with rules of its own derives one; the others use this one as it is.
/// </summary>
public class ModeController : GameComponent
{
    public ModeController(GameMode mode) => Mode = mode;

    public GameMode Mode { get; }
    public bool IsPlaying;
    public bool IsTutorial;
    /// <summary>Index of the level last asked for.</summary>
    public int LevelIndex;
    /// <summary>Where built levels go.</summary>
    public SceneObject? LevelParent;

    public LevelCatalogue? Levels => Game.Catalogue(Mode);
    public Level? CurrentLevel { get; protected internal set; }

    public virtual void OnStart()
    {
        IsPlaying = false;
        IsTutorial = false;
    }

    /// <summary>Builds level <paramref name="levelIndex"/> of the mode's catalogue under the level parent.</summary>
    public virtual bool CreateLevel(int levelIndex)
    {
        LevelIndex = levelIndex;
        var levels = Levels;
        if (levels == null || !levels.Has(levelIndex)) return false;
        var level = levels.Build(levelIndex, LevelParent ?? SceneObject);
        if (level == null) return false;
        CurrentLevel = level;
        level.OnCreate();
        return true;
    }

    public virtual void ClearLevel()
    {
        if (CurrentLevel is { } level)
        {
            Log.Info($"ClearLevel {Mode}");
            level.OnClear();
            Scene.DestroyNow(level.LevelRoot ?? level.SceneObject);
            CurrentLevel = null;
        }
        IsPlaying = false;
        IsTutorial = false;
    }

    public virtual void StartPlaying()
    {
        if (CurrentLevel == null) return;
        IsPlaying = true;
    }

    public virtual void StartTutorial() => IsTutorial = true;
    public virtual void EndTutorial() => IsTutorial = false;

    public virtual void Win() => Report(true, LossReason.None);
    public virtual void Lose() => Lose(LossReason.NotEnoughWater);
    /// <summary>The level is lost, for the reason its end card gives.</summary>
    public void Lose(LossReason why) => Report(false, why);

    /// <summary>Sends the level end to the game controller; ignored while an end sequence already runs.</summary>
    protected void Report(bool win, LossReason why)
    {
        var gc = Game.Controller;
        if (gc == null || gc.IsEnding) return;
        gc.OnLevelEnd(new LevelEnd
        {
            Mode = Mode,
            LevelMode = LevelMode.Normal,
            LevelIndex = LevelIndex,
            Level = LevelIndex + 1,
            IsWin = win,
            LevelResult = win ? LevelResult.One : LevelResult.Zero,
            IsReplay = false,
            Loss = win ? LossReason.None : why,
        });
    }

    /// <summary>A drop was destroyed or spoiled: the level's tanks count it.</summary>
    public virtual void OnWaterDestroy(WaterDrop drop) => CurrentLevel?.OnWaterDestroy(drop);
}
