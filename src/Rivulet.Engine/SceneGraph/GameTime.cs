namespace Rivulet.Engine.SceneGraph;

/// <summary>
/// Frame and physics time of one scene. Game time is real time multiplied by <see cref="TimeScale"/>;
/// a scale of 0 pauses game time (and physics) while real time keeps running.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float timeScale = 1f;
    private float fixedDeltaTime = DefaultFixedDeltaTime;

    /// <summary>Longest game-time frame: a stall (window dragged, debugger) does not explode into many steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "time scale must be ≥ 0") : value;
    }

    /// <summary>Game seconds per physics step. The game sets it to 0.02 × time scale when it changes the scale.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = value <= 0 || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "physics step must be > 0") : value;
    }

    /// <summary>Game seconds of this frame, or of this physics step while physics callbacks run.</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the scene started.</summary>
    public double Time { get; private set; }
    /// <summary>Real seconds since the scene started, whatever the time scale.</summary>
    public double RealTime { get; private set; }
    /// <summary>Game time at the start of the current (or last) physics step.</summary>
    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>How far the frame is between the last physics state and the next one (0..1): for drawing bodies smoothly.</summary>
    public float FixedAlpha => fixedDeltaTime > 0 ? Math.Clamp(accumulator / fixedDeltaTime, 0f, 1f) : 0f;

    internal float accumulator;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        UnscaledDeltaTime = realDelta;
        FrameDeltaTime = Math.Min(realDelta, MaximumDeltaTime) * timeScale;
        RealTime += realDelta;
        Time += FrameDeltaTime;
        FrameCount++;
        accumulator += FrameDeltaTime;
    }

    internal void AdvanceFixed()
    {
        FixedTime += fixedDeltaTime;
        FixedStepCount++;
    }
}
