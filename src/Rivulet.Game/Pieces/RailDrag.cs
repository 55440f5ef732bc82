using System.Numerics;

namespace Rivulet.Game.Pieces;

/// <summary>
/// How a held piece follows the finger along a straight rail from <see cref="Start"/> to <see cref="End"/>
/// (the rail block, the movable tank). It heads for the start while the finger is more than
/// <see cref="StartAngle"/> degrees off the piece's forward direction, for the end while it is less than
/// <see cref="EndAngle"/>; each frame it moves <see cref="Speed"/> plus the finger's distance × <see cref="Gain"/>
/// × how closely the finger lines up with the rail (<see cref="Axis"/>), at most <see cref="GainMax"/> of that,
/// and lands on the end once within <see cref="Snap"/> of it.
/// </summary>
public readonly record struct RailDrag(Vector2 Start, Vector2 End, Vector2 Axis, float Gain, float GainMax, float Speed,
    float Snap, float StartAngle, float EndAngle)
{
    /// <summary>Where a piece at <paramref name="at"/> goes this frame with the finger at <paramref name="finger"/>; null when it stays.</summary>
    public Vector2? Next(Vector2 at, Vector2 finger, Vector2 forward)
    {
        var v = finger - at;
        float len = v.Length();
        if (!(len > 0)) return null;
        float step = Math.Min(GainMax, len * Gain * MathF.Abs(Vector2.Dot(v / len, Axis)));
        float phi = MathUtil.Angle(v, forward);
        Vector2 target;
        if (phi > StartAngle) target = Start;
        else if (phi < EndAngle) target = End;
        else return null;
        return Vector2.Distance(at, target) <= Snap ? target : MathUtil.MoveTowards(at, target, Speed + step);
    }

    /// <summary>A recorded drag that takes a piece at <paramref name="at"/> to <paramref name="end"/>: the finger held
    /// past the end, <paramref name="side"/> (−1 toward the start, 1 toward the end) along <paramref name="forward"/>.</summary>
    public static SolutionStep[] Slide(Vector2 at, Vector2 forward, Vector2 end, float side)
        => PieceMove.Drag(at, at + forward * (side * (Vector2.Distance(at, end) + 2f)), 1f);
}
