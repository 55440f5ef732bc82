using System.Numerics;

namespace Rivulet.Engine.Rendering;

/// <summary>One recorded point of a trail.</summary>
public readonly record struct TrailPoint(Vector2 Position, double TimeStamp);

/// <summary>
/// A ribbon behind a moving object. Each LateUpdate the object's world position is recorded when it
/// has moved more than <see cref="MinVertexDistance"/> since the last point; points older than
/// <see cref="Time"/> seconds fall off the tail. Points sit in a ring buffer of
/// <see cref="MaxPoints"/> made once, so a trail that runs for minutes allocates nothing; when it is full
/// the oldest point goes first. The host draws from the oldest point to the newest, then to the object.
/// </summary>
public sealed class TrailRenderer : Component
{
    [NonSerialized] private TrailPoint[]? ring;
    [NonSerialized] private int head;   // index of the oldest point
    [NonSerialized] private int count;
    private int maxPoints = 64;

    /// <summary>Seconds a point lives. Named like every other trail API; the scene's clock is <c>Scene.Time</c>.</summary>
    public new float Time { get; set; } = 0.5f;
    public float MinVertexDistance { get; set; } = 0.1f;
    /// <summary>Whether new points are recorded; existing ones still age out when it is off.</summary>
    public bool Emitting { get; set; } = true;
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public int SortingOrder { get; set; }

    /// <summary>Size of the ring buffer; changing it drops the recorded points.</summary>
    public int MaxPoints
    {
        get => maxPoints;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 2);
            if (value == maxPoints) return;
            maxPoints = value;
            if (ring != null) { ring = new TrailPoint[value]; head = count = 0; }
        }
    }

    public int PointCount => count;

    /// <summary>Point <paramref name="index"/>, 0 being the oldest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"index {index} is outside 0..{count - 1}");
        var r = ring!;
        return r[(head + index) % r.Length];
    }

    /// <summary>How far through its life point <paramref name="index"/> is: 0 just recorded, 1 about to go.</summary>
    public float GetAge01(int index)
        => Time <= 0 ? 1f : Math.Clamp((float)((Scene.Time.Time - GetPoint(index).TimeStamp) / Time), 0f, 1f);

    /// <summary>Width and colour for a point of age <paramref name="age01"/> (0 at the head, 1 at the tail).</summary>
    public float WidthAt(float age01) => MathUtil.Lerp(StartWidth, EndWidth, age01);
    public Color ColorAt(float age01) => Color.Lerp(StartColor, EndColor, age01);

    /// <summary>Forgets every point: a teleported object must not draw a streak across the level.</summary>
    public void Clear() { head = 0; count = 0; }

    protected override void Awake() => ring ??= new TrailPoint[maxPoints];

    protected override void LateUpdate()
    {
        var r = ring ??= new TrailPoint[maxPoints];
        double now = Scene.Time.Time;

        while (count > 0 && now - r[head].TimeStamp > Time)
        {
            head = (head + 1) % r.Length;
            count--;
        }

        if (!Emitting) return;
        var p = Transform.Position.XY();
        if (count > 0)
        {
            var newest = r[(head + count - 1) % r.Length].Position;
            if (Vector2.DistanceSquared(newest, p) <= MinVertexDistance * MinVertexDistance) return;
        }
        if (count == r.Length) { head = (head + 1) % r.Length; count--; }
        r[(head + count) % r.Length] = new TrailPoint(p, now);
        count++;
    }
}
