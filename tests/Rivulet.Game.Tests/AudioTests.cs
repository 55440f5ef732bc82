/*
 * Checks what the player hears, and that the table of sounds matches the cues in code. Tests of
 * the running game go through Start, which puts a recording backend into the scene. They flip
 * switches, pause or move time on, then read the recorded plays, whose Stopped and Paused flags
 * are live. How loud a play is comes from the mixer through Heard. The last class needs no
 * recorder: it compares the Cue enum with the loaded table in both directions.
 */
using Rivulet.Engine;
using Rivulet.Engine.Audio;

namespace Rivulet.Game.Tests;

public class AudioTests
{
    private static (GameHarness H, RecordingAudioBackend Rec, AudioManager Audio) Start()
    {
        // The harness is held back so that the recorder is hooked up before the main scene is
        // activated. The first track starts with the game, and tests read it from the recorder.
        var h = new GameHarness(start: false);
        var rec = new RecordingAudioBackend();
        h.Scenes.SceneActivated += s => s.Audio.Backend = rec;
        h.StartMain();
        return (h, rec, h.Game.Audio!);
    }

    /// <summary>
    /// Group switches and loss of focus act in the mixer, so the play's own volume is passed
    /// through it to get the level that counts.
    /// </summary>
    private static float Heard(GameHarness h, AudioPlay p) => h.Scene.Audio.Mixer.Effective(p.Group, p.CurrentVolume);

    [Fact]
    public void Music_starts_with_the_first_track_and_rotates_on_real_time()
    {
        var (h, rec, audio) = Start();
        using var _h = h;
        Assert.Equal("music_play", rec.Plays.First(p => p.Group == AudioGroup.Music).ClipId);
        h.Controller.PauseGame(); // the rotation runs on real time
        // Longer than one track but shorter than two, so exactly one change falls within the run.
        h.Run(33f);
        var tracks = rec.Plays.Where(p => p.Group == AudioGroup.Music).Select(p => p.ClipId).ToList();
        Assert.Equal(2, tracks.Count);
        Assert.Contains(tracks[1], new[] { "music_play", "music_calm", "music_menu" });
        Assert.True(rec.Plays.First(p => p.Group == AudioGroup.Music).Stopped);
    }

    [Fact]
    public void Each_switch_silences_only_its_own_kind_and_dropped_effects_never_come_back()
    {
        var (h, rec, audio) = Start();
        using var _h = h;
        audio.ChangeVolume(false, AudioType.SFX2D);
        // Taken after the switch is off. The same number must hold after the switch is on again
        // and a frame has run, which shows that the cue was not kept for later.
        int before = rec.Plays.Count;
        h.Game.Sounds!.Play(Cue.ButtonSwitch);
        Assert.Equal(before, rec.Plays.Count); // dropped, not queued
        var musicPlay = rec.Plays.Last(p => p.Group == AudioGroup.Music);
        Assert.True(Heard(h, musicPlay) > 0.5f);

        audio.ChangeVolume(true, AudioType.SFX2D);
        h.Step();
        Assert.Equal(before, rec.Plays.Count);
        audio.ChangeVolume(false, AudioType.MusicBG);
        h.Step();
        Assert.True(musicPlay.Paused); // held where it was, not muted
        h.Game.Sounds!.Play(Cue.ButtonSwitch);
        Assert.True(Heard(h, rec.Plays[^1]) > 0.5f);
        audio.ChangeVolume(true, AudioType.MusicBG);
        h.Step();
        Assert.False(musicPlay.Paused);
        Assert.True(Heard(h, musicPlay) > 0.5f); // the same track goes on from where it stopped
        Assert.False(musicPlay.Stopped);
    }

    [Fact]
    public void Music_fades_down_for_play_and_back_from_where_it_was()
    {
        var (h, rec, audio) = Start();
        using var _h = h;
        // The call only sets where the level is heading; CrossfadeCurrent gets there over the
        // following frames.
        audio.ChangePlayingVolume(true);
        h.Run(1f);
        Assert.Equal(AudioManager.PlayingLevel, audio.CrossfadeCurrent, 3);
        audio.ChangePlayingVolume(false);
        h.Run(0.3f);
        float midway = audio.CrossfadeCurrent;
        Assert.InRange(midway, 0.4f, 0.9f);
        audio.ChangePlayingVolume(true); // turns back from the level reached
        h.Step();
        // The upper bound is the level just reached: a fade that restarted from full volume would
        // be above it after one frame.
        Assert.InRange(audio.CrossfadeCurrent, AudioManager.PlayingLevel, midway);
        h.Run(1f);
        Assert.Equal(AudioManager.PlayingLevel, audio.CrossfadeCurrent, 3);
    }

    [Fact]
    public void Leaving_the_game_silences_everything_and_coming_back_restores_it()
    {
        var (h, rec, audio) = Start();
        using var _h = h;
        var musicPlay = rec.Plays.Last(p => p.Group == AudioGroup.Music);
        h.Scene.SetApplicationFocus(false);
        h.Step();
        Assert.Equal(0f, Heard(h, musicPlay));
        h.Scene.SetApplicationFocus(true);
        h.Step();
        Assert.True(Heard(h, musicPlay) > 0.5f);
    }

    [Fact]
    public void Without_an_audio_manager_a_cue_is_silent()
    {
        var scene = new Scene();
        var cues = scene.CreateObject("Cues").AddComponent<SoundCues>();
        cues.Play(Cue.WaterDrop);
        Assert.Null(GameState.Of(scene).Audio);
        Assert.Empty(cues.Asked);
    }

    [Fact]
    public void Switched_off_music_does_not_move_on_to_the_next_track()
    {
        var (h, rec, audio) = Start();
        using var _h = h;
        audio.ChangeVolume(false, AudioType.MusicBG);
        h.Run(40f); // longer than a track
        Assert.Single(rec.Plays, p => p.Group == AudioGroup.Music);
        audio.ChangeVolume(true, AudioType.MusicBG);
        h.Run(40f);
        Assert.Equal(2, rec.Plays.Count(p => p.Group == AudioGroup.Music));
    }

    [Fact]
    public void Voices_play_at_the_character_pitch()
    {
        var (h, rec, audio) = Start();
        using var _h = h;
        audio.Play("voice_hello@0.8", AudioType.SFX2D, 1f, false);
        var p = rec.Plays[^1];
        Assert.Equal("chime", p.ClipId);
        // The number after the @ multiplies the pitch of the voice's own entry: 1.5 × 0.8 = 1.2.
        Assert.Equal(1.5f * 0.8f, p.Pitch, 3);
    }
}

public class CueTableTests
{
    [Fact]
    public void Every_cue_has_a_line_in_the_table_with_clips_and_a_volume_range()
    {
        using var h = new GameHarness();
        var cues = h.Game.Audio!.AudioFilesData.Cues;
        Assert.All(Enum.GetValues<Cue>(), cue =>
        {
            Assert.True(cues.TryGetValue(cue.ToString(), out var entry), $"{cue} has no line in Sounds.json");
            Assert.NotEmpty(entry!.Clips);
            // Checks two things at once: the low end is not negative and is not above the high
            // end. A range of 0.4 to 0.6 passes, 0.6 to 0.4 fails.
            Assert.InRange(entry.Volume.X, 0f, entry.Volume.Y);
        });
        // The other direction catches a line left behind when a cue is renamed or removed.
        Assert.All(cues.Keys, name => Assert.True(Enum.TryParse<Cue>(name, out _), $"Sounds.json names an unknown cue {name}"));
    }
}
