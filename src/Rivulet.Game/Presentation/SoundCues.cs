using System.Numerics;
using Rivulet.Engine.Content;

namespace Rivulet.Game.Presentation;

/// <summary>The gameplay moments that make a sound. Each has one line in content/Audio/Sounds.json ("Cues").</summary>
public enum Cue
{
    WaterDrop, WaterDestroy, FanChop, Teleport, Dig, FireGrow, MineBlast, LaserCharge, ButtonSwitch, CollectKey,
    PipeRotate, PipeFlow, WaterMove, BoltSlide, TrackPinSlide, DuckSwim, DuckFull,
    TankBubble, TankError, TankThirst, TankCorrect, TankHalf, TankFull, TankFail, TankDried,
    AquariumBuild, AquariumOpen,
    Draw,
}

/// <summary>How a cue sounds: one of its clips at a volume drawn from a range, perhaps limited in bursts.</summary>
public sealed class CueEntry : ICheckedContent
{
    [ContentCount(1, 32)] public string[] Clips { get; set; } = [];
    /// <summary>Lowest and highest volume.</summary>
    [ContentRange(0, 1)] public Vector2 Volume { get; set; } = new(0.75f, 1f);
    /// <summary>Sounds allowed in one burst (0: no limit); a burst ends after <see cref="BurstReset"/> quiet seconds.</summary>
    [ContentRange(0, 1000)] public int Burst { get; set; }
    [ContentRange(0, 60)] public float BurstReset { get; set; } = 0.5f;
    /// <summary>Heard only while a level is in play (not while its water drains after the end).</summary>
    public bool OnlyInPlay { get; set; }

    public IEnumerable<ContentProblem> FindProblems()
    {
        if (Volume.X > Volume.Y) yield return new ContentProblem(nameof(Volume), $"the lowest volume {Volume.X:0.##} is above the highest {Volume.Y:0.##}");
    }
}

/// <summary>
/// Plays the cue table: pieces and presenters name a moment, the table says which clip, how loud and how
/// often. A character may speak a line of its own instead of the cue's clips.
/// </summary>
public sealed class SoundCues : SceneSingleton<SoundCues>
{
    private readonly CueEntry?[] _entries = new CueEntry?[Enum.GetValues<Cue>().Length];
    private readonly int[] _burstCount = new int[Enum.GetValues<Cue>().Length];
    private readonly float[] _burstLeft = new float[Enum.GetValues<Cue>().Length];

    /// <summary>Cues asked for, newest last (what tests look at); a recent history only.</summary>
    public readonly List<Cue> Asked = new();

    protected override void OnRegistered()
    {
        foreach (var (name, entry) in Game.Audio?.AudioFilesData.Cues ?? new())
            if (Enum.TryParse<Cue>(name, out var cue)) _entries[(int)cue] = entry;
        for (int i = 0; i < _entries.Length; i++) _burstLeft[i] = _entries[i]?.BurstReset ?? 0;
    }

    public void Play(Cue cue, string? voice = null)
    {
        var entry = _entries[(int)cue];
        if (entry == null) return;
        if (entry.OnlyInPlay && Game.Controller is not { IsPlaying: true }) return;
        if (entry.Burst > 0)
        {
            // A burst allows at most Burst + 1 sounds.
            if (_burstCount[(int)cue] > entry.Burst) return;
            _burstCount[(int)cue]++;
            _burstLeft[(int)cue] = entry.BurstReset;
        }
        var random = Game.Random;
        var clip = voice ?? (entry.Clips.Length > 0 ? entry.Clips[random.Range(0, entry.Clips.Length)] : null);
        float volume = random.Range(entry.Volume.X, entry.Volume.Y);
        if (Asked.Count >= 512) Asked.RemoveRange(0, 256);
        Asked.Add(cue);
        Game.Audio?.Play(clip, AudioType.SFX2D, volume, false);
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _entries.Length; i++)
        {
            if (_entries[i] is not { Burst: > 0 } entry) continue;
            if (_burstLeft[i] >= 0) _burstLeft[i] -= dt;
            else if (_burstLeft[i] != entry.BurstReset)
            {
                _burstCount[i] = 0;
                _burstLeft[i] = entry.BurstReset;
            }
        }
    }
}
