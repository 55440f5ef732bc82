/*
 * Holds the shared level state that the rest of the game reads, and hands the mode-specific work
 * to the controller ModeCatalogue returns for a mode. OnStart must run first, and runs once. A
 * level then goes through CreateLevel, which clears the previous one, StartPlay, which opens play,
 * and OnCompleted, which records the result, picks the coin multiplier, saves and starts the
 * delayed end panel. The flags isCreating, isCleaning, isPlaying and isEnding guard these steps,
 * and ClearLevel resets them from any state. Pausing works separately, through the time scale and
 * isPause.
 */
using System.Collections;
using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>
/// Carries the game from start-up to the end of every level: starts the presentation services, the five
/// modes and the UI; creates, starts, pauses, ends and clears levels through the mode contract; runs the
/// end-of-level sequence and the coin multiplier; plays the shared gameplay sounds with burst throttles.
/// </summary>
public sealed class GameController : SceneSingleton<GameController>
{
    /// <summary>
    /// These flags can overlap: isPlaying stays true beside isEnding until the end panel has
    /// opened. ClearLevel resets the first four but leaves isPause and the time scale alone.
    /// </summary>
    public bool isCreating;
    public bool isCleaning;
    public bool isPlaying;
    public bool isEnding;
    public bool isPause;
    public bool haveSun;
    public GameMode gameMode = GameMode.Sluvia;
    public LevelMode levelMode = LevelMode.Normal;
    public float defaultFixedDeltaTime = GameTime.DefaultFixedDeltaTime;
    /// <summary>
    /// Time scale that ResumeGame puts back; PauseGame writes it only on the first of several
    /// pauses.
    /// </summary>
    public float lastTimeScale = 1f;
    public SecureInt bonus;
    /// <summary>
    /// Handle of the running end sequence, kept so that ClearLevel can stop it before its panel
    /// opens over another level.
    /// </summary>
    public Routine? doEndGame;

    /// <summary>Coin multipliers of successive level ends; after the last it starts again at <see cref="bonusLockIndex"/>.</summary>
    public static readonly int[] bonusParam = [2, 2, 2, 3, 2, 2, 2, 4, 2, 2, 2, 5];
    /// <summary>
    /// With 8, the values after the first full pass repeat as 2, 2, 2, 5, from indexes 8 to 11.
    /// </summary>
    public static int bonusLockIndex = 8;
    /// <summary>
    /// -1 means no level has ended yet; SetBonus increments before it reads, so the first end uses
    /// index 0.
    /// </summary>
    public static int bonusIndex = -1;

    // Shared gameplay sounds (clip ids of the sound catalogue).
    public string clip_WaterDestroy = "water_destroy";
    public string[] clip_WaterDrops = ["drop_1", "drop_2", "drop_3"];
    public string[] clip_Duck_Swimmings = ["duck_swim"];
    public string[] clip_Duck_Wins = ["duck_win"];
    public string[] clip_WaterDestroy_Fan = ["fan_chop"];
    public string[] clip_Water_Teleports = ["teleport"];
    public string[] clip_Digs = ["dig_1", "dig_2"];
    public string[] clip_FireGrows = ["fire_grow"];
    public string[] clip_MineDestroys = ["explosion"];
    public string clip_LaserCharge = "laser_charge";
    public string clip_ButtonSwitch = "button_switch";
    public string clip_PipeRotate = "pipe_rotate";
    public string clip_CollectKey = "collect_key";

    /// <summary>
    /// Each throttled sound has a limit, a reset time, a running count and a countdown. Throttle
    /// raises the count and Cool clears it.
    /// </summary>
    public int clip_WaterDestroy_MaxCount = 10;
    public float clip_WaterDestroy_ResetCountTime = 0.5f;
    public int clip_WaterDestroy_CurrentCount;
    public float clip_WaterDestroy_ResetCountTime_Cooldown;
    public int clip_FireGrow_MaxCount = 10;
    public float clip_FireGrow_ResetCountTime = 0.5f;
    public int clip_FireGrow_CurrentCount;
    public float clip_FireGrow_ResetCountTime_Cooldown;

    /// <summary>
    /// Real-time waits, so a changed time scale does not stretch the pause before the end panel.
    /// </summary>
    private static readonly WaitForSecondsRealtime winDelay = new(1.7f), loseDelay = new(1.5f);

    public bool isBusy => isCreating || isCleaning || isEnding;
    /// <summary>
    /// isEnding needs its own test because isPlaying is still true during the end sequence.
    /// </summary>
    public bool isOnlyPlay => isPlaying && !isCreating && !isCleaning && !isEnding && !isPause;

    protected override void OnRegistered()
    {
        bonusIndex = -1; // lives for one run of the game
        clip_WaterDestroy_ResetCountTime_Cooldown = clip_WaterDestroy_ResetCountTime;
        clip_FireGrow_ResetCountTime_Cooldown = clip_FireGrow_ResetCountTime;
    }

    protected override void Start() => StartRoutine(StartWhenReady());

    /// <summary>
    /// Covers the case where GameManager started before this controller could be found. If
    /// GameManager is not ready after one frame, nothing happens here, because its own OnStart
    /// calls ours. The wasInit test keeps the two routes from both starting the game.
    /// </summary>
    private IEnumerator StartWhenReady()
    {
        yield return Wait.EndOfFrame;
        if (GameManager.wasInit && !wasInit) OnStart();
    }

    public void OnStart()
    {
        if (wasInit) return;
        lastTimeScale = 1f;
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = defaultFixedDeltaTime;

        // The record is checked before the services and modes below start. GameManager has already
        // started GameDataManager by the time it calls this method.
        GameDataManager.instance?.CheckGameData();

        CameraManager.instance?.OnStart();
        AudioManager.instance?.OnStart();
        LightManager.instance?.OnStart();
        EffectManager.instance?.InstantiateEffects();
        UIEffectManager.instance?.OnStart();
        BackgroundManager.instance?.OnStart();
        SkinManager.instance?.OnStart();
        MouseListener.instance?.OnStart();
        KeyControllerListen.instance?.OnStart();

        foreach (var mode in ModeCatalogue.Modes)
        {
            ModeCatalogue.LevelManager(mode)?.OnStart();
            ModeCatalogue.Controller(mode)?.OnStart();
        }

        UIManager.instance?.OnStart();

        isCreating = isCleaning = isPlaying = isEnding = false;
        // Set only after the services have started, so if one of them throws, a later call runs
        // the whole start again.
        wasInit = true;

        if (GameBoot.StartLevel is { } start && start.Mode != GameMode.None)
        {
            // Asked for on the command line: that level, at once.
            if (CreateLevel(start.Mode, start.Number - 1))
            {
                UIManager.instance?.ShowPanel("Play");
                StartPlay();
            }
            else Log.Warn($"{start.Mode} has no level {start.Number}");
        }
        else if (GameDataManager.isNewUser)
        {
            gameMode = GameMode.Sluvia;
            UIManager.instance?.OnHomeDone_FadeEffect();
        }
        UIManager.instance?.UpdateHeaderLevel();
    }

    // ---- levels ----------------------------------------------------------------------------
    public bool CreateLevel(GameMode mode, int levelIndex)
    {
        // None stands for the mode already selected.
        if (mode == GameMode.None) mode = gameMode;
        bool built = mode switch
        {
            GameMode.Sluvia => CreateLevel_Sluvia(levelIndex),
            GameMode.WaterRush => CreateLevel_WaterRush(levelIndex),
            GameMode.WaterPipe => CreateLevel_WaterPipe(levelIndex),
            GameMode.WaterDraw => CreateLevel_WaterDraw(levelIndex),
            GameMode.WaterFish => CreateLevel_WaterFish(levelIndex),
            _ => false,
        };
        UIManager.instance?.UpdateHeaderLevel();
        return built;
    }

    public bool CreateLevel_Sluvia(int levelIndex) => CreateModeLevel(GameMode.Sluvia, levelIndex);
    public bool CreateLevel_WaterRush(int levelIndex) => CreateModeLevel(GameMode.WaterRush, levelIndex);
    public bool CreateLevel_WaterPipe(int levelIndex) => CreateModeLevel(GameMode.WaterPipe, levelIndex);
    public bool CreateLevel_WaterDraw(int levelIndex) => CreateModeLevel(GameMode.WaterDraw, levelIndex);
    public bool CreateLevel_WaterFish(int levelIndex) => CreateModeLevel(GameMode.WaterFish, levelIndex);

    /// <summary>
    /// Shared by the five modes. The old level is cleared before the new one is tried, so a failed
    /// build returns false with no level left, while gameMode and the record keep their earlier
    /// values.
    /// </summary>
    private bool CreateModeLevel(GameMode mode, int levelIndex)
    {
        ClearLevel();
        isCreating = true;
        var record = GetGameData.ForMode(mode);
        // -1 asks for the level stored in the record, or the first one when the mode has no
        // record.
        if (levelIndex == -1) levelIndex = record?.levelIndex ?? 0;
        var controller = ModeCatalogue.Controller(mode);
        bool built = false;
        // A missing controller and an exception both count as a failed build. Catching here also
        // lets isCreating drop again; otherwise isBusy would stay true.
        try { built = controller != null && controller.CreateLevel(levelIndex); }
        catch (Exception e) { FirebaseManager.LogException(e); }
        isCreating = false;

        if (built)
        {
            if (record != null)
            {
                record.levelIndex = levelIndex;
                // Only ever raised: replaying index 3 after reaching 7 leaves 7.
                if (record.highestLevelIndex < levelIndex) record.highestLevelIndex = levelIndex;
                record.isNewLevel = false;
            }
            gameMode = mode;
            levelMode = LevelMode.Normal;
            RemoteConfigController.countGame++;
            FirebaseManager.LogEvent(ModeCatalogue.LevelEventName(mode, levelIndex, record?.isRandomLevel == true));
        }
        UIManager.instance?.UpdateHeaderLevel();
        BackgroundManager.instance?.Setup();
        return built;
    }

    public void ClearLevel()
    {
        isCleaning = true;
        ChestManager.instance?.OnClearGame();
        EffectManager.instance?.Clear();
        UIEffectManager.instance?.ClearEffect();
        // Clears every mode, not just gameMode, since the level about to be built may belong to
        // another one.
        foreach (var mode in ModeCatalogue.Modes) ModeCatalogue.Controller(mode)?.ClearLevel();
        Water2D_ObjectManager.instance?.Clear();
        // A stopped routine never reaches its own last lines, so isEnding and isPlaying are reset
        // below.
        StopRoutine(doEndGame);
        UIManager.instance?.CloseEndGame();
        isCreating = isCleaning = isPlaying = isEnding = false;
        UIManager.instance?.UpdateHeaderLevel();
        haveSun = false;
        Log.Info("Clear Done");
    }

    /// <summary>
    /// Acts on gameMode, so a level must have been created first. OnCompleted ignores results until
    /// isPlaying is set here.
    /// </summary>
    public void StartPlay()
    {
        ModeCatalogue.Controller(gameMode)?.StartPlaying();
        isPlaying = true;
        VibrationListener.Vibration_Handle();
    }

    // ---- pause -----------------------------------------------------------------------------
    public void PauseGame()
    {
        Log.Info("Pause Game");
        // A second pause must not store the scale again: it would read 0, and ResumeGame would
        // then leave the game frozen.
        if (!isPause)
        {
            lastTimeScale = Time.TimeScale;
            isPause = true;
        }
        Time.TimeScale = 0f;
    }

    public void ResumeGame()
    {
        Log.Info($"Resume Game: {lastTimeScale}");
        Time.TimeScale = lastTimeScale;
        // The physics step follows the scale, so 0.5 halves the default step. A scale of 0 is
        // skipped to avoid a zero step.
        if (lastTimeScale > 0) Time.FixedDeltaTime = lastTimeScale * defaultFixedDeltaTime;
        isPause = false;
    }

    public void ResetGame()
    {
        lastTimeScale = 1f;
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = defaultFixedDeltaTime;
        isPause = false;
    }

    // ---- level end -------------------------------------------------------------------------
    public void OnCompleted(EndGameResult endGameResult)
    {
        // Only the first result of a level counts; isEnding turns away repeats during the delay.
        if (isEnding || !isPlaying) return;
        isEnding = true;
        StopRoutine(doEndGame);

        var mode = endGameResult.gameMode;
        // The && applies to the whole list of modes, not just the last. WaterFish skips this block
        // but still gets a bonus, a save and the end panel.
        if (mode is GameMode.Sluvia or GameMode.WaterRush or GameMode.WaterPipe or GameMode.WaterDraw && GetGameData.ForMode(mode) is { } record)
        {
            /// <summary>
            /// Asked before the win is written below, so the answer describes the record as it was
            /// when the level was played.
            /// </summary>
            endGameResult.isRestartLevel = record.IsRestartLevel(endGameResult.levelIndex);
            if (endGameResult.isWinGame)
            {
                DailyMissionManager.instance?.OnIncreaseCurrentAmountDailyMission(DailyMissionType.PassLevel, 1);
                ChestManager.instance?.OnWinGame();
                // Moves the saved level on, so a later CreateLevel with -1 opens the next one.
                record.levelIndex++;
                if (record.highestLevelIndex < record.levelIndex) record.highestLevelIndex = record.levelIndex;
                record.SetLevelResult(endGameResult.levelIndex, LevelResult.One);
                if (!endGameResult.isRestartLevel && GameDataManager.instance?.data is { } data)
                {
                    // A fraction capped at 1: 0.9 plus 0.25 gives 1, which triggers the free skin
                    // choice. Replayed levels add nothing.
                    data.newSkinPercent = Math.Min(1f, data.newSkinPercent + (SkinManager.instance?.GetFreeSkin_AddPercent() ?? 0f));
                    if (data.newSkinPercent >= 1f) SkinManager.instance?.SetFreeSkinIndex();
                }
            }
        }

        // Runs on losses too, so each accepted level end moves the multiplier on. Saving before
        // the delay keeps the result even if the game closes during the wait.
        SetBonus();
        GameDataManager.instance?.SaveGameData();
        doEndGame = StartRoutine(DoEndGame(endGameResult));
    }

    private IEnumerator DoEndGame(EndGameResult result)
    {
        if (result.isWinGame)
        {
            UIEffectManager.instance?.DoEffect();
            yield return winDelay;
            AudioManager.PlayHandle(AudioName.WinGame, 0.8f);
        }
        else
        {
            yield return loseDelay;
            AudioManager.PlayHandle(AudioName.LoseGame, 1f);
        }
        UIManager.instance?.OpenEndGame(result);
        isEnding = false;
        isPlaying = false;
    }

    public int GetBonus() => bonus.Value;

    public int SetBonus()
    {
        // Challenge levels pay a fixed 2 and do not use up a step of the sequence. CreateModeLevel
        // sets levelMode to Normal, so Challenge has to be set after creation.
        if (levelMode == LevelMode.Challenge)
        {
            bonus = new SecureInt(2);
            return bonus.Value;
        }
        bonusIndex++;
        if (bonusIndex >= bonusParam.Length) bonusIndex = bonusLockIndex;
        bonus = new SecureInt(bonusParam[bonusIndex]);
        return bonus.Value;
    }

    public bool HaveKeyChest()
    {
        if (gameMode is not (GameMode.Sluvia or GameMode.WaterRush or GameMode.WaterPipe or GameMode.WaterDraw)) return false;
        var record = GetGameData.ForMode(gameMode);
        var controller = ModeCatalogue.Controller(gameMode);
        // Uses the controller's level index because the record's has already moved on after a win.
        return record != null && controller != null && !record.IsRestartLevel(controller.levelIndex);
    }

    // ---- water events ----------------------------------------------------------------------
    public void OnWaterDestroy(MetaballParticleClass particle) => ForwardWater(particle);
    public void OnWaterTransformToBlackWater(MetaballParticleClass particle) => ForwardWater(particle);
    public void OnWaterTransformToAxit(MetaballParticleClass particle) => ForwardWater(particle);

    /// <summary>
    /// The three water events end in the same controller method; in WaterPipe and WaterFish they
    /// are dropped.
    /// </summary>
    private void ForwardWater(MetaballParticleClass particle)
    {
        if (gameMode is GameMode.Sluvia or GameMode.WaterRush or GameMode.WaterDraw)
            ModeCatalogue.Controller(gameMode)?.OnWaterDestroy(particle);
    }

    // ---- shared sounds ---------------------------------------------------------------------
    public void PlayClip_WaterDestroy()
    {
        // Tested before Throttle so that calls outside play do not use up the burst.
        if (!isPlaying) return;
        if (!Throttle(ref clip_WaterDestroy_CurrentCount, ref clip_WaterDestroy_ResetCountTime_Cooldown, clip_WaterDestroy_MaxCount, clip_WaterDestroy_ResetCountTime)) return;
        Play(clip_WaterDestroy, 0.3f, 0.6f);
    }

    public void PlayClip_FireGrow()
    {
        if (!Throttle(ref clip_FireGrow_CurrentCount, ref clip_FireGrow_ResetCountTime_Cooldown, clip_FireGrow_MaxCount, clip_FireGrow_ResetCountTime)) return;
        Play(Pick(clip_FireGrows), 0.75f, 1f);
    }

    public void PlayClip_WaterDrop() => Play(Pick(clip_WaterDrops), 0.5f, 1f);
    public void PlayClip_Duck_Swimming() => Play(Pick(clip_Duck_Swimmings), 0.75f, 1f);
    public void PlayClip_Duck_Full() => Play(Pick(clip_Duck_Wins), 0.75f, 1f);
    public void PlayClip_WaterDestroy_Fan() { if (isPlaying) Play(Pick(clip_WaterDestroy_Fan), 0.5f, 1f); }
    public void PlayClip_Water_Teleport() => Play(Pick(clip_Water_Teleports), 0.25f, 0.75f);
    public void PlayClip_Dig() { if (isPlaying) Play(Pick(clip_Digs), 0.25f, 0.7f); }
    public void PlayClip_LaserCharge() => Play(clip_LaserCharge, 0.5f, 1f);
    public void PlayClip_PipeRotate() => Play(clip_PipeRotate, 0.5f, 1f);
    public void PlayClip_MineDestroy() => Play(Pick(clip_MineDestroys), 0.5f, 1f);
    public void PlayClip_ButtonSwitch() => Play(clip_ButtonSwitch, 0.75f, 1f);
    public void PlayClip_CollectKey() => Play(clip_CollectKey, 0.75f, 1f);

    /// <summary>
    /// The upper bound is exclusive. An empty list gives null rather than an index error.
    /// </summary>
    private static string? Pick(string[] clips) => clips.Length == 0 ? null : clips[GameRandom.Shared.Range(0, clips.Length)];

    private static void Play(string? clip, float minVolume, float maxVolume)
        => AudioManager.PlayHandle(clip, AudioType.SFX2D, GameRandom.Shared.Range(minVolume, maxVolume));

    /// <summary>A burst allows at most max + 1 sounds; it ends after a quiet reset time.</summary>
    private static bool Throttle(ref int count, ref float cooldown, int max, float resetTime)
    {
        // With max 10, counts 0 to 10 pass, which makes eleven sounds. A refused call leaves the
        // cooldown alone, so constant requests cannot keep the sound shut off.
        if (count > max) return false;
        count++;
        cooldown = resetTime;
        return true;
    }

    protected override void LateUpdate()
    {
        Cool(ref clip_WaterDestroy_CurrentCount, ref clip_WaterDestroy_ResetCountTime_Cooldown, clip_WaterDestroy_ResetCountTime);
        Cool(ref clip_FireGrow_CurrentCount, ref clip_FireGrow_ResetCountTime_Cooldown, clip_FireGrow_ResetCountTime);
    }

    /// <summary>
    /// Runs each frame, even when no sound plays. The count clears on the call after the cooldown
    /// drops below zero: with 0.5 and frames of 0.25 it goes 0.25, 0, -0.25, and the fourth call
    /// resets both.
    /// </summary>
    private void Cool(ref int count, ref float cooldown, float resetTime)
    {
        if (cooldown >= 0) cooldown -= Time.DeltaTime;
        else if (cooldown != resetTime)
        {
            count = 0;
            cooldown = resetTime;
        }
    }
}
