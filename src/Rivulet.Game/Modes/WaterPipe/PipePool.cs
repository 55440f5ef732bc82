using Rivulet.Engine;
using Rivulet.Engine.Content;

namespace Rivulet.Game.Modes.WaterPipe;

/// <summary>
/// Every pipe piece the mode has made, by kind. A level borrows pieces and gives them all back when it is
/// cleared; a kind runs short only the first time a level needs more of it, and then one more is made.
/// </summary>
public sealed class PipePool : GameComponent
{
    private readonly List<PipePiece>[] _pools = Enum.GetValues<PipeKind>().Select(_ => new List<PipePiece>()).ToArray();

    /// <summary>Pieces made so far, of every kind.</summary>
    public int Made { get; private set; }

    /// <summary>A free piece of the kind, made from its prefab when all are in use.</summary>
    public PipePiece Get(PipeKind kind)
    {
        var list = _pools[(int)kind];
        foreach (var p in list)
            if (!p.InUse) return p;
        var name = kind.ToString();
        var o = Scene.CreateObjectForBuild(name, SceneObject);
        if (!Prefabs.Default.TryGet(name, out var build)) throw new InvalidOperationException($"no prefab '{name}' for a pipe piece");
        build(o);
        o.SetActive(false);
        Scene.FinishBuilding(o);
        var piece = o.GetComponent<PipePiece>() ?? throw new InvalidOperationException($"prefab '{name}' makes no pipe piece");
        list.Add(piece);
        Made++;
        return piece;
    }

    /// <summary>Every piece back, hidden and free.</summary>
    public void ReleaseAll()
    {
        foreach (var list in _pools)
            foreach (var p in list)
                if (p.InUse) p.Release();
    }

    public int InUseCount()
    {
        int n = 0;
        foreach (var list in _pools) foreach (var p in list) if (p.InUse) n++;
        return n;
    }
}
