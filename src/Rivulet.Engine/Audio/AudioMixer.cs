namespace Rivulet.Engine.Audio;

public enum AudioSnapshot
{
    Normal,
    /// <summary>Music quieter while a level is being played.</summary>
    LoweredDuringPlay,
    /// <summary>Nothing heard (the game is in the background).</summary>
    Silent,
}

/// <summary>
/// Group volumes (the player's music and sound settings) times a snapshot: a set of group levels the
/// mixer moves between with <see cref="TransitionTo"/>, over real seconds so a paused game still fades.
/// A source's volume × its group's volume × the snapshot's level is what the player hears.
/// </summary>
public sealed class AudioMixer
{
    private const int Groups = 2;
    private readonly float[] groupVolume = [1f, 1f];
    private readonly float[,] snapshotLevel =
    {
        { 1f, 1f },     // Normal
        { 0.35f, 1f },  // LoweredDuringPlay: music under the splashes
        { 0f, 0f },     // Silent
    };
    private readonly float[] from = [1f, 1f];
    private readonly Func<double> clock;
    private AudioSnapshot target = AudioSnapshot.Normal;
    private double start;
    private float duration;

    /// <param name="realClock">real seconds (the scene's unscaled time)</param>
    public AudioMixer(Func<double> realClock) => clock = realClock;

    /// <summary>Bumped whenever a level may have changed, so players know to push new volumes.</summary>
    public int Version { get; private set; }
    public AudioSnapshot Snapshot => target;
    public bool IsTransitioning => clock() - start < duration;

    public float GetGroupVolume(AudioGroup group) => groupVolume[(int)group];

    public void SetGroupVolume(AudioGroup group, float volume)
    {
        groupVolume[(int)group] = Clamp01(volume);
        Version++;
    }

    public float GetSnapshotLevel(AudioSnapshot snapshot, AudioGroup group) => snapshotLevel[(int)snapshot, (int)group];

    /// <summary>Changes what a snapshot means (how low "lowered" is).</summary>
    public void SetSnapshotLevel(AudioSnapshot snapshot, AudioGroup group, float level)
    {
        snapshotLevel[(int)snapshot, (int)group] = Clamp01(level);
        Version++;
    }

    /// <summary>Moves to <paramref name="snapshot"/> over <paramref name="seconds"/> of real time (0: at once).</summary>
    public void TransitionTo(AudioSnapshot snapshot, float seconds)
    {
        for (int g = 0; g < Groups; g++) from[g] = SnapshotNow((AudioGroup)g);
        target = snapshot;
        start = clock();
        duration = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        Version++;
    }

    /// <summary>The snapshot's level for a group right now, part way through a transition.</summary>
    public float SnapshotNow(AudioGroup group)
    {
        float to = snapshotLevel[(int)target, (int)group];
        if (duration <= 0) return to;
        float t = (float)((clock() - start) / duration);
        return t >= 1f ? to : from[(int)group] + (to - from[(int)group]) * Math.Clamp(t, 0f, 1f);
    }

    /// <summary>Group volume × snapshot level.</summary>
    public float GetLevel(AudioGroup group) => groupVolume[(int)group] * SnapshotNow(group);

    public float Effective(AudioGroup group, float sourceVolume) => Clamp01(sourceVolume) * GetLevel(group);

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

}
