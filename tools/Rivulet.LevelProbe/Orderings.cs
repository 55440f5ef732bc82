namespace Rivulet.LevelProbe;

/// <summary>The orderings of a level's moves that the probe plays.</summary>
public static class Orderings
{
    /// <summary>Every ordering of moves 0..<paramref name="n"/>-1 when there are at most <paramref name="allUpTo"/>
    /// moves; else <paramref name="sample"/> different ones drawn with <paramref name="seed"/>, the same every run.</summary>
    public static List<int[]> Of(int n, int allUpTo, int sample, int seed)
    {
        if (n <= allUpTo)
        {
            var all = new List<int[]>();
            Permute(Enumerable.Range(0, n).ToArray(), 0, all);
            return all;
        }
        var random = new Random(seed);
        var drawn = new List<int[]>();
        var seen = new HashSet<string>();
        while (drawn.Count < sample)
        {
            var order = Enumerable.Range(0, n).ToArray();
            random.Shuffle(order);
            if (seen.Add(string.Join(",", order))) drawn.Add(order);
        }
        return drawn;
    }

    private static void Permute(int[] order, int from, List<int[]> into)
    {
        if (from >= order.Length - 1) { into.Add((int[])order.Clone()); return; }
        for (int i = from; i < order.Length; i++)
        {
            (order[from], order[i]) = (order[i], order[from]);
            Permute(order, from + 1, into);
            (order[from], order[i]) = (order[i], order[from]);
        }
    }
}
