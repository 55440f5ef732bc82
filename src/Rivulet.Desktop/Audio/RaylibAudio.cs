using System.Runtime.InteropServices;
using Raylib_cs;
using Rivulet.Engine;

namespace Rivulet.Desktop.Audio;

/// <summary>
/// The synthesised clips played through Raylib: effects as sounds (a few voices each, so a clip can
/// overlap itself), music and loops as streams. Without an audio device (or muted) every call is
/// accepted and nothing sounds, so the game runs the same everywhere.
/// </summary>
public sealed unsafe class RaylibAudio : IDisposable
{
    private const int VoicesPerEffect = 4;

    private readonly Dictionary<string, Clip> clips;
    private readonly Dictionary<string, Sound[]> sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Music> streams = new(StringComparer.Ordinal);
    private readonly List<GCHandle> pinned = new();
    private readonly Voice[] voices = new Voice[64];
    private readonly HashSet<string> unknownReported = new(StringComparer.Ordinal);
    private int nextHandle = 1;

    private struct Voice
    {
        public int Handle;       // 0 = free
        public bool IsStream;
        public Sound Sound;
        public Music Music;
        public string ClipId;
        public float Volume, Pitch;
    }

    /// <summary>Whether this machine has anything to play sound on: a sound card, or a sound server to talk to.</summary>
    private static bool MayHaveAudio()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return runtime != null && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")))
               || Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 };
    }

    private readonly HashSet<string> knownSilent = new(StringComparer.Ordinal);

    public RaylibAudio(IReadOnlyDictionary<string, Clip> clips, bool mute)
    {
        this.clips = new Dictionary<string, Clip>(clips, StringComparer.Ordinal);
        // Muted, nothing is rendered; the bank's names still count as sounds, so playing one is quiet, not a warning.
        if (mute) { foreach (var id in SoundBank.Ids) knownSilent.Add(id); Log.Info("audio: muted"); return; }
        if (!MayHaveAudio())
        {
            // Asking the audio library anyway would only print pages of its own errors.
            Log.Warn("audio: no sound card or sound server found; running silent");
            return;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warn("audio: no audio device; running silent");
            return;
        }
        IsLive = true;
        foreach (var clip in this.clips.Values) LoadClip(clip);
        Log.Info($"audio: {sounds.Count} effects and {streams.Count} loops ready");
    }

    /// <summary>Whether sound actually reaches a device.</summary>
    public bool IsLive { get; }
    public IReadOnlyCollection<string> ClipIds => clips.Keys;
    public bool HasClip(string id) => Resolve(id) != null;
    public float MasterVolume { get; private set; } = 1f;

    private void LoadClip(Clip clip)
    {
        var pcm = ToPcm16(clip.Samples);
        if (clip.Loops)
        {
            // Streams decode from a WAV image in memory, which must outlive the stream.
            var wav = Wav.Encode(pcm, clip.Rate);
            var handle = GCHandle.Alloc(wav, GCHandleType.Pinned);
            pinned.Add(handle);
            using var type = new AnsiBuffer(".wav");
            var music = Raylib.LoadMusicStreamFromMemory(type.AsPointer(), (byte*)handle.AddrOfPinnedObject(), wav.Length);
            if (music.FrameCount == 0) { Log.Warn($"audio: cannot stream '{clip.Id}'"); return; }
            music.Looping = true;
            streams[clip.Id] = music;
            return;
        }
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.Rate, SampleSize = 16, Channels = 1, Data = data };
            var first = Raylib.LoadSoundFromWave(wave);
            var set = new Sound[VoicesPerEffect];
            set[0] = first;
            for (int i = 1; i < set.Length; i++) set[i] = Raylib.LoadSoundAlias(first);
            sounds[clip.Id] = set;
        }
    }

    internal static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767);
        return pcm;
    }

    private bool Has(string id) => clips.ContainsKey(id) || knownSilent.Contains(id);

    private string? Resolve(string id) => Has(id) ? id : SoundBank.Resolve(id) is { } alias && Has(alias) ? alias : null;

    /// <summary>
    /// Starts a clip (by id or one of the game's names); returns a handle, or 0 when the clip is unknown.
    /// Looping works for every clip: effects that loop are streamed like music.
    /// </summary>
    public int Play(string clipId, float volume, float pitch, bool loop)
    {
        var id = Resolve(clipId);
        if (id == null)
        {
            if (unknownReported.Add(clipId)) Log.Warn($"audio: no sound called '{clipId}'");
            return 0;
        }
        int slot = FreeSlot();
        int handle = nextHandle++;
        if (nextHandle == int.MaxValue) nextHandle = 1;
        ref var v = ref voices[slot];
        v = new Voice { Handle = handle, ClipId = id, Volume = volume, Pitch = pitch, IsStream = loop || (clips.TryGetValue(id, out var clip) ? clip.Loops : SoundBank.Loops(id)) };
        if (!IsLive) return handle;
        if (v.IsStream)
        {
            if (!streams.TryGetValue(id, out var music))
            {
                // A one-shot clip asked to loop: stream it on first use.
                LoadLoopingCopy(clips[id]);
                music = streams[id];
            }
            v.Music = music;
            Raylib.SetMusicVolume(music, volume * MasterVolume);
            Raylib.SetMusicPitch(music, pitch);
            Raylib.PlayMusicStream(music);
            return handle;
        }
        var set = sounds[id];
        var sound = set[0];
        foreach (var s in set) if (!Raylib.IsSoundPlaying(s)) { sound = s; break; }
        v.Sound = sound;
        Raylib.SetSoundVolume(sound, volume * MasterVolume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
        return handle;
    }

    private void LoadLoopingCopy(Clip clip) => LoadClip(clip with { Loops = true });

    private int FreeSlot()
    {
        for (int i = 0; i < voices.Length; i++) if (voices[i].Handle == 0 || !VoiceAlive(i)) return i;
        // All busy: the oldest voice gives way.
        int oldest = 0;
        for (int i = 1; i < voices.Length; i++) if (voices[i].Handle < voices[oldest].Handle) oldest = i;
        StopSlot(oldest);
        return oldest;
    }

    private bool VoiceAlive(int i)
    {
        ref var v = ref voices[i];
        if (v.Handle == 0) return false;
        if (!IsLive) return v.IsStream; // silent: one-shots end at once, loops run until stopped
        return v.IsStream ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Sound);
    }

    private int Find(int handle)
    {
        if (handle == 0) return -1;
        for (int i = 0; i < voices.Length; i++) if (voices[i].Handle == handle) return i;
        return -1;
    }

    public bool IsPlaying(int handle)
    {
        int i = Find(handle);
        return i >= 0 && VoiceAlive(i);
    }

    public void Stop(int handle)
    {
        int i = Find(handle);
        if (i >= 0) StopSlot(i);
    }

    private void StopSlot(int i)
    {
        ref var v = ref voices[i];
        if (v.Handle != 0 && IsLive)
        {
            if (v.IsStream) Raylib.StopMusicStream(v.Music); else Raylib.StopSound(v.Sound);
        }
        v = default;
    }

    public void SetVolume(int handle, float volume)
    {
        int i = Find(handle);
        if (i < 0) return;
        ref var v = ref voices[i];
        v.Volume = volume;
        if (!IsLive) return;
        if (v.IsStream) Raylib.SetMusicVolume(v.Music, volume * MasterVolume); else Raylib.SetSoundVolume(v.Sound, volume * MasterVolume);
    }

    public void SetPaused(int handle, bool paused)
    {
        int i = Find(handle);
        if (i < 0 || !IsLive) return;
        ref var v = ref voices[i];
        if (v.IsStream) { if (paused) Raylib.PauseMusicStream(v.Music); else Raylib.ResumeMusicStream(v.Music); }
        else if (paused) Raylib.PauseSound(v.Sound); else Raylib.ResumeSound(v.Sound);
    }

    public void SetPitch(int handle, float pitch)
    {
        int i = Find(handle);
        if (i < 0) return;
        ref var v = ref voices[i];
        v.Pitch = pitch;
        if (!IsLive) return;
        if (v.IsStream) Raylib.SetMusicPitch(v.Music, pitch); else Raylib.SetSoundPitch(v.Sound, pitch);
    }

    public void StopAll()
    {
        for (int i = 0; i < voices.Length; i++) StopSlot(i);
    }

    /// <summary>Keeps streams fed; call once per frame.</summary>
    public void Update()
    {
        if (!IsLive) return;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Handle != 0 && v.IsStream) Raylib.UpdateMusicStream(v.Music);
        }
    }

    public void Dispose()
    {
        if (IsLive)
        {
            StopAll();
            foreach (var set in sounds.Values)
            {
                for (int i = 1; i < set.Length; i++) Raylib.UnloadSoundAlias(set[i]);
                Raylib.UnloadSound(set[0]);
            }
            foreach (var m in streams.Values) Raylib.UnloadMusicStream(m);
            Raylib.CloseAudioDevice();
        }
        foreach (var h in pinned) h.Free();
        pinned.Clear();
    }
}

/// <summary>16-bit mono PCM in a WAV container, for Raylib's in-memory stream loader.</summary>
internal static class Wav
{
    public static byte[] Encode(short[] pcm, int rate)
    {
        int dataBytes = pcm.Length * 2;
        var b = new byte[44 + dataBytes];
        void Str(int at, string s) { for (int i = 0; i < 4; i++) b[at + i] = (byte)s[i]; }
        void I32(int at, int v) => BitConverter.TryWriteBytes(b.AsSpan(at), v);
        void I16(int at, short v) => BitConverter.TryWriteBytes(b.AsSpan(at), v);
        Str(0, "RIFF"); I32(4, 36 + dataBytes); Str(8, "WAVE");
        Str(12, "fmt "); I32(16, 16); I16(20, 1); I16(22, 1); I32(24, rate); I32(28, rate * 2); I16(32, 2); I16(34, 16);
        Str(36, "data"); I32(40, dataBytes);
        Buffer.BlockCopy(pcm, 0, b, 44, dataBytes);
        return b;
    }
}
