using System.Numerics;
using Rivulet.Game.Flow;

namespace Rivulet.LevelProbe;

/// <summary>When a random dig makes its strokes.</summary>
public enum DigTiming
{
    /// <summary>Each stroke when the recorded solution makes its own, at its pace.</summary>
    OnTime,
    /// <summary>The first stroke half a second into play, each next one 0.3 s after the last ends, each at the solution's pace.</summary>
    Hasty,
}

/// <summary>One stroke of the finger: pressed at the first point, moved through the others, released at the last.</summary>
public sealed record Stroke(IReadOnlyList<float> Times, IReadOnlyList<Vector2> Points)
{
    public float Length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < Points.Count; i++) sum += Vector2.Distance(Points[i - 1], Points[i]);
            return sum;
        }
    }
}

/// <summary>
/// Random digs shaped like a level's recorded solution: as many strokes, each made of as many moves of the
/// same lengths at the same pace, but starting anywhere in the sand and wandering where chance takes them.
/// </summary>
public static class RandomDig
{
    public const float HastyStart = ProbeGame.HastyStart, HastyGap = ProbeGame.HastyGap;
    /// <summary>The most a random stroke turns between two moves (degrees either way).</summary>
    public const float MostTurn = 50f;

    /// <summary>The strokes of a recorded solution (its taps are strokes without a move).</summary>
    public static List<Stroke> StrokesOf(LevelSolution solution)
    {
        var strokes = new List<Stroke>();
        List<float>? times = null;
        List<Vector2>? points = null;
        foreach (var s in solution.Steps.OrderBy(s => s.At))
        {
            if (s.Tap is { } tap) strokes.Add(new Stroke([s.At], [tap]));
            if (s.Down is { } down) { times = [s.At]; points = [down]; }
            if (s.Move is { } move && points != null) { times!.Add(s.At); points.Add(move); }
            if (s.Up is { } up && points != null)
            {
                times!.Add(s.At);
                points.Add(up);
                strokes.Add(new Stroke(times, points));
                times = null;
                points = null;
            }
        }
        return strokes;
    }

    /// <summary>The strokes as solution steps: press, moves, release.</summary>
    public static LevelSolution ToSolution(IEnumerable<Stroke> strokes, float timeout)
    {
        var steps = new List<SolutionStep>();
        foreach (var stroke in strokes)
            for (int i = 0; i < stroke.Points.Count; i++)
            {
                var step = new SolutionStep { At = stroke.Times[i] };
                if (i == 0) step.Down = stroke.Points[i];
                if (i > 0 && i < stroke.Points.Count - 1) step.Move = stroke.Points[i];
                if (i == stroke.Points.Count - 1) step.Up = stroke.Points[i];
                steps.Add(step);
            }
        return new LevelSolution { Steps = steps, Timeout = timeout };
    }

    /// <summary>Steps as the text of a solution file (content/WaterRush/Solutions/), to replay a dig in the window.</summary>
    public static string ToFile(LevelSolution solution, string comment)
    {
        var s = new System.Text.StringBuilder();
        s.AppendLine("{").AppendLine($"  // {comment}").AppendLine("  \"Steps\": [");
        for (int i = 0; i < solution.Steps.Count; i++)
        {
            var step = solution.Steps[i];
            var parts = new List<string> { FormattableString.Invariant($"\"At\": {step.At:0.00}") };
            void Add(string name, Vector2? p) { if (p is { } v) parts.Add(FormattableString.Invariant($"\"{name}\": [{v.X:0.00}, {v.Y:0.00}]")); }
            Add("Tap", step.Tap); Add("Down", step.Down); Add("Move", step.Move); Add("Up", step.Up);
            s.AppendLine($"    {{ {string.Join(", ", parts)} }}{(i < solution.Steps.Count - 1 ? "," : "")}");
        }
        s.AppendLine("  ],").AppendLine(FormattableString.Invariant($"  \"Timeout\": {solution.Timeout:0.#}")).AppendLine("}");
        return s.ToString();
    }

    /// <summary>
    /// A random dig like <paramref name="model"/>: each stroke starts at a random point of the sand's box
    /// and heads a random way, turning by up to <see cref="MostTurn"/> between moves and turning back at
    /// the box's edges, each move as long as the model's.
    /// </summary>
    public static List<Stroke> Like(IReadOnlyList<Stroke> model, Vector2 min, Vector2 max, DigTiming timing, Random random)
    {
        var strokes = new List<Stroke>();
        float shift = 0, lastEnd = 0;
        foreach (var m in model)
        {
            if (timing == DigTiming.Hasty)
                shift = (strokes.Count == 0 ? HastyStart : lastEnd + HastyGap) - m.Times[0];
            var at = new Vector2(Lerp(min.X, max.X, random.NextSingle()), Lerp(min.Y, max.Y, random.NextSingle()));
            float heading = random.NextSingle() * MathF.Tau;
            var points = new List<Vector2> { at };
            for (int i = 1; i < m.Points.Count; i++)
            {
                float length = Vector2.Distance(m.Points[i - 1], m.Points[i]);
                heading += (random.NextSingle() * 2 - 1) * MostTurn * MathF.PI / 180f;
                var d = new Vector2(MathF.Cos(heading), MathF.Sin(heading));
                var next = at + d * length;
                // Turn back at the edges of the sand, as a finger staying on it would.
                if (next.X < min.X || next.X > max.X) { d.X = -d.X; heading = MathF.Atan2(d.Y, d.X); }
                if (next.Y < min.Y || next.Y > max.Y) { d.Y = -d.Y; heading = MathF.Atan2(d.Y, d.X); }
                at = Vector2.Clamp(at + d * length, min, max);
                points.Add(at);
            }
            var times = m.Times.Select(t => t + shift).ToList();
            lastEnd = times[^1];
            strokes.Add(new Stroke(times, points));
        }
        return strokes;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
