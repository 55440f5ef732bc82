using System.Collections.Immutable;
using System.Collections;
using Rivulet.Engine;

namespace Rivulet.Game.Flow;

/// <summary>
/// Carries the game from start-up to the end of every level: starts the managers, the modes and the
/// UI in their order; creates, starts, pauses, ends and clears levels through the mode controllers; pays
/// the progress of a level end (as the mode's definition says) and runs the end sequence with its coin multiplier. What the player sees
/// and hears of it is left to listeners of its events.
/// </summary>
public sealed class GameController : SceneSingleton<GameController>
{
    public bool IsCreating;
    public bool IsCleaning;
    public bool IsPlaying;
    public bool IsEnding;
    public bool IsPaused;
    /// <summary>A tank of this level shows the sun already (one per level).</summary>
    public bool HaveSun;
    public GameMode CurrentMode = ModeRegistry.Main.Mode;
    public LevelMode LevelMode = LevelMode.Normal;
    public float DefaultFixedDeltaTime = GameTime.DefaultFixedDeltaTime;
    public float LastTimeScale = 1f;
    public SecureInt Bonus;
    public Routine? EndRoutine;

    /// <summary>Coin multipliers of successive level ends; after the last it starts again at <see cref="BonusRepeatFrom"/>.</summary>
    public static readonly ImmutableArray<int> BonusSequence = [2, 2, 2, 3, 2, 2, 2, 4, 2, 2, 2, 5];
    public const int BonusRepeatFrom = 8;
    /// <summary>Where this run of the game is in <see cref="BonusSequence"/>.</summary>
    public int BonusIndex = -1;
    /// <summary>Tries at the current level in a row: 1 for a level just come to, more after each replay of it.</summary>
    public int Attempt;
    private (GameMode Mode, int Index) _lastBuilt = (GameMode.None, -1);

    /// <summary>Play of a level began.</summary>
    public event Action? PlayStarted;
    /// <summary>A level was won or lost: the end sequence starts.</summary>
    public event Action<LevelEnd>? LevelEnding;
    /// <summary>The end sequence is over: the end panel opens.</summary>
    public event Action<LevelEnd>? LevelEndShown;

    private static readonly WaitForSecondsRealtime _winDelay = new(1.7f), _loseDelay = new(1.5f);

    public bool IsBusy => IsCreating || IsCleaning || IsEnding;
    public bool IsInPlay => IsPlaying && !IsCreating && !IsCleaning && !IsEnding && !IsPaused;

    protected override void Start() => StartRoutine(StartWhenReady());

    private IEnumerator StartWhenReady()
    {
        yield return Wait.EndOfFrame;
        if (Game.App is { Started: true } && !Started) OnStart();
    }

    public void OnStart()
    {
        if (Started) return;
        LastTimeScale = 1f;
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = DefaultFixedDeltaTime;

        Game.Records?.MatchCatalogues();

        Game.Cameras?.OnStart();
        Game.Audio?.OnStart();
        Game.Lights?.OnStart();
        Game.Effects?.InstantiateEffects();
        Game.Fireworks?.OnStart();
        Game.Background?.OnStart();
        Game.Skins?.OnStart();
        Game.Pointer?.OnStart();
        Game.Pins?.OnStart();
        foreach (var mode in ModeRegistry.Modes) Game.Mode(mode)?.OnStart();
        Game.UI?.OnStart();

        IsCreating = IsCleaning = IsPlaying = IsEnding = false;
        Started = true;

        if (Game.Options.StartLevel is { } start && start.Mode != GameMode.None)
        {
            // Asked for on the command line: that level, at once.
            if (CreateLevel(start.Mode, start.Number - 1, keepProgress: true))
            {
                if (Game.UI is { } ui) ui.Screens.PlayStartLevel(); else StartPlay();
            }
            else Log.Warn($"{start.Mode} has no level {start.Number}");
        }
        else if (Game.Records is { IsNewUser: true })
        {
            // A first launch goes straight into the first level.
            CurrentMode = ModeRegistry.Main.Mode;
            Game.UI?.Screens.PlayCurrentLevel();
        }
        Game.UI?.UpdateHeaderLevel();
    }

    // ---- levels ----------------------------------------------------------------------------
    /// <summary>Clears whatever level is up and builds level <paramref name="levelIndex"/> of <paramref name="mode"/>
    /// (-1: the mode's current level; None: the current mode).</summary>
    public bool CreateLevel(GameMode mode, int levelIndex) => CreateLevel(mode, levelIndex, keepProgress: false);

    /// <param name="keepProgress">Play the level without making it the mode's current or highest one (a level
    /// asked for on the command line, which must not open levels the player never won).</param>
    public bool CreateLevel(GameMode mode, int levelIndex, bool keepProgress)
    {
        if (mode == GameMode.None) mode = CurrentMode;
        ClearLevel();
        IsCreating = true;
        var record = Game.Progress(mode);
        if (levelIndex == -1) levelIndex = record?.LevelIndex ?? 0;
        var controller = Game.Mode(mode);
        bool built = false;
        try { built = controller != null && controller.CreateLevel(levelIndex); }
        catch (Exception e) { Analytics.LogException(e, Game); }
        IsCreating = false;

        if (built)
        {
            if (record != null && !keepProgress)
            {
                record.LevelIndex = levelIndex;
                if (record.HighestLevelIndex < levelIndex) record.HighestLevelIndex = levelIndex;
                record.IsNewLevel = false;
            }
            Attempt = _lastBuilt == (mode, levelIndex) ? Attempt + 1 : 1;
            _lastBuilt = (mode, levelIndex);
            CurrentMode = mode;
            LevelMode = LevelMode.Normal;
            if (Game.RemoteSettings is { } remote) remote.CountGame++;
            Game.Analytics?.LogEvent(ModeRegistry.LevelEventName(mode, levelIndex, record?.IsRandomLevel == true));
        }
        Game.UI?.UpdateHeaderLevel();
        Game.Background?.Setup();
        return built;
    }

    public void ClearLevel()
    {
        IsCleaning = true;
        Game.Chests?.OnClearLevel();
        Game.Effects?.Clear();
        Game.Fireworks?.Clear();
        foreach (var mode in ModeRegistry.Modes) Game.Mode(mode)?.ClearLevel();
        Game.Drops?.Clear();
        StopRoutine(EndRoutine);
        Game.UI?.Screens.CloseEndPanel();
        IsCreating = IsCleaning = IsPlaying = IsEnding = false;
        Game.UI?.UpdateHeaderLevel();
        HaveSun = false;
        Log.Info("Clear Done");
    }

    public void StartPlay()
    {
        Game.Mode(CurrentMode)?.StartPlaying();
        IsPlaying = true;
        PlayStarted?.Invoke();
    }

    // ---- pause -----------------------------------------------------------------------------
    public void PauseGame()
    {
        Log.Info("Pause Game");
        if (!IsPaused)
        {
            LastTimeScale = Time.TimeScale;
            IsPaused = true;
        }
        Time.TimeScale = 0f;
    }

    public void ResumeGame()
    {
        Log.Info($"Resume Game: {LastTimeScale}");
        Time.TimeScale = LastTimeScale;
        if (LastTimeScale > 0) Time.FixedDeltaTime = LastTimeScale * DefaultFixedDeltaTime;
        IsPaused = false;
    }

    public void ResetGame()
    {
        LastTimeScale = 1f;
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = DefaultFixedDeltaTime;
        IsPaused = false;
    }

    // ---- level end -------------------------------------------------------------------------
    public void OnLevelEnd(LevelEnd end)
    {
        if (IsEnding || !IsPlaying) return;
        IsEnding = true;
        StopRoutine(EndRoutine);

        var mode = end.Mode;
        if (Game.Definition(mode) is { WinPays: true } && Game.Progress(mode) is { } record)
        {
            end.IsReplay = record.WasCompleted(end.LevelIndex);
            // A level beyond the player's reach (asked for on the command line) is played, not progressed.
            bool reachable = end.LevelIndex <= record.HighestLevelIndex;
            if (end.IsWin && reachable)
            {
                Game.Missions?.Advance(DailyMissionType.WinLevels, 1);
                if (Attempt == 1) Game.Missions?.Advance(DailyMissionType.WinFirstTry, 1);
                Game.Chests?.OnWinLevel();
                record.LevelIndex = end.LevelIndex + 1;
                if (record.HighestLevelIndex < record.LevelIndex) record.HighestLevelIndex = record.LevelIndex;
                record.SetLevelResult(end.LevelIndex, LevelResult.One);
                if (!end.IsReplay && Game.Record is { } data)
                {
                    data.NewSkinPercent = Math.Min(1f, data.NewSkinPercent + (Game.Skins?.FreeSkinStep() ?? 0f));
                    if (data.NewSkinPercent >= 1f) Game.Skins?.SetFreeSkinIndex();
                }
            }
        }

        SetBonus();
        Game.Records?.Save();
        LevelEnding?.Invoke(end);
        EndRoutine = StartRoutine(EndSequence(end));
    }

    private IEnumerator EndSequence(LevelEnd end)
    {
        yield return end.IsWin ? _winDelay : _loseDelay;
        LevelEndShown?.Invoke(end);
        Game.UI?.Screens.OpenEndPanel(end);
        IsEnding = false;
        IsPlaying = false;
    }

    public int GetBonus() => Bonus.Value;

    public int SetBonus()
    {
        if (LevelMode == LevelMode.Challenge)
        {
            Bonus = new SecureInt(2);
            return Bonus.Value;
        }
        BonusIndex++;
        if (BonusIndex >= BonusSequence.Length) BonusIndex = BonusRepeatFrom;
        Bonus = new SecureInt(BonusSequence[BonusIndex]);
        return Bonus.Value;
    }

    /// <summary>Whether chest keys show: only on levels never completed before of a mode whose wins pay.</summary>
    public bool ShowsChestKeys()
    {
        if (Game.Definition(CurrentMode) is not { WinPays: true }) return false;
        var record = Game.Progress(CurrentMode);
        var controller = Game.Mode(CurrentMode);
        return record != null && controller != null && !record.WasCompleted(controller.LevelIndex);
    }

    // ---- water events ----------------------------------------------------------------------
    /// <summary>A drop was destroyed, or turned black or to acid: the modes that count water hear of it.</summary>
    public void OnWaterDestroy(WaterDrop drop)
    {
        if (Game.Definition(CurrentMode) is { CountsWater: true }) Game.Mode(CurrentMode)?.OnWaterDestroy(drop);
    }
}
