using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>All sound of the game: background music and 2D effects, by name or by clip.</summary>
public sealed class AudioManager : SceneSingleton<AudioManager>
{
    /// <summary>What was asked to play, newest last (clip id, volume): what tests and the log look at.</summary>
    public readonly List<(string Clip, AudioType Type, float Volume)> played = new();

    public void OnStart() { wasInit = true; }

    public static void PlayHandle(AudioName clipName, float volume) => instance?.Play(clipName, volume);
    public static void PlayHandle(string? clip, AudioType audioType, float volume, bool stopSFX = false) => instance?.Play(clip, audioType, volume, stopSFX);

    public void Play(AudioName clipName, float volume) => Play(clipName.ToString(), clipName == AudioName.Background ? AudioType.MusicBG : AudioType.SFX2D, volume, false);

    public void Play(string? clip, AudioType clipType, float volume, bool stopSFX)
    {
        if (string.IsNullOrEmpty(clip)) return;
        played.Add((clip, clipType, volume));
    }
}
