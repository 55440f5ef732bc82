using System.Collections;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Modes.WaterPipe;

/// <summary>
/// A bath: a 2 × 2 basin whose openings take in pipes at the corners its layout names, with a tank inside
/// that wants water of the bath's colour. Water arriving through the pipes runs to the spout and pours, as
/// real drops, into the tank; the tank counts them.
/// </summary>
public sealed class PipeBath : PipePiece
{
    public Tank? Tank;
    public PipeSpout? Spout;
    /// <summary>The wanted colour's symbol on the basin, in that colour.</summary>
    public SpriteRenderer? Mark;
    /// <summary>The short pipe ends drawn at each possible opening, by corner (0..3) × 4 + side (0..3).</summary>
    public SpriteRenderer?[] Stubs = new SpriteRenderer?[16];
    /// <summary>Where the spout is, in the bath's own space (its origin is the centre of the top-left cell).</summary>
    public Vector2 SpoutAt = new(1.35f, 0.05f);

    public override PipeKind Kind => PipeKind.PipeBath;

    protected override void OnSetup()
    {
        foreach (var s in Stubs) if (s != null) s.SceneObject.SetActive(false);
        if (State == null) return;
        if (Mark != null && Level != null)
        {
            Mark.SpriteId = PipeMarks.Of(State.Color);
            Mark.Color = Level.ColorOf(State.Color);
        }
        foreach (var o in State.Openings)
            if (Stubs[(int)o.Corner * 4 + (int)o.Side] is { } stub) stub.SceneObject.SetActive(true);
        Spout?.Restore();
    }

    public override void Refresh()
    {
        if (Body != null && State != null) Body.SpriteId = State.IsLit ? "pipe_bath_lit" : "pipe_bath";
    }

    /// <summary>Shows water running in at an opening and on to the spout, over <paramref name="seconds"/>.</summary>
    public void RunIn(int cellX, int cellY, PipeSide side, float seconds, Color color)
    {
        if (State == null) return;
        var cell = new Vector2(cellX - State.X, cellY - State.Y) * 1.5f;
        var edge = cell + Edge(side, 0.75f);
        // In along the basin's rim: a little inside the mouth, up to the top rim, along it to the spout.
        var inside = edge - Edge(side, 0.3f);
        var top = new Vector2(inside.X, 0.5f);
        var spout = SpoutAt + new Vector2(0, 0.3f);
        var along = new Vector2(spout.X, 0.5f);
        RunPath([edge, inside, top, along, spout], seconds, color);
    }

    /// <summary>Pours a batch of water (or black ooze) of the given colour from the spout into the tank.</summary>
    public void Pour(string colorId, Color fill, bool black, int drops) => Spout?.Pour(colorId, fill, black, drops);

}

/// <summary>
/// A spout that pours one batch of drops when asked (a bath's, or an open pipe end spilling). It borrows its
/// drops only when it pours, so a spout waiting in the pool holds none.
/// </summary>
public sealed class PipeSpout : WaterSpawner
{
    /// <summary>Where its water is drawn among the pieces: a bath's in front of the basin and behind the tank's glass,
    /// spilled water over the pipes.</summary>
    public int LiquidOrder = 5;

    protected override IEnumerator StartSpawner()
    {
        Blending = Game.HighDetail;
        yield break;
    }

    public void Pour(string colorId, Color fill, bool black, int drops)
    {
        StopSpawning();
        DropCount = Math.Max(1, drops);
        ColorId = colorId;
        FillColor = fill;
        IsBlack = black;
        Loop = false;
        SpawnedDrops = 0;
        if (Game.Drops == null) return;
        SetupParticles();
        SetLiquidStyle(FillColor, StrokeColor, AlphaCutOff, AlphaStroke);
        if (GetComponent<LiquidStyle>() is { } style) style.SortingOrder = LiquidOrder;
        foreach (var p in Drops) p.Active = false;
        Spawn();
    }
}
