using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Content;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Modes.WaterPipe;

/// <summary>The pipe level's root and the pipe pieces, each a prefab named after its type. The pool builds them; tests may too.</summary>
public static class PipePrefabs
{
    public static void Register()
    {
        Prefabs.Register(nameof(PipeLevel), o => o.AddComponent<PipeLevel>());
        Prefabs.Register(nameof(StraightPipe), o => Pipe(o, o.AddComponent<StraightPipe>(), two: false));
        Prefabs.Register(nameof(CornerPipe), o => Pipe(o, o.AddComponent<CornerPipe>(), two: false));
        Prefabs.Register(nameof(CrossPipe), o => Pipe(o, o.AddComponent<CrossPipe>(), two: true));
        Prefabs.Register(nameof(DoubleCornerPipe), o => Pipe(o, o.AddComponent<DoubleCornerPipe>(), two: true));
        Prefabs.Register(nameof(PipeSource), BuildSource);
        Prefabs.Register(nameof(PipeBath), BuildBath);
    }

    /// <summary>
    /// The offset is in the parent's space and scales with it; z stays 0, so SortingOrder decides
    /// what covers what.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, float x = 0, float y = 0)
    {
        var c = parent.Scene.CreateObject(name, parent);
        c.Transform.LocalPosition = new Vector3(x, y, 0);
        return c;
    }

    // Every piece: a tap area over its cell, the turning drawing, and the water lines above it.
    private static void Pipe(SceneObject o, PipePiece piece, bool two)
    {
        o.Layer = GameLayers.Handle;
        // At 1.46 in a cell of 1.5, the tap areas of neighbouring pieces stay 0.04 apart and do
        // not overlap.
        o.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(1.46f, 1.46f); b.IsTrigger = true; });
        var gfx = Child(o, "Gfx");
        piece.Graphic = gfx.Transform;
        // The sprite is a placeholder: Refresh replaces it with the piece's own Shape, lit or
        // fixed style included.
        piece.Body = gfx.AddComponent<SpriteRenderer>(r => { r.SpriteId = "pipe_straight"; r.Size = new Vector2(1.5f, 1.5f); r.SortingOrder = 10; });
        piece.FlowA = Water(o, "Water");
        // Only two-channel pieces get a second line; elsewhere FlowB stays null and RunWater
        // ignores a second run.
        if (two) piece.FlowB = Water(o, "Water 2");
        piece.Gear = Child(o, "Gear", 0.5f, 0.5f).AddComponent<SpriteRenderer>(r => { r.SpriteId = "pipe_gear"; r.Size = new Vector2(0.5f, 0.5f); r.SortingOrder = 14; });
        // Hidden until Setup finds the piece in a gear group (Group above 0).
        piece.Gear.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Local space is needed because FlowPath returns points around the piece's own centre. The
    /// width holds only until FlowLine.Start sets it from WaterWidth.
    /// </summary>
    private static LineRenderer Water(SceneObject o, string name)
        => Child(o, name).AddComponent<LineRenderer>(l => { l.UseWorldSpace = false; l.SortingOrder = 11; l.StartWidth = l.EndWidth = 0.36f; });

    private static void BuildSource(SceneObject o)
    {
        var source = o.AddComponent<PipeSource>();
        o.Layer = GameLayers.Handle;
        o.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(1.46f, 1.46f); b.IsTrigger = true; });
        var gfx = Child(o, "Gfx");
        source.Graphic = gfx.Transform;
        source.Body = gfx.AddComponent<SpriteRenderer>(r => { r.SpriteId = "pipe_source"; r.Size = new Vector2(1.5f, 1.5f); r.SortingOrder = 10; });
        // The water it holds, in its colour, and the valve wheel on top.
        source.Water = Child(gfx, "Tank Water", 0, 0.12f).AddComponent<SpriteRenderer>(r => { r.SpriteId = "pipe_source_water"; r.Size = new Vector2(0.92f, 0.92f); r.SortingOrder = 11; });
        // Mark and valve hang on the piece itself, not on the turning drawing, so they keep their
        // place when the source is turned.
        source.Mark = Child(o, "Mark", 0, 0.12f).AddComponent<SpriteRenderer>(r => { r.SpriteId = "pipe_mark_0"; r.Size = new Vector2(0.5f, 0.5f); r.SortingOrder = 12; r.Color = new Color(1, 1, 1, 0.9f); });
        source.Valve = Child(o, "Valve", 0.36f, 0.5f).AddComponent<SpriteRenderer>(r => { r.SpriteId = "pipe_valve"; r.Size = new Vector2(0.5f, 0.5f); r.SortingOrder = 13; });
        source.FlowA = Water(o, "Water");
        // Below the body's 10, so the stream, which starts at the cell's centre, shows only once
        // it leaves the drawing.
        source.FlowA.SortingOrder = 9;
    }

    // A 2 × 2 basin, its origin the centre of the top-left cell; the tank stands in it under the spout.
    private static void BuildBath(SceneObject o)
    {
        var bath = o.AddComponent<PipeBath>();
        var gfx = Child(o, "Gfx", 0.75f, -0.75f);
        bath.Body = gfx.AddComponent<SpriteRenderer>(r => { r.SpriteId = "pipe_bath"; r.Size = new Vector2(3f, 3f); r.SortingOrder = 3; });
        for (int corner = 0; corner < 4; corner++)
            foreach (PipeSide side in Enum.GetValues<PipeSide>())
            {
                if (!PipeShapes.IsOuterSide((BathCorner)corner, side)) continue;
                var (cx, cy) = PipeShapes.BathCell(0, 0, (BathCorner)corner);
                var (dx, dy) = side.Step();
                var stub = Child(o, $"Opening {(BathCorner)corner} {side}", cx * 1.5f + dx * 0.375f, cy * 1.5f + dy * 0.375f);
                stub.Transform.LocalRotation = (int)side * 90f;
                bath.Stubs[corner * 4 + (int)side] = stub.AddComponent<SpriteRenderer>(r => { r.SpriteId = "pipe_stub"; r.Size = new Vector2(0.75f, 0.75f); r.SortingOrder = 5; });
            }
        bath.Mark = Child(o, "Mark", -0.3f, 0.35f).AddComponent<SpriteRenderer>(r => { r.SpriteId = "pipe_mark_0"; r.Size = new Vector2(0.55f, 0.55f); r.SortingOrder = 7; });
        bath.FlowA = Water(o, "Water");
        bath.FlowA.SortingOrder = 4; // under the tank: the water runs along the basin's rim

        var spout = Child(o, "Spout", bath.SpoutAt.X, bath.SpoutAt.Y);
        Child(spout, "Nozzle", 0, 0.12f).AddComponent<SpriteRenderer>(r => { r.SpriteId = "pipe_faucet"; r.Size = new Vector2(0.7f, 0.7f); r.SortingOrder = 8; });
        bath.Spout = spout.AddComponent<PipeSpout>(s => { s.Speed = 2f; s.DelayBetweenParticles = 0.04f; s.Size = 0.42f; });

        var tankObj = Child(o, "Tank", 1.0f, -1.45f);
        tankObj.Transform.LocalScale = new Vector3(0.72f, 0.72f, 1);
        TankPrefab.Build(tankObj);
        var tank = tankObj.GetComponent<Tank>()!;
        bath.Tank = tank;
        var presenter = tankObj.GetComponent<TankPresenter>()!;
        presenter.Decor = TankDecor.None;
        // No fish in a bath: the duck swims alone. The percentage sits at the tank's upper left, clear of the spout.
        presenter.FishPuppet?.SceneObject.SetActive(false);
        presenter.FishPuppet = null;
        presenter.FishTransform = null;
        foreach (var c in tankObj.Children)
            if (c.Name is "Badge" or "Percent") c.Transform.LocalPosition = new Vector3(-1.55f, 1.25f, 0);
        presenter.FootprintMin = new Vector2(-2f, -1.2f);
        // The praise pops up over the tank, clear of the colour's symbol at the basin's corner.
        if (presenter.EffectAnchor != null) presenter.EffectAnchor.LocalPosition = new Vector3(0.25f, 1.95f, 0);
    }
}
