using System.Collections;
using System.Globalization;
using Rivulet.Engine;
using Rivulet.Engine.Audio;
using Rivulet.Engine.Content;

namespace Rivulet.Game.Presentation;

/// <summary>One sound the game names, and the synthesised clip that plays it (content/Audio/Sounds.json).</summary>
public sealed class SoundEntry
{
    public string Clip { get; set; } = "";
    [ContentRange(0.1, 4)] public float Pitch { get; set; } = 1f;
    public AudioType Type { get; set; } = AudioType.SFX2D;
    /// <summary>Music only: seconds before the next track is picked.</summary>
    [ContentRange(1, 3600)] public float Length { get; set; } = 30f;
}

/// <summary>The sound table. A sound or cue refused on load is left out: the game is silent there and goes on.</summary>
public sealed class SoundCatalogue
{
    [RefusedAlone, ContentCount(0, 1000)] public Dictionary<string, SoundEntry> Sounds { get; set; } = new();
    /// <summary>Gameplay moments and the clips they play (see <see cref="SoundCues"/>).</summary>
    [RefusedAlone, ContentCount(0, 1000)] public Dictionary<string, CueEntry> Cues { get; set; } = new();
}

/// <summary>
/// All sound of the game: one music source rotating among three tracks and one effects source for
/// overlapping one-shots, the player's music and effects switches, the music lowered during play, and
/// silence while the application is in the background.
/// </summary>
public sealed class AudioManager : SceneSingleton<AudioManager>
{
    public const float PlayingLevel = 0.31622776f; // −10 dB

    public SoundCatalogue AudioFilesData = new();
    public bool DeactivateAudioWhenFocus = true;
    /// <summary>Music level of the play/menu cross-fade, as a factor.</summary>
    public float CrossfadeCurrent = 1f;
    public bool MusicOn = true, SfxOn = true;
    public string CurrentMusic = "";

    /// <summary>What was asked to play, newest last: what tests and the log look at.</summary>
    public readonly List<(string Clip, AudioType Type, float Volume)> Played = new();

    [NonSerialized] private AudioHandle _music;
    [NonSerialized] private Routine? _crossfade, _trackEnd;


    protected override void OnRegistered()
    {
        if (AudioFilesData.Sounds.Count == 0 && Game.Content is var content && content.Exists("Audio/Sounds") && content.LoadData<SoundCatalogue>("Audio/Sounds") is { } c)
            AudioFilesData = c;
    }

    public void OnStart()
    {
        Play(AudioName.Background, 1f);
        ChangeVolume(Game.Record?.MusicOn ?? false, AudioType.MusicBG);
        ChangeVolume(Game.Record?.SfxOn ?? false, AudioType.SFX2D);
        ChangeVolume(Game.Record?.SfxOn ?? false, AudioType.SFX3D);
        Started = true;
    }

    /// <summary>Plays a named sound with its catalogue type; nothing when the catalogue lacks it.</summary>
    public void Play(AudioName clipName, float volume)
    {
        var name = clipName.ToString();
        if (!AudioFilesData.Sounds.TryGetValue(name, out var entry)) return;
        Play(name, entry.Type, volume, false);
    }

    public void Play(string? clip, AudioType clipType, float volume, bool stopSFX)
    {
        if (string.IsNullOrEmpty(clip)) return;
        var audio = Scene.Audio;
        if (stopSFX) audio.StopAll(this);
        if (!Resolve(clip, out var id, out var pitch, out var entry)) return;
        if (Played.Count >= 512) Played.RemoveRange(0, 256); // a recent history, not a growing log
        Played.Add((clip, clipType, volume));
        switch (clipType)
        {
            case AudioType.SFX2D:
                if (SfxOn) audio.Play(id, AudioGroup.Effects, volume, pitch, false, this);
                break;
            case AudioType.MusicBG:
                audio.Stop(_music);
                CurrentMusic = clip;
                _music = audio.Play(id, AudioGroup.Music, volume, pitch, true);
                if (!MusicOn) audio.SetPaused(_music, true);
                StopRoutine(_trackEnd);
                _trackEnd = StartRoutine(NextTrackAfter(entry?.Length ?? 30f));
                break;
        }
    }

    /// <summary>"name" or "name@pitch" to a clip of the sound bank and its pitch.</summary>
    private bool Resolve(string clip, out string id, out float pitch, out SoundEntry? entry)
    {
        float extraPitch = 1f;
        var name = clip;
        int at = clip.IndexOf('@');
        if (at > 0)
        {
            name = clip[..at];
            if (!float.TryParse(clip[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out extraPitch) || extraPitch <= 0) extraPitch = 1f;
        }
        if (AudioFilesData.Sounds.TryGetValue(name, out entry))
        {
            id = entry.Clip;
            pitch = entry.Pitch * extraPitch;
            return id.Length > 0;
        }
        id = name; // a clip of the bank asked for by its own id
        pitch = extraPitch;
        return true;
    }

    /// <summary>At a track's end the next is drawn: Background, Background1 or Background2 (it may repeat).</summary>
    private IEnumerator NextTrackAfter(float seconds)
    {
        // The track's time runs only while it is heard: switched off, it waits where it stopped.
        while (seconds > 0)
        {
            if (MusicOn) seconds -= Time.UnscaledDeltaTime;
            yield return null;
        }
        float r = Game.Random.Value;
        Play(r <= 0.33f ? AudioName.Background : r <= 0.66f ? AudioName.Background1 : AudioName.Background2, 1f);
    }

    // ---- switches --------------------------------------------------------------------------
    public void ChangeVolume(bool isOn, AudioType audioType)
    {
        switch (audioType)
        {
            case AudioType.MusicBG: ChangeVolumeMusicBG(isOn); break;
            case AudioType.SFX2D: ChangeVolumeSFX2D(isOn); break;
            case AudioType.SFX3D: break; // no 3D sounds on the desktop
        }
    }

    /// <summary>Music off pauses the track; on, it goes on from where it stopped.</summary>
    public void ChangeVolumeMusicBG(bool isOn)
    {
        MusicOn = isOn;
        Scene.Audio.SetPaused(_music, !isOn);
    }

    /// <summary>Effects off: playing ones go silent and later one-shots are dropped, not queued.</summary>
    public void ChangeVolumeSFX2D(bool isOn)
    {
        SfxOn = isOn;
        Scene.Audio.Mixer.SetGroupVolume(AudioGroup.Effects, isOn ? 1f : 0f);
    }

    /// <summary>Fades the music down for play (−10 dB) or back up for menus, over 0.75 s, from where it is.</summary>
    public void ChangePlayingVolume(bool isplaying)
    {
        StopRoutine(_crossfade);
        _crossfade = StartRoutine(Crossfade(CrossfadeCurrent, isplaying ? PlayingLevel : 1f, 0.75f));
    }

    private IEnumerator Crossfade(float from, float to, float seconds)
    {
        float t = 0;
        while (t <= seconds)
        {
            t += Time.DeltaTime;
            CrossfadeCurrent = MathUtil.Lerp(from, to, t / seconds);
            Scene.Audio.Mixer.SetGroupVolume(AudioGroup.Music, CrossfadeCurrent);
            yield return null;
        }
    }

    public void ChangeMasterVolume(bool isOn) => Scene.Audio.Mixer.TransitionTo(isOn ? AudioSnapshot.Normal : AudioSnapshot.Silent, 0f);

    // Mixer changes (fades, switches) reach the sounds already playing.
    protected override void LateUpdate() => Scene.Audio.Update();

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!DeactivateAudioWhenFocus) return;
        try { ChangeMasterVolume(hasFocus); }
        catch (Exception e) { Analytics.LogException(e, Game); }
    }
}
