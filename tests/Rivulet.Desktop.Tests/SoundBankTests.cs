/*
 * Checks the sound bank on three levels: the rendered samples, the names that lead to them, and
 * their playback and encoding. The sample tests share one lazily rendered set of clips, so they
 * must only read it. The name tests follow aliases and the entries of Sounds.json back to clips of
 * the bank. The last tests cover PCM conversion, the WAV header and a muted player, none of which
 * needs to be heard.
 */
using Rivulet.Desktop.Audio;

namespace Rivulet.Desktop.Tests;

public class SoundBankTests
{
    /// <summary>
    /// RenderAll runs once, when a test first asks for Value; later theory cases reuse the result
    /// instead of rendering the bank again.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, Clip>> clips = new(SoundBank.RenderAll);

    public static TheoryData<string> Ids => new(SoundBank.Ids);

    [Theory]
    [MemberData(nameof(Ids))]
    public void Every_clip_is_audible_and_never_clips(string id)
    {
        var c = clips.Value[id];
        // Rate / 50 is the number of samples in 20 ms, for example 640 at 32000 Hz.
        Assert.True(c.Samples.Length > c.Rate / 50, "at least 20 ms long");
        float peak = c.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 1f);
        // The peak check cannot stand in for this one: LINQ's Max ranks NaN below every number, so
        // a stray NaN would pass unnoticed there.
        Assert.All(c.Samples, s => Assert.True(float.IsFinite(s)));
        // One spike is enough to satisfy the peak check, while the rms needs energy across the
        // clip: a single 1.0 among 10,000 zeros gives 0.01 and fails.
        double rms = Math.Sqrt(c.Samples.Average(s => (double)s * s));
        Assert.True(rms > 0.02, $"rms {rms:0.000} is near silence");
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Loops_join_without_a_jump_and_one_shots_end_in_silence(string id)
    {
        var c = clips.Value[id];
        var s = c.Samples;
        if (c.Loops)
        {
            // The step from the last sample back to the first is no bigger than the clip's ordinary steps.
            float largest = 0;
            // The clip supplies its own limit: a noisy loop may have a larger seam than a smooth
            // one, because its ordinary steps are larger too.
            for (int i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
            Assert.True(MathF.Abs(s[0] - s[^1]) <= largest + 1e-3f, $"seam {MathF.Abs(s[0] - s[^1]):0.000} > {largest:0.000}");
        }
        else
        {
            Assert.True(MathF.Abs(s[^1]) < 0.01f, "a one-shot must fade out, or it clicks");
        }
    }

    [Fact]
    public void Three_music_loops_of_twenty_to_forty_seconds()
    {
        var music = clips.Value.Values.Where(c => c.IsMusic).ToList();
        Assert.Equal(3, music.Count);
        Assert.All(music, m => { Assert.True(m.Loops); Assert.InRange(m.Seconds, 20f, 40f); });
    }

    [Theory]
    [InlineData("bubble", "bubble")]
    [InlineData("BUBBLE", "bubble")]
    [InlineData("ButtonClick", "click")]
    [InlineData("Background", "music_play")]
    [InlineData("WinGame", "win")]
    [InlineData("nothing", null)]
    public void Game_names_resolve_to_clips(string name, string? id) => Assert.Equal(id, SoundBank.Resolve(name));

    /// <summary>
    /// Aliases must lead straight to an id of the bank; an alias that names another alias fails
    /// here.
    /// </summary>
    [Fact]
    public void Every_alias_points_at_a_real_clip()
        => Assert.All(SoundBank.Aliases.Values, id => Assert.Contains(id, SoundBank.Ids));

    [Fact]
    public void Every_clip_the_game_names_in_its_sound_file_exists()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Audio", "Sounds.json");
        var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path),
            new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var sounds = doc.RootElement.GetProperty("Sounds");
        // Missing clips are gathered first, without repeats, so that one failure lists them all.
        var missing = sounds.EnumerateObject()
            .Select(p => p.Value.GetProperty("Clip").GetString()!)
            .Where(id => SoundBank.Resolve(id) == null).Distinct().ToList();
        Assert.True(missing.Count == 0, "no recipe for: " + string.Join(", ", missing));
        // A cue names sounds of the file (or clips of the bank directly).
        var unknown = doc.RootElement.GetProperty("Cues").EnumerateObject()
            .SelectMany(c => c.Value.GetProperty("Clips").EnumerateArray().Select(x => x.GetString()!))
            .Where(id => !sounds.TryGetProperty(id, out _) && SoundBank.Resolve(id) == null).Distinct().ToList();
        Assert.True(unknown.Count == 0, "cues name unknown sounds: " + string.Join(", ", unknown));
    }

    /// <summary>
    /// Renders the clip a second time and compares sample by sample, so randomness that differs
    /// between runs would fail here.
    /// </summary>
    [Fact]
    public void Rendering_is_repeatable()
        => Assert.Equal(clips.Value["splash"].Samples, SoundBank.Render("splash").Samples);

    [Fact]
    public void Wav_header_describes_the_samples()
    {
        var pcm = RaylibAudio.ToPcm16([0f, 1f, -1f, 0.5f]);
        // Full scale is 32767 on both sides, so -1 gives -32767 and not -32768; 0.5 gives 16383.5,
        // which rounds to 16384.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384 }, pcm);
        var wav = Wav.Encode(pcm, 32000);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        // In the 44-byte header the sample rate sits at offset 24 and the size of the data in
        // bytes at offset 40: four samples of two bytes make 8.
        Assert.Equal(32000, BitConverter.ToInt32(wav, 24));
        Assert.Equal(8, BitConverter.ToInt32(wav, 40));
        Assert.Equal(44 + 8, wav.Length);
    }

    [Fact]
    public void Muted_the_bank_still_names_its_sounds_so_play_is_quiet_and_only_unknown_names_warn()
    {
        var lines = new List<string>();
        using (Rivulet.Engine.Platform.Log.AddSink(l => { lock (lines) lines.Add(l); }))
        using (var audio = new RaylibAudio(new Dictionary<string, Clip>(), mute: true))
        {
            int pop = audio.Play("pop", 1, 1, loop: false);
            // The call passes loop: false, yet the sound is expected to go on: looping comes from
            // the sound itself, not only from this argument.
            int fire = audio.Play("fire", 1, 1, loop: false);
            Assert.NotEqual(0, pop);
            Assert.NotEqual(0, fire);
            audio.Update();
            Assert.False(audio.IsPlaying(pop));   // a one-shot ends at once
            Assert.True(audio.IsPlaying(fire));   // a loop runs until stopped
            // Zero is the handle for "nothing was started", which is why the known names above
            // must return something else.
            Assert.Equal(0, audio.Play("no_such_sound", 1, 1, loop: false));
        }
        // Exactly one warning is expected, from the unknown name; a second would mean that a known
        // sound was reported as missing.
        lock (lines) Assert.Single(lines, l => l.Contains("no sound called"));
    }
}
