namespace Rivulet.Game.Modes.WaterPipe;

/// <summary>A way to win a pipe layout: how many taps each piece gets, then which sources to open, in order.</summary>
public sealed class PipeSolution
{
    /// <summary>Taps per layout entry (0 for pieces left alone; one member of a gear group takes its group's taps).</summary>
    public int[] Taps = [];
    public List<int> Sources = new();

    public int TapCount => Taps.Sum();
}

/// <summary>
/// Finds a winning arrangement of a pipe layout by backtracking along the water: for each bath still dry it
/// picks a source of the bath's colour and follows its road, trying every position of each piece the water
/// reaches until the road ends, clean, in a bath of its colour. Every bath must be reached, and no opened
/// source may spill, arrive spoiled or pour into a bath of another colour. Small grids solve at once.
/// </summary>
public sealed class PipeSolver
{
    private readonly PipeNetwork _net;
    private readonly int[] _groupTaps;      // per group key; −1 while undecided
    private readonly int[] _groupOf;        // layout entry → group key
    private readonly List<PipeState>[] _members;
    private readonly bool[] _bathFed;
    private readonly bool[] _opened;
    private readonly List<int> _order = new();
    private readonly PipeChain _chain = new();
    private long _nodes;

    /// <summary>Work done by the last search (positions tried).</summary>
    public long Nodes => _nodes;

    public PipeSolver(PipeLayout layout)
    {
        _net = new PipeNetwork(layout);
        var pieces = _net.Pieces;
        _groupOf = new int[pieces.Count];
        var keys = new Dictionary<int, int>();
        var members = new List<List<PipeState>>();
        foreach (var p in pieces)
        {
            int key;
            if (p.Group > 0 && keys.TryGetValue(p.Group, out var k)) key = k;
            else
            {
                key = members.Count;
                members.Add(new List<PipeState>());
                if (p.Group > 0) keys[p.Group] = key;
            }
            _groupOf[p.Index] = key;
            members[key].Add(p);
        }
        _members = members.ToArray();
        _groupTaps = new int[_members.Length];
        _bathFed = new bool[_net.Baths.Count];
        _opened = new bool[_net.Sources.Count];
    }

    /// <summary>Whether the layout as it starts already wins when the right sources are opened (a level must not).</summary>
    public bool StartWins()
    {
        _net.Reset();
        var fed = new bool[_net.Baths.Count];
        foreach (var s in _net.Sources)
        {
            var chain = _net.Trace(s);
            if (chain.IsGood) fed[IndexOfBath(chain.Bath!)] = true;
        }
        return fed.All(f => f);
    }

    /// <summary>A winning arrangement, or null when there is none.</summary>
    public PipeSolution? Solve()
    {
        _net.Reset();
        _nodes = 0;
        for (int g = 0; g < _groupTaps.Length; g++) _groupTaps[g] = _members[g][0].IsFixed ? 0 : -1;
        Array.Clear(_bathFed);
        Array.Clear(_opened);
        _order.Clear();
        if (!FeedNextBath()) return null;
        var taps = new int[_net.Pieces.Count];
        for (int g = 0; g < _members.Length; g++)
            taps[_members[g][0].Index] = Math.Max(0, _groupTaps[g]);
        return new PipeSolution { Taps = taps, Sources = _order.Select(i => _net.Sources[i].Index).ToList() };
    }

    private bool FeedNextBath()
    {
        int b = Array.IndexOf(_bathFed, false);
        if (b < 0) return true;
        var bath = _net.Baths[b];
        for (int s = 0; s < _net.Sources.Count; s++)
        {
            if (_opened[s] || _net.Sources[s].Color != bath.Color) continue;
            _opened[s] = true;
            _order.Add(s);
            if (Route(_net.Sources[s])) return true;
            _order.RemoveAt(_order.Count - 1);
            _opened[s] = false;
        }
        return false;
    }

    // Follows the source's road; at the first piece whose position is still open, tries each one.
    private bool Route(PipeState source)
    {
        _nodes++;
        var chain = _net.Trace(source, _chain);
        foreach (var step in chain.Steps)
        {
            int g = _groupOf[step.Piece.Index];
            if (_groupTaps[g] >= 0) continue;
            return TryPositions(g, step.Piece, step.Entry, source);
        }
        switch (chain.End)
        {
            case ChainEnd.Bath:
                if (!chain.IsGood) return false;
                int b = IndexOfBath(chain.Bath!);
                bool was = _bathFed[b];
                _bathFed[b] = true;
                if (FeedNextBath()) return true;
                _bathFed[b] = was;
                return false;
            case ChainEnd.OpenEnd:
                // The piece beyond the open end may still be turned to meet the water.
                var (nx, ny) = PipeShapes.Neighbour(chain.EndX, chain.EndY, chain.EndSide);
                if (_net.At(nx, ny) is { IsPipe: true } next && _groupTaps[_groupOf[next.Index]] < 0)
                    return TryPositions(_groupOf[next.Index], next, chain.EndSide.Opposite(), source);
                return false;
            default:
                return false;
        }
    }

    private bool TryPositions(int g, PipeState piece, PipeSide entry, PipeState source)
    {
        var members = _members[g];
        int positions = members.Count == 1 ? PipeShapes.DistinctTurns(piece.Kind) : 4;
        for (int k = 0; k < positions; k++)
        {
            foreach (var m in members) m.Turn = (m.StartTurn + k) & 3;
            if (!PipeShapes.PipeOpens(piece.Kind, piece.Turn, entry)) continue;
            _groupTaps[g] = k;
            // Roads already settled pass only pieces already decided, so this choice cannot move them.
            if (Route(source)) return true;
        }
        foreach (var m in members) m.Turn = m.StartTurn;
        _groupTaps[g] = -1;
        return false;
    }

    private int IndexOfBath(PipeState bath)
    {
        for (int i = 0; i < _net.Baths.Count; i++) if (_net.Baths[i] == bath) return i;
        return -1;
    }
}
