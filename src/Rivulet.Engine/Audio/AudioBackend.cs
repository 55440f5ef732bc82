namespace Rivulet.Engine.Audio;

/// <summary>Where a sound plays: the mixer has a volume for each.</summary>
public enum AudioGroup { Music, Effects }

/// <summary>One playing sound; <see cref="None"/> when nothing could be played.</summary>
public readonly record struct AudioHandle(int Id)
{
    public static readonly AudioHandle None = default;
    public bool IsValid => Id != 0;
}

/// <summary>
/// What actually makes sound, chosen by the host: Raylib on the desktop, silence or a recorder
/// headless. Volumes given here are final (the mixer is already applied). Calls with a stale or
/// invalid handle do nothing.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Whether a clip of that id can be played.</summary>
    bool HasClip(string clipId);
    /// <summary>Makes the clip ready ahead of its first play; false when there is no such clip.</summary>
    bool LoadClip(string clipId);
    /// <summary>Starts the clip; <see cref="AudioHandle.None"/> when it cannot be played.</summary>
    AudioHandle Play(string clipId, AudioGroup group, float volume, float pitch, bool loop);
    void Stop(AudioHandle handle);
    void SetVolume(AudioHandle handle, float volume);
    bool IsPlaying(AudioHandle handle);
    /// <summary>Holds a sound where it is, or lets it go on from there.</summary>
    void SetPaused(AudioHandle handle, bool paused) { }
}

/// <summary>
/// Silence that still behaves like sound: every clip exists, a looping sound plays until stopped and
/// a one-shot is over at once, so game code asking "is the music playing?" gets a sensible answer.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly HashSet<int> looping = new();
    private int nextId;

    public bool HasClip(string clipId) => !string.IsNullOrEmpty(clipId);
    public bool LoadClip(string clipId) => HasClip(clipId);

    public AudioHandle Play(string clipId, AudioGroup group, float volume, float pitch, bool loop)
    {
        if (!HasClip(clipId)) return AudioHandle.None;
        var h = new AudioHandle(++nextId);
        if (loop) looping.Add(h.Id);
        return h;
    }

    public void Stop(AudioHandle handle) => looping.Remove(handle.Id);
    public void SetVolume(AudioHandle handle, float volume) { }
    public bool IsPlaying(AudioHandle handle) => looping.Contains(handle.Id);
}

/// <summary>One play as recorded by <see cref="RecordingAudioBackend"/>.</summary>
public sealed record AudioPlay(AudioHandle Handle, string ClipId, AudioGroup Group, float Volume, float Pitch, bool Loop, double Time, double RealTime)
{
    /// <summary>The volume now (changed by the mixer or the source after the play began).</summary>
    public float CurrentVolume { get; internal set; } = Volume;
    public bool Stopped { get; internal set; }
    /// <summary>Held where it was (music switched off); it goes on from there when let go.</summary>
    public bool Paused { get; internal set; }
}

/// <summary>
/// Records every play with its clip, group, volume, pitch, loop flag and the scene's game and real
/// time, for tests and for checking what a headless run sounded like. Clips are known when added with
/// <see cref="AddClip"/>, or all of them with <see cref="KnowsEveryClip"/>; a one-shot counts as playing
/// for its clip's length (in real time, divided by the pitch).
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly GameTime? time;
    private readonly Dictionary<string, float> clips = new(StringComparer.Ordinal);
    private readonly List<AudioPlay> plays = new();
    private readonly Dictionary<int, AudioPlay> byHandle = new();

    public RecordingAudioBackend(GameTime? time = null) => this.time = time;

    /// <summary>Accepts any clip id (length <see cref="DefaultLength"/>).</summary>
    public bool KnowsEveryClip { get; set; } = true;
    public float DefaultLength { get; set; } = 1f;

    public IReadOnlyList<AudioPlay> Plays => plays;

    public void AddClip(string clipId, float seconds) => clips[clipId] = seconds;

    public bool HasClip(string clipId) => !string.IsNullOrEmpty(clipId) && (KnowsEveryClip || clips.ContainsKey(clipId));
    public bool LoadClip(string clipId) => HasClip(clipId);

    public AudioHandle Play(string clipId, AudioGroup group, float volume, float pitch, bool loop)
    {
        if (!HasClip(clipId)) return AudioHandle.None;
        var play = new AudioPlay(new AudioHandle(plays.Count + 1), clipId, group, volume, pitch, loop, time?.Time ?? 0, time?.RealTime ?? 0);
        plays.Add(play);
        byHandle[play.Handle.Id] = play;
        return play.Handle;
    }

    public void Stop(AudioHandle handle)
    {
        if (byHandle.TryGetValue(handle.Id, out var p)) p.Stopped = true;
    }

    public void SetVolume(AudioHandle handle, float volume)
    {
        if (byHandle.TryGetValue(handle.Id, out var p)) p.CurrentVolume = volume;
    }

    public void SetPaused(AudioHandle handle, bool paused)
    {
        if (byHandle.TryGetValue(handle.Id, out var p)) p.Paused = paused;
    }

    public bool IsPlaying(AudioHandle handle)
    {
        if (!byHandle.TryGetValue(handle.Id, out var p) || p.Stopped) return false;
        if (p.Loop) return true;
        float length = clips.TryGetValue(p.ClipId, out var l) ? l : DefaultLength;
        double elapsed = (time?.RealTime ?? 0) - p.RealTime;
        return elapsed < length / MathF.Max(0.01f, p.Pitch);
    }

    public void Clear()
    {
        plays.Clear();
        byHandle.Clear();
    }
}
