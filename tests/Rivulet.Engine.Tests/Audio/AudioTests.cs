/*
 * Tests the scene's audio from the sources through the mixer to the backend. Setup builds a scene
 * with a recording backend and two sources on one object, and the tests drive time with Run or
 * Frame, then read the recorded plays in the order they were started. They cover recorded
 * settings, volume and fades, the ways a sound ends, and the silent backend a scene has by
 * default.
 */
using Rivulet.Engine.Audio;

namespace Rivulet.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Music is a looping source in the Music group at volume 0.8; effects keeps its defaults. Both
    /// sit on the same object, so deactivating that object affects both.
    /// </summary>
    private static (Scene, RecordingAudioBackend, AudioSource music, AudioSource effects) Setup()
    {
        var scene = new Scene { ThrowOnCallbackErrors = true };
        var backend = new RecordingAudioBackend(scene.Time);
        scene.Audio.Backend = backend;
        var manager = scene.CreateObject("Audio");
        var music = manager.AddComponent<AudioSource>(s => { s.ClipId = "theme"; s.Loop = true; s.Output = AudioGroup.Music; s.Volume = 0.8f; });
        var effects = manager.AddComponent<AudioSource>();
        return (scene, backend, music, effects);
    }

    [Fact]
    public void Every_play_is_recorded_with_its_settings_and_time()
    {
        var (scene, backend, music, effects) = Setup();
        // Moves the clock off zero, so the recorded start time is a real check.
        scene.Run(0.5f);
        music.Play();
        effects.Pitch = 1.5f;
        effects.PlayOneShot("splash", 0.5f);

        Assert.Equal(2, backend.Plays.Count);
        var theme = backend.Plays[0];
        Assert.Equal(("theme", AudioGroup.Music, 0.8f, 1f, true), (theme.ClipId, theme.Group, theme.Volume, theme.Pitch, theme.Loop));
        Assert.Equal(0.5, theme.Time, 3);
        var splash = backend.Plays[1];
        Assert.Equal(("splash", AudioGroup.Effects, 0.5f, 1.5f, false), (splash.ClipId, splash.Group, splash.Volume, splash.Pitch, splash.Loop));

        // The length is registered after the play has started and still decides when it ends.
        backend.AddClip("splash", 0.3f);
        scene.Run(0.1f);
        Assert.True(music.IsPlaying);
        Assert.True(scene.Audio.IsPlaying(splash.Handle));
        scene.Run(0.2f); // 0.3 s at pitch 1.5 is over after 0.2 s
        Assert.False(scene.Audio.IsPlaying(splash.Handle));
        // The looping theme is the sound that remains.
        Assert.Equal(1, scene.Audio.PlayingCount);
    }

    [Fact]
    public void The_mixer_multiplies_source_group_and_snapshot_and_fades_on_real_time()
    {
        var (scene, backend, music, effects) = Setup();
        scene.Audio.Mixer.SetGroupVolume(AudioGroup.Music, 0.5f);
        music.Play();
        var theme = backend.Plays[0];
        // Source volume 0.8 times group volume 0.5 gives 0.4.
        Assert.Equal(0.4f, theme.Volume, 4);

        scene.Time.TimeScale = 0; // the game is paused; the fade still runs
        scene.Audio.Mixer.TransitionTo(AudioSnapshot.LoweredDuringPlay, 1f);
        scene.Run(0.5f);
        float lowered = scene.Audio.Mixer.GetSnapshotLevel(AudioSnapshot.LoweredDuringPlay, AudioGroup.Music);
        // Halfway through the one-second fade the level is the average of 1 and the lowered level.
        // The tolerance is looser here than for the finished fade.
        Assert.Equal(0.4f * (1 + lowered) / 2, theme.CurrentVolume, 2);
        // Brings the total to 1.1 s, past the end of the fade.
        scene.Run(0.6f);
        Assert.Equal(0.4f * lowered, theme.CurrentVolume, 4);

        effects.PlayOneShot("pop");
        Assert.Equal(1f, backend.Plays[^1].Volume); // effects are not lowered

        scene.Audio.Mixer.TransitionTo(AudioSnapshot.Silent, 0);
        scene.Run(1 / 60f);
        Assert.Equal(0f, theme.CurrentVolume);
        scene.Audio.Mixer.TransitionTo(AudioSnapshot.Normal, 0);
        music.Mute = true;
        scene.Run(1 / 60f);
        Assert.Equal(0f, theme.CurrentVolume);
        music.Mute = false;
        // No frame runs after unmuting, so the volume must be back at once.
        Assert.Equal(0.4f, theme.CurrentVolume, 4);
    }

    [Fact]
    public void Stopping_disabling_and_unknown_clips_end_sounds_without_errors()
    {
        var (scene, backend, music, effects) = Setup();
        music.Play();
        effects.PlayOneShot("chime");
        // Plays are numbered by start: 0 is the first theme, 1 the chime, 2 this second theme.
        music.Play(); // replaces its main sound
        Assert.True(backend.Plays[0].Stopped);
        music.Stop();
        Assert.False(music.IsPlaying);
        Assert.True(backend.Plays[2].Stopped);

        music.Play();
        music.SceneObject.SetActive(false);
        // Only loops must be marked as stopped here; the count below also requires the chime to be
        // over.
        Assert.All(backend.Plays, p => Assert.True(p.Stopped || !p.Loop));
        Assert.Equal(0, scene.Audio.PlayingCount);

        // From here the backend accepts only clips that were added to it.
        backend.KnowsEveryClip = false;
        backend.AddClip("known", 1);
        var lines = new List<string>();
        // A fresh name for each run keeps log lines about other clips from matching.
        string id = "missing-" + Guid.NewGuid().ToString("N");
        using (Log.AddSink(l => { lock (lines) lines.Add(l); }))
        {
            Assert.False(scene.Audio.Play(id, AudioGroup.Effects).IsValid);
            Assert.False(scene.Audio.Play(id, AudioGroup.Effects).IsValid);
            Assert.True(scene.Audio.Play("known", AudioGroup.Effects).IsValid);
        }
        // Two failed plays of the same clip must leave one line, so a missing clip does not flood
        // the log.
        lock (lines) Assert.Single(lines, l => l.Contains(id));
    }

    [Fact]
    public void A_new_scene_is_silent_yet_answers_like_sound()
    {
        var scene = new Scene();
        var source = scene.CreateObject("Music").AddComponent<AudioSource>(s => { s.ClipId = "theme"; s.Loop = true; s.PlayOnAwake = true; });
        Assert.IsType<NullAudioBackend>(scene.Audio.Backend);
        // PlayOnAwake has already started the theme, before any frame has run.
        Assert.True(source.IsPlaying);
        Assert.True(source.PlayOneShot("pop").IsValid);
        scene.Frame(1 / 60f);
        Assert.Equal(1, scene.Audio.PlayingCount); // the one-shot is over at once
        source.Stop();
        Assert.False(source.IsPlaying);
    }
}
