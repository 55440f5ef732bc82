/*
 * Synthesises the game's audio in code: a recipe fills a float buffer from the oscillators, noise,
 * filters and note mixer in Synth, then Finish scales it to a chosen peak. The recipes table pairs
 * a clip id with its render method; RenderAll and Render call that method and wrap the samples in
 * a Clip, while Resolve turns a game name into a clip id. Effects are built at EffectRate, and
 * music, through Song, at MusicRate. Noise and Random seeds are fixed, so repeated renders give
 * the same samples.
 */
using System.Collections.Frozen;
using static Rivulet.Desktop.Audio.Synth;

namespace Rivulet.Desktop.Audio;

/// <summary>A synthesised clip: mono samples at <see cref="Rate"/>; music and loops repeat seamlessly.</summary>
public sealed record Clip(string Id, int Rate, float[] Samples, bool IsMusic, bool Loops)
{
    /// <summary>
    /// The cast forces a float division; as integers, a clip shorter than a second would come out
    /// as 0. The fire loop, 79380 samples at 44100, gives 1.8.
    /// </summary>
    public float Seconds => Samples.Length / (float)Rate;
}

/// <summary>
/// Every sound of the game as a short recipe, rendered at start (all at once on worker threads, well
/// under a second). The game also names sounds by its own names; <see cref="Aliases"/> maps them.
/// </summary>
public static class SoundBank
{
    public const int EffectRate = 44100, MusicRate = 32000;

    /// <summary>
    /// The flags must agree with the render method. Music picks the rate stored in the Clip, so a
    /// wrong value plays at the wrong pitch and speed; a looping entry should finish with loop:
    /// true, or Finish fades its ends and leaves a dip at each repeat. Ids must be unique, because
    /// RenderAll builds a dictionary from them.
    /// </summary>
    private static readonly (string Id, bool Music, bool Loops, Func<float[]> Render)[] recipes =
    [
        ("bubble", false, false, Bubble),
        ("splash", false, false, Splash),
        ("drop", false, false, Drop),
        ("pop", false, false, Pop),
        ("click", false, false, Click),
        ("chime", false, false, Chime),
        ("coin", false, false, Coin),
        ("whoosh", false, false, Whoosh),
        ("fire", false, true, FireCrackle),
        ("laser", false, true, LaserHum),
        ("explosion", false, false, Explosion),
        ("win", false, false, Win),
        ("lose", false, false, Lose),
        ("wah", false, false, Wah),
        ("music_menu", true, true, MusicMenu),
        ("music_play", true, true, MusicPlay),
        ("music_calm", true, true, MusicCalm),
    ];

    /// <summary>The game's sound names → the clip that plays for them.</summary>
    public static readonly FrozenDictionary<string, string> Aliases = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["Background"] = "music_play",
        ["Music"] = "music_play",
        ["Menu"] = "music_menu",
        ["Popup"] = "pop",
        ["ButtonClick"] = "click",
        ["FireworkExplosion"] = "explosion",
        ["FireworkFire"] = "whoosh",
        ["WinGame"] = "win",
        ["LoseGame"] = "lose",
        ["Gold"] = "coin",
        ["GoldUse"] = "coin",
        ["UnlockItem_DailyMission"] = "chime",
        ["UnlockItem_NewSkin"] = "chime",
        ["PageFirework"] = "explosion",
        ["SkinRolling"] = "click",
        ["SkinRoll_Reward"] = "chime",
        ["Chest_Reward"] = "chime",
        ["Water"] = "splash",
        ["Fire"] = "fire",
        ["Laser"] = "laser",
        ["Bomb"] = "explosion",
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    public static IEnumerable<string> Ids => recipes.Select(r => r.Id);

    /// <summary>Whether the clip of that id loops, without rendering it.</summary>
    public static bool Loops(string id) => recipes.Any(r => r.Id == id && r.Loops);

    /// <summary>The clip id a name refers to (its own id or an alias), or null.</summary>
    public static string? Resolve(string name)
    {
        // Own ids are tried before aliases, and the table's spelling is returned, so "FIRE" yields
        // "fire". That matters because Loops, Render and the dictionary from RenderAll match case
        // exactly.
        foreach (var r in recipes) if (string.Equals(r.Id, name, StringComparison.OrdinalIgnoreCase)) return r.Id;
        return Aliases.TryGetValue(name, out var id) ? id : null;
    }

    /// <summary>Renders every clip (in parallel).</summary>
    public static IReadOnlyDictionary<string, Clip> RenderAll()
    {
        // Each worker writes just the slot of its own index, so no lock is needed and the array
        // keeps table order. This holds as long as a recipe creates its own buffer, noise, filters
        // and Random instead of sharing them.
        var clips = new Clip[recipes.Length];
        Parallel.For(0, recipes.Length, i =>
        {
            var (id, music, loops, render) = recipes[i];
            clips[i] = new Clip(id, music ? MusicRate : EffectRate, render(), music, loops);
        });
        return clips.ToDictionary(c => c.Id, StringComparer.Ordinal);
    }

    public static Clip Render(string id)
    {
        // First throws InvalidOperationException for an id that is not in the table; aliases have
        // to go through Resolve beforehand. Nothing is cached, so each call synthesises the clip
        // again.
        var r = recipes.First(x => x.Id == id);
        return new Clip(r.Id, r.Music ? MusicRate : EffectRate, r.Render(), r.Music, r.Loops);
    }

    // ---- effects -----------------------------------------------------------------------------
    private static float[] Buffer(float seconds, int rate = EffectRate) => new float[(int)(seconds * rate)];

    /// <summary>
    /// Adds the chirp to what the buffer already holds, with f0 and f1 in Hz and at and length in
    /// seconds. Because the pitch moves, the phase is summed sample by sample in turns; that relies
    /// on AddNote calling the voice once per sample, in order, at EffectRate.
    /// </summary>
    private static void Blip(float[] b, float at, float f0, float f1, float length, float gain)
    {
        // A rising sine chirp with a fast decay: the sound of a bubble closing.
        double phase = 0;
        AddNote(b, EffectRate, at, length, t =>
        {
            float k = t / length;
            // The glide is exponential, so it sounds even in pitch, and the factor 1.4 ends it at
            // about 71% of the length, after which f1 holds. From 320 to 980 Hz the halfway pitch
            // is about 560 Hz, the geometric mean.
            float f = f0 * MathF.Pow(f1 / f0, MathF.Min(1f, k * 1.4f));
            phase += f / EffectRate;
            return Sin(phase) * Env(t, 0.003f, length * 0.35f) * gain;
        }, false);
    }

    private static float[] Bubble()
    {
        var b = Buffer(0.22f);
        // The second, higher blip starts at 0.08 s, just before the first ends at 0.09 s, so they
        // overlap. Gains 1 and 0.6 set only their balance, since Finish rescales the sum.
        Blip(b, 0f, 320, 980, 0.09f, 1f);
        Blip(b, 0.08f, 420, 1250, 0.07f, 0.6f);
        return Finish(b, 0.8f);
    }

    private static float[] Splash()
    {
        var b = Buffer(0.6f);
        var noise = new Noise(11);
        var lp = new LowPass();
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)EffectRate;
            // The cutoff falls from 5400 Hz towards 400 Hz, so the hiss begins bright and turns
            // dull as it fades.
            float cutoff = 5000f * Exp(-t / 0.12f) + 400f;
            b[i] = lp.Process(noise.Next(), cutoff, EffectRate) * Env(t, 0.004f, 0.13f);
        }
        // The blips must follow the noise loop: the loop assigns its samples, while Blip adds, so
        // the other order would erase them.
        Blip(b, 0.05f, 300, 900, 0.08f, 0.35f);
        Blip(b, 0.16f, 380, 1100, 0.07f, 0.25f);
        Blip(b, 0.27f, 450, 1300, 0.06f, 0.2f);
        return Finish(b, 0.85f);
    }

    private static float[] Drop()
    {
        var b = Buffer(0.25f);
        double phase = 0;
        AddNote(b, EffectRate, 0, 0.25f, t =>
        {
            // The pitch drops from 1920 Hz towards 520 Hz with a 25 ms time constant, so most of
            // the fall is heard as the attack.
            float f = 1400f * Exp(-t / 0.025f) + 520f;
            phase += f / EffectRate;
            return Sin(phase) * Env(t, 0.002f, 0.06f);
        }, false);
        return Finish(b, 0.8f);
    }

    private static float[] Pop()
    {
        var b = Buffer(0.12f);
        double phase = 0;
        var noise = new Noise(5);
        AddNote(b, EffectRate, 0, 0.12f, t =>
        {
            float f = 900f * Exp(-t / 0.02f) + 180f;
            phase += f / EffectRate;
            // The noise decays in 4 ms against 30 ms for the tone, so it marks the onset and
            // leaves the falling tone to ring.
            return Sin(phase) * Env(t, 0.001f, 0.03f) + noise.Next() * 0.3f * Env(t, 0.0005f, 0.004f);
        }, false);
        return Finish(b, 0.8f);
    }

    private static float[] Click()
    {
        var b = Buffer(0.06f);
        var noise = new Noise(3);
        // The noise and filter structs keep changing state between samples. The lambda captures
        // these variables themselves, so the state carries on; working on a copy per call would
        // restart it each time.
        var hp = new HighPass();
        AddNote(b, EffectRate, 0, 0.06f, t => Sin(t * 2400.0) * Env(t, 0.0005f, 0.012f) * 0.7f
                                              + hp.Process(noise.Next(), 3000f, EffectRate) * Env(t, 0.0003f, 0.004f), false);
        return Finish(b, 0.7f);
    }

    /// <summary>A bell: slightly inharmonic partials, the high ones dying first (powers of one decay).</summary>
    private static Func<float, float> Bell(float f, float decay = 0.8f)
        => t =>
        {
            float e = t < 0.002f ? t / 0.002f : Exp(-(t - 0.002f) / decay);
            // Raising the envelope to a power divides its decay time: with decay 0.5 s the
            // partials fade in 0.5, 0.25, 0.17 and 0.1 s. This needs one Exp call per sample in
            // place of four.
            float e2 = e * e, e3 = e2 * e;
            return (Sin(f * t) * e + 0.5f * Sin(f * 2.01 * t) * e2 + 0.25f * Sin(f * 3.03 * t) * e3 + 0.12f * Sin(f * 4.17 * t) * e3 * e2) * 0.5f;
        };

    private static float[] Chime()
    {
        var b = Buffer(1.4f);
        float[] notes = { 84, 88, 91 };
        for (int i = 0; i < notes.Length; i++) AddNote(b, EffectRate, i * 0.09f, 1.2f, Bell(Midi(notes[i]), 0.5f), false);
        return Finish(b, 0.75f);
    }

    private static float[] Coin()
    {
        var b = Buffer(0.45f);
        // Two quick tones with a few odd harmonics: bright without harshness.
        Func<float, float> tone(float f, float len) => t => (Sin(f * t) + 0.3f * Sin(3 * f * t) + 0.12f * Sin(5 * f * t)) * Env(t, 0.002f, len);
        AddNote(b, EffectRate, 0, 0.08f, tone(Midi(83), 0.06f), false);
        // The second tone enters 10 ms before the first one stops and runs exactly to the buffer's
        // end at 0.45 s. Changing the start or length means changing the buffer too, or AddNote
        // cuts the tone off.
        AddNote(b, EffectRate, 0.07f, 0.38f, tone(Midi(88), 0.14f), false);
        return Finish(b, 0.6f);
    }

    private static float[] Whoosh()
    {
        var b = Buffer(0.5f);
        var noise = new Noise(17);
        var bp = new BandPass();
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)EffectRate, k = t / 0.5f;
            // The band sweeps from 300 Hz up to 2500 Hz at the midpoint and back. The squared
            // half-sine envelope peaks at the same moment and is zero at the start, so the noise
            // swells in smoothly.
            float centre = 300f + 2200f * MathF.Sin(MathF.PI * k);
            float env = MathF.Sin(MathF.PI * k);
            b[i] = bp.Process(noise.Next(), centre, EffectRate) * env * env;
        }
        return Finish(b, 0.7f);
    }

    private static float[] FireCrackle()
    {
        const float seconds = 2f;
        var b = Buffer(seconds);
        var noise = new Noise(23);
        var lp = new LowPass();
        // A steady low roar...
        for (int i = 0; i < b.Length; i++) b[i] = lp.Process(noise.Next(), 380f, EffectRate) * 0.8f;
        // ...that starts where it ends: cross-fade the last tenth over the beginning.
        int fade = b.Length / 10;
        // At i = 0 the result is purely the sample at Length - fade, the natural successor of the
        // last sample kept after the trim, so the loop point is continuous. The weight then moves
        // linearly to the original opening.
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            b[i] = b[i] * k + b[b.Length - fade + i] * (1 - k);
        }
        // Trimming has to wait until the blend has read the tail. It leaves 1.8 of the 2 seconds,
        // and the crackles come afterwards so that they are placed in, and wrapped around, the
        // final length.
        Array.Resize(ref b, b.Length - fade);
        // Crackles: tiny bright snaps at random moments, wrapped around the loop.
        var rng = new Random(29);
        for (int c = 0; c < 26; c++)
        {
            float at = (float)rng.NextDouble() * b.Length / EffectRate;
            float gain = 0.4f + 0.6f * (float)rng.NextDouble();
            // The noise and filter are declared inside the loop, so each crackle has its own
            // state, and its own seed keeps the snaps from being identical.
            var snap = new Noise((uint)(c * 7919 + 1));
            var hp = new HighPass();
            AddNote(b, EffectRate, at, 0.03f, t => hp.Process(snap.Next(), 1800f, EffectRate) * Env(t, 0.0005f, 0.006f) * gain * 1.6f, true);
        }
        return Finish(b, 0.7f, loop: true);
    }

    private static float[] LaserHum()
    {
        // Whole cycles of every partial and of the wobble fit the loop, so it repeats without a seam.
        const float seconds = 1f;
        var b = Buffer(seconds);
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)EffectRate;
            // Frequencies here must be whole numbers of Hz for the 1 s buffer: 331 Hz makes 331
            // full cycles, but over 1.5 s it would make 496.5 and click at the join. The wobble
            // swings between 0.5 and 1 and is applied after Soft, so saturation does not flatten
            // it.
            float wobble = 0.75f + 0.25f * Sin(6 * t);
            float v = Sin(110 * t) * 0.6f + Sin(220 * t) * 0.3f + Sin(331 * t) * 0.15f + Sin(880 * t) * 0.08f * Sin(3 * t);
            b[i] = Soft(v * 1.3f) * wobble;
        }
        return Finish(b, 0.55f, loop: true);
    }

    private static float[] Explosion()
    {
        var b = Buffer(1.3f);
        var noise = new Noise(31);
        var lp = new LowPass();
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)EffectRate;
            float cutoff = 3500f * Exp(-t / 0.15f) + 120f;
            float rumble = lp.Process(noise.Next(), cutoff, EffectRate) * Env(t, 0.002f, 0.35f);
            float f = 90f * Exp(-t / 0.3f) + 32f;
            phase += f / EffectRate;
            float thump = Sin(phase) * Env(t, 0.003f, 0.25f);
            // The sum is driven beyond ±1 on purpose: Soft squeezes rumble and thump together,
            // which thickens the sound and holds its peaks before Finish scales it.
            b[i] = Soft(rumble * 2.2f + thump * 1.2f);
        }
        return Finish(b, 0.9f);
    }

    private static float[] Win()
    {
        var b = Buffer(1.6f);
        float[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Midi(notes[i]);
            float len = i == notes.Length - 1 ? 1.0f : 0.25f;
            // Adsr starts its release at len, so the extra 0.3 s gives the release room to die
            // away. The last note starts at 0.39 s and would end at 1.69 s; AddNote stops it at
            // the 1.6 s buffer end, where Finish fades the edge.
            AddNote(b, EffectRate, i * 0.13f, len + 0.3f, t => (Sin(f * t) + 0.35f * Sin(2 * f * t) + 0.15f * Sin(3 * f * t)) * Adsr(t, len, 0.01f, 0.2f, 0.6f, 0.12f) * 0.5f, false);
            AddNote(b, EffectRate, i * 0.13f, 1.2f, Bell(f * 2, 0.4f), false);
        }
        return Finish(b, 0.8f);
    }

    private static float[] Lose()
    {
        var b = Buffer(1.5f);
        float[] notes = { 67, 66, 65, 63 };
        for (int i = 0; i < notes.Length; i++)
        {
            float f0 = Midi(notes[i]);
            float len = i == notes.Length - 1 ? 0.7f : 0.22f;
            // A fresh phase per note starts each one at zero. The lambda also reads the loop
            // variable i, which works because AddNote runs the voice to completion before the loop
            // moves on; the test i == 3 has to follow the last index if notes are added.
            double phase = 0;
            AddNote(b, EffectRate, i * 0.26f, len + 0.2f, t =>
            {
                // A drooping "wah": the pitch sags a little and a wobble on the last note.
                float f = f0 * (1f - 0.02f * t) * (i == 3 ? 1f + 0.012f * MathF.Sin(t * 30f) : 1f);
                phase += f / EffectRate;
                return (Sin(phase) + 0.4f * Sin(2 * phase) + 0.2f * Sin(3 * phase)) * Adsr(t, len, 0.015f, 0.3f, 0.7f, 0.1f) * 0.5f;
            }, false);
        }
        return Finish(b, 0.75f);
    }

    /// <summary>A muted-trumpet "wah": a buzzy tone whose filter opens and closes while the pitch sags.</summary>
    private static float[] Wah()
    {
        const float seconds = 0.5f;
        var b = Buffer(seconds);
        var lp = new LowPass();
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)EffectRate, k = t / seconds;
            // MathF.Sin takes radians, unlike Synth.Sin, which takes turns, so t * 38 is a vibrato
            // of about 6 Hz. Multiplying by k deepens it from nothing to 1.5% by the end.
            float f = 233f * (1f - 0.12f * k) * (1f + 0.015f * MathF.Sin(t * 38f) * k);
            phase += f / EffectRate;
            // A few odd and even harmonics: brassy without aliasing.
            float v = 0;
            for (int h = 1; h <= 8; h++) v += Sin(phase * h) / h;
            // The filter is widest, at 2900 Hz, about 0.19 s in and closed to 300 Hz again at 77%
            // of the clip, just before the Adsr release begins at 80%.
            float open = MathF.Sin(MathF.PI * MathF.Min(1f, k * 1.3f));
            b[i] = lp.Process(v, 300f + 2600f * open * open, EffectRate) * Adsr(t, seconds * 0.8f, 0.02f, 0.2f, 0.8f, 0.06f);
        }
        return Finish(b, 0.7f);
    }

    // ---- music -------------------------------------------------------------------------------
    /// <summary>A chord: root note (MIDI) and the intervals above it.</summary>
    private readonly record struct Chord(int Root, int[] Intervals)
    {
        public static Chord Major(int root) => new(root, [0, 4, 7]);
        public static Chord Minor(int root) => new(root, [0, 3, 7]);
        /// <summary>
        /// Indexes past the chord's tones continue into higher octaves, and negative ones into
        /// lower. For Major(60), Tone(4) is 64 + 12 = 76 and Tone(-1) is 67 - 12 = 55; the double
        /// modulo and Floor are what keep negative indexes right.
        /// </summary>
        public int Tone(int index) => Root + Intervals[((index % Intervals.Length) + Intervals.Length) % Intervals.Length] + 12 * (int)Math.Floor(index / (double)Intervals.Length);
    }

    private sealed class Song(float bpm, int bars, int seed)
    {
        public readonly float Beat = 60f / bpm;
        /// <summary>
        /// Four beats to the bar: 12 bars at 100 bpm make 28.8 s, or 921600 samples. The length is
        /// exactly the loop, with no room for tails, since Note wraps them. Bar counts are
        /// multiples of the four-chord progressions, so the harmony also comes round whole.
        /// </summary>
        public readonly float[] Buffer = new float[(int)(bars * 4 * 60f / bpm * MusicRate)];
        public readonly int Bars = bars;
        public readonly Random Rng = new(seed);

        /// <summary>
        /// Position and duration are in beats, but tail is in seconds. In the menu tune the last
        /// bass note starts at 27.6 s and lasts 0.9 + 0.6 s, so its final 0.3 s is mixed into the
        /// start of the loop.
        /// </summary>
        public void Note(float beat, float beats, Func<float, float> voice, float tail = 0.6f)
            => AddNote(Buffer, MusicRate, beat * Beat, beats * Beat + tail, voice, true);
    }

    private static Func<float, float> Marimba(float f, float gain)
        => t => (Sin(f * t) + 0.3f * Sin(4 * f * t) * Exp(-t / 0.04f)) * Env(t, 0.002f, 0.32f) * gain;

    /// <summary>
    /// The length is in seconds and marks where the release starts, not where the note ends;
    /// callers convert with Beat and let the note's tail cover the release.
    /// </summary>
    private static Func<float, float> Bass(float f, float length, float gain)
        => t => (Sin(f * t) + 0.25f * Sin(2 * f * t)) * Adsr(t, length, 0.006f, 0.25f, 0.5f, 0.08f) * gain;

    /// <summary>A soft held chord: each tone a slightly detuned pair, one envelope for all.</summary>
    private static Func<float, float> Pad(Chord chord, int transpose, float length, float gain)
    {
        // Frequencies are worked out once per chord, outside the voice, which runs for each
        // sample.
        var f = chord.Intervals.Select(i => (double)Midi(chord.Root + i + transpose)).ToArray();
        return t =>
        {
            float env = Adsr(t, length, 0.6f, 1.5f, 0.8f, 0.7f) * gain * 0.3f;
            float v = 0;
            // The second oscillator is 0.4% sharp, so the pair drifts in and out of phase: a 440
            // Hz tone beats about 1.8 times a second.
            for (int k = 0; k < f.Length; k++) v += Sin(f[k] * t) + Sin(f[k] * 1.004 * t);
            return v * env;
        };
    }

    private static Func<float, float> Kick(float gain)
    {
        // The phase belongs to the returned voice, so each hit needs a new Kick call; reusing a
        // voice would start mid-cycle. It advances by MusicRate, so the voice suits Song buffers,
        // not effects.
        double phase = 0;
        return t =>
        {
            float f = 130f * Exp(-t / 0.04f) + 45f;
            phase += f / MusicRate;
            return Sin(phase) * Env(t, 0.002f, 0.12f) * gain;
        };
    }

    private static Func<float, float> Hat(uint seed, float gain)
    {
        var n = new Noise(seed);
        var hp = new HighPass();
        return t => hp.Process(n.Next(), 6000f, MusicRate) * Env(t, 0.001f, 0.018f) * gain;
    }

    private static Func<float, float> Clap(uint seed, float gain)
    {
        var n = new Noise(seed);
        var bp = new BandPass();
        return t => bp.Process(n.Next(), 1500f, MusicRate) * Env(t, 0.002f, 0.07f) * gain;
    }

    private static float[] MusicMenu()
    {
        // Easy-going: C, Am, F, G with a marimba arpeggio, round bass and a soft shaker.
        var s = new Song(100, 12, 1);
        Chord[] prog = [Chord.Major(60), Chord.Minor(57), Chord.Major(53), Chord.Major(55)];
        // Indexes into Chord.Tone: 3 and 4 are the root and third an octave up.
        int[] arp = [0, 1, 2, 3, 2, 1, 2, 4];
        for (int bar = 0; bar < s.Bars; bar++)
        {
            var ch = prog[bar % prog.Length];
            float b0 = bar * 4;
            s.Note(b0, 1.5f, Bass(Midi(ch.Root - 24), 1.4f * s.Beat, 0.55f));
            // Root - 17 is the fifth above the bar's first bass note at Root - 24.
            s.Note(b0 + 2, 1.5f, Bass(Midi(ch.Root - 17), 1.4f * s.Beat, 0.45f));
            for (int i = 0; i < 8; i++)
            {
                // Leaves out the last eighth of every fourth bar, marimba and hat alike, as a
                // breath before the progression restarts.
                if (bar % 4 == 3 && i == 7) continue;
                s.Note(b0 + i * 0.5f, 0.5f, Marimba(Midi(ch.Tone(arp[i]) + 12), i % 2 == 0 ? 0.32f : 0.22f));
                s.Note(b0 + i * 0.5f, 0.25f, Hat((uint)(bar * 16 + i + 1), i % 2 == 0 ? 0.05f : 0.09f), 0.05f);
            }
        }
        return Finish(s.Buffer, 0.7f, loop: true, MusicRate);
    }

    private static float[] MusicPlay()
    {
        // Bouncier: F, Dm, Bb, C; kick and clap, eighth hats, and a bell melody over chord tones.
        var s = new Song(112, 16, 2);
        Chord[] prog = [Chord.Major(65), Chord.Minor(62), Chord.Major(58), Chord.Major(60)];
        // Kept outside the bar loop so that the melody carries on from where the previous bar left
        // it.
        int step = 2;
        for (int bar = 0; bar < s.Bars; bar++)
        {
            var ch = prog[bar % prog.Length];
            float b0 = bar * 4;
            for (int beat = 0; beat < 4; beat++)
            {
                if (beat % 2 == 0) s.Note(b0 + beat, 0.5f, Kick(0.5f), 0.1f);
                else s.Note(b0 + beat, 0.5f, Clap((uint)(bar * 8 + beat + 3), 0.28f), 0.1f);
                s.Note(b0 + beat + 0.5f, 0.5f, Bass(Midi(ch.Root - 24 + (beat == 3 ? 7 : 0)), 0.4f * s.Beat, 0.5f));
            }
            for (int i = 0; i < 8; i++) s.Note(b0 + i * 0.5f, 0.25f, Hat((uint)(bar * 32 + i + 100), i % 2 == 1 ? 0.1f : 0.05f), 0.05f);
            s.Note(b0, 4, Pad(ch, 0, 3.6f * s.Beat, 0.16f), 0.8f);
            // Melody: a walk over chord tones; the last bar of each phrase rests on the root.
            float[] rhythm = bar % 2 == 0 ? [0, 1, 1.5f, 2.5f, 3] : [0, 0.5f, 1, 2, 3.5f];
            foreach (var r in rhythm)
            {
                // Next excludes its upper bound, so the walk moves by -2 to 2 and is held within 0
                // to 6, about two octaves of chord tones. It is drawn even when the root replaces
                // the note, so changing the number or order of draws alters the rest of the tune.
                step = Math.Clamp(step + s.Rng.Next(-2, 3), 0, 6);
                // Bars with remainder 3 use the odd rhythm, so only its note at beat 3.5 meets the
                // condition.
                int note = bar % 4 == 3 && r >= 3 ? ch.Root + 12 : ch.Tone(step) + 12;
                s.Note(b0 + r, 0.5f, Bell(Midi(note), 0.35f), 0.5f);
            }
        }
        return Finish(s.Buffer, 0.7f, loop: true, MusicRate);
    }

    private static float[] MusicCalm()
    {
        // Underwater: slow pads on D, G, Bm, A and a sparkle of high arpeggios, no drums.
        var s = new Song(76, 8, 3);
        Chord[] prog = [Chord.Major(62), Chord.Major(55), Chord.Minor(59), Chord.Major(57)];
        for (int bar = 0; bar < s.Bars; bar++)
        {
            var ch = prog[bar % prog.Length];
            float b0 = bar * 4;
            s.Note(b0, 4, Pad(ch, -12, 3.8f * s.Beat, 0.26f), 1.2f);
            s.Note(b0, 4, Bass(Midi(ch.Root - 24), 3.5f * s.Beat, 0.35f));
            for (int i = 0; i < 6; i++)
            {
                // Six notes 0.66 beats apart with up to 0.1 beat of random delay: the latest
                // starts before beat 3.4, so the order and the bar are kept.
                float at = b0 + i * 0.66f + (float)s.Rng.NextDouble() * 0.1f;
                // Next(3, 8) picks tones 3 to 7, which start an octave above the root; a further
                // 12 semitones lifts the sparkle well clear of the pad, itself an octave down.
                s.Note(at, 0.5f, Bell(Midi(ch.Tone(s.Rng.Next(3, 8)) + 12), 0.6f), 0.9f);
            }
        }
        return Finish(s.Buffer, 0.65f, loop: true, MusicRate);
    }
}
