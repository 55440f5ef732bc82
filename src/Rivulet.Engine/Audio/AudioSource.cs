namespace Rivulet.Engine.Audio;

/// <summary>
/// Plays clips into a mixer group: one main sound (<see cref="Play"/>, the music or a loop) and any
/// number of one-shots on top. Disabling the source stops its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    [NonSerialized] private AudioHandle main;
    private float volume = 1f;
    private bool mute;

    public string ClipId { get; set; } = "";
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public AudioGroup Output { get; set; } = AudioGroup.Effects;
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); PushVolume(); }
    }

    /// <summary>Keeps playing, silently.</summary>
    public bool Mute
    {
        get => mute;
        set { mute = value; PushVolume(); }
    }

    public bool IsPlaying => main.IsValid && SceneObject.Scene.Audio.IsPlaying(main);

    private float Heard => mute ? 0f : volume;

    /// <summary>Starts <see cref="ClipId"/> from the beginning, replacing the main sound.</summary>
    public void Play()
    {
        var audio = Scene.Audio;
        audio.Stop(main);
        main = audio.Play(ClipId, Output, Heard, Pitch, Loop, this);
    }

    public void Stop()
    {
        Scene.Audio.Stop(main);
        main = AudioHandle.None;
    }

    /// <summary>Plays <paramref name="clipId"/> once over whatever is playing, at this source's volume × <paramref name="volumeScale"/>.</summary>
    public AudioHandle PlayOneShot(string clipId, float volumeScale = 1f)
        => Scene.Audio.Play(clipId, Output, Heard * Math.Clamp(volumeScale, 0f, 1f), Pitch, false, this);

    protected override void OnEnable()
    {
        if (PlayOnAwake && ClipId.Length > 0) Play();
    }

    protected override void OnDisable()
    {
        Scene.Audio.StopAll(this);
        main = AudioHandle.None;
    }

    protected override void Update() => Scene.Audio.Update();

    private void PushVolume()
    {
        if (main.IsValid && IsActiveAndEnabled) Scene.Audio.SetVolume(main, Heard);
    }
}
