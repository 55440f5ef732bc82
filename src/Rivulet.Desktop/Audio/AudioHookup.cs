using Rivulet.Engine;
using Rivulet.Engine.Audio;

namespace Rivulet.Desktop.Audio;

/// <summary>The engine's audio interface over the Raylib player (volumes arrive with the mixer applied).</summary>
public sealed class RaylibAudioBackend(RaylibAudio audio) : IAudioBackend
{
    public bool HasClip(string clipId) => audio.HasClip(clipId);
    public bool LoadClip(string clipId) => audio.HasClip(clipId);

    public AudioHandle Play(string clipId, AudioGroup group, float volume, float pitch, bool loop)
        => new(audio.Play(clipId, volume, pitch, loop));

    public void Stop(AudioHandle handle) => audio.Stop(handle.Id);
    public void SetVolume(AudioHandle handle, float volume) => audio.SetVolume(handle.Id, volume);
    public bool IsPlaying(AudioHandle handle) => audio.IsPlaying(handle.Id);
    public void SetPaused(AudioHandle handle, bool paused) => audio.SetPaused(handle.Id, paused);
}

/// <summary>
/// Connects each scene that becomes current to the player, and keeps its mixer honest about the
/// window: in the background the game is silent, back in front it returns to the snapshot it had.
/// </summary>
public sealed class AudioHookup(RaylibAudio audio)
{
    private readonly RaylibAudioBackend backend = new(audio);
    private Scene? scene;
    private AudioSnapshot beforeBackground = AudioSnapshot.Normal;
    private bool inBackground;

    public IAudioBackend Backend => backend;

    public void Attach(Scene next)
    {
        scene = next;
        next.Audio.Backend = backend;
    }

    public void OnFocus(bool hasFocus)
    {
        if (scene == null) return;
        var mixer = scene.Audio.Mixer;
        if (!hasFocus && !inBackground)
        {
            inBackground = true;
            beforeBackground = mixer.Snapshot;
            mixer.TransitionTo(AudioSnapshot.Silent, 0.2f);
        }
        else if (hasFocus && inBackground)
        {
            inBackground = false;
            if (mixer.Snapshot == AudioSnapshot.Silent) mixer.TransitionTo(beforeBackground, 0.3f);
        }
        scene.Audio.Update();
    }

    /// <summary>Once per frame: mixer changes reach playing sounds even in scenes without sources, streams stay fed.</summary>
    public void Update()
    {
        scene?.Audio.Update();
        audio.Update();
    }
}
