namespace Rivulet.Engine.Audio;

/// <summary>
/// The sound of one scene (<c>scene.Audio</c>): the backend the host chose (silence until it sets
/// one), the mixer, and the sounds playing, so that a mixer change reaches sounds already playing.
/// <see cref="Update"/> pushes those changes; every enabled <see cref="AudioSource"/> calls it each frame
/// and it does its work once per frame, so the host only needs to call it for scenes without sources.
/// </summary>
public sealed class AudioSystem
{
    private struct Voice
    {
        public AudioHandle Handle;
        public AudioGroup Group;
        public float Volume;   // before the mixer
        public object? Owner;
    }

    private readonly Scene scene;
    private readonly List<Voice> voices = new(32);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private IAudioBackend backend = new NullAudioBackend();
    private long updatedFrame = -1;
    private int mixerVersion = -1;
    private bool wasTransitioning;

    public AudioSystem(Scene scene)
    {
        this.scene = scene;
        Mixer = new AudioMixer(() => scene.Time.RealTime);
    }

    public AudioMixer Mixer { get; }

    /// <summary>Swapping the backend stops what the old one was playing.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == backend) return;
            StopAll();
            backend = value;
        }
    }

    public int PlayingCount => voices.Count;

    /// <summary>Plays a clip; <paramref name="volume"/> is before the mixer. An unknown clip is logged once and gives <see cref="AudioHandle.None"/>.</summary>
    public AudioHandle Play(string clipId, AudioGroup group, float volume = 1f, float pitch = 1f, bool loop = false, object? owner = null)
    {
        if (string.IsNullOrEmpty(clipId)) return AudioHandle.None;
        AudioHandle handle;
        try { handle = backend.Play(clipId, group, Mixer.Effective(group, volume), pitch, loop); }
        catch (Exception e) { Log.Error($"Audio: playing '{clipId}' failed: {e.Message}"); return AudioHandle.None; }
        if (!handle.IsValid)
        {
            if (warned.Add(clipId)) Log.Warn($"Audio: no clip '{clipId}'");
            return handle;
        }
        voices.Add(new Voice { Handle = handle, Group = group, Volume = volume, Owner = owner });
        return handle;
    }

    public void Stop(AudioHandle handle)
    {
        if (!handle.IsValid) return;
        backend.Stop(handle);
        for (int i = voices.Count - 1; i >= 0; i--) if (voices[i].Handle == handle) voices.RemoveAt(i);
    }

    /// <summary>Sets a playing sound's volume (before the mixer).</summary>
    /// <summary>Holds a playing sound where it is (or lets it go on).</summary>
    public void SetPaused(AudioHandle handle, bool paused)
    {
        if (handle.IsValid) backend.SetPaused(handle, paused);
    }

    public void SetVolume(AudioHandle handle, float volume)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            if (voices[i].Handle != handle) continue;
            var v = voices[i];
            v.Volume = volume;
            voices[i] = v;
            backend.SetVolume(handle, Mixer.Effective(v.Group, volume));
        }
    }

    public bool IsPlaying(AudioHandle handle) => handle.IsValid && backend.IsPlaying(handle);

    /// <summary>Stops every sound started for <paramref name="owner"/>.</summary>
    public void StopAll(object owner)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (ReferenceEquals(voices[i].Owner, owner)) { backend.Stop(voices[i].Handle); voices.RemoveAt(i); }
    }

    public void StopAll()
    {
        foreach (var v in voices) backend.Stop(v.Handle);
        voices.Clear();
    }

    /// <summary>Forgets finished sounds and passes mixer changes on to the ones playing; once per frame.</summary>
    public void Update()
    {
        if (updatedFrame == scene.Time.FrameCount) return;
        updatedFrame = scene.Time.FrameCount;
        for (int i = voices.Count - 1; i >= 0; i--)
            if (!backend.IsPlaying(voices[i].Handle)) voices.RemoveAt(i);

        bool transitioning = Mixer.IsTransitioning;
        if (Mixer.Version == mixerVersion && !transitioning && !wasTransitioning) return;
        mixerVersion = Mixer.Version;
        wasTransitioning = transitioning;
        foreach (var v in voices) backend.SetVolume(v.Handle, Mixer.Effective(v.Group, v.Volume));
    }
}
