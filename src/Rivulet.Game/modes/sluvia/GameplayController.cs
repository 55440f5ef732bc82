/*
 * Adds to the shared gameplay controller what Sluvia needs: a flag that tells two kinds of loss
 * apart, and the sounds of the tanks. The level map copies its own flag here just before calling
 * LoseGame, which hands it on to Report. Tanks call the PlayClip methods, which all end in Play,
 * where a voice or a random clip is chosen.
 */
using Rivulet.Engine;

namespace Rivulet.Game.Sluvia;

/// <summary>The classic mode's controller: builds Sluvia levels, reports their end and plays the tanks' sounds.</summary>
public sealed class GameplayController : Base.GameplayController
{
    public static GameplayController? instance => Singleton<GameplayController>.Instance;
    public override GameMode Mode => GameMode.Sluvia;
    public override Base.LevelManager? Levels => LevelManager.instance;

    /// <summary>
    /// Must be set before LoseGame, which reads it once for the report.
    /// </summary>
    public bool isLose2;
    public string[] clip_Bubbles = ["bubble_1", "bubble_2", "bubble_3"];
    public string[] clip_Errors = ["tank_error"];
    public string[] clip_Dehydrations = ["tank_thirst"];
    public string[] clip_Corrects = ["tank_correct"];
    public string[] clip_Halfs = ["tank_half"];
    public string[] clip_Fulls = ["tank_full"];
    public string[] clip_Fail = ["tank_fail"];
    public string[] clip_Fail_2 = ["tank_fail_2"];

    public LevelMap? levelMap => CurrentLevelMap as LevelMap;

    public override bool CreateLevel(int levelIndex)
    {
        bool built = base.CreateLevel(levelIndex);
        // Reset only after a successful build; a failed one leaves the flag as it was.
        if (built) isLose2 = false;
        return built;
    }

    public override void LoseGame() => Report(false, isLose2);

    // Tank voices: the character's own line when it has one, else the mode's clips.
    public void PlayClip_Errors(string? voice = null) => Play(voice, clip_Errors);
    public void PlayClip_Dehydration(string? voice = null) => Play(voice, clip_Dehydrations);
    public void PlayClip_Correct(string? voice = null) => Play(voice, clip_Corrects);
    /// <summary>
    /// Two sounds at once: a bubble in the lower 0.3 to 0.6 range and the half clip in the default
    /// range.
    /// </summary>
    public void PlayClip_Half() { Play(null, clip_Bubbles, 0.3f, 0.6f); Play(null, clip_Halfs); }
    public void PlayClip_Full(string? voice = null) { Play(null, clip_Bubbles, 0.3f, 0.6f); Play(voice, clip_Fulls); }
    public void PlayClip_Fail(string? voice = null) => Play(voice, clip_Fail);
    public void PlayClip_Fail_2(string? voice = null) => Play(voice, clip_Fail_2);

    private static void Play(string? voice, string[] clips, float min = 0.75f, float max = 1f)
    {
        // A given voice wins over the clips. The length check keeps an empty array from being
        // indexed; the clip is then null.
        var clip = voice ?? (clips.Length > 0 ? clips[GameRandom.Shared.Range(0, clips.Length)] : null);
        AudioManager.PlayHandle(clip, AudioType.SFX2D, GameRandom.Shared.Range(min, max));
    }
}
