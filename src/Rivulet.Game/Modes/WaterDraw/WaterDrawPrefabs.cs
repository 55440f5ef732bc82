/*
 * Ties the prefab names used in level files to builders that assemble each object in code.
 * BuildPot gives the pot a trigger, three solid walls and its pictures, and hands PotPresenter the
 * parts it needs. BuildHint makes a line and a hand and passes both to DrawHint.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Modes.WaterDraw;

/// <summary>The prefabs of WaterDraw's level files: the level root, the pot and the hint that draws.</summary>
public static class WaterDrawPrefabs
{
    public static void Register()
    {
        // The root of a WaterDraw level: its drawing rules and its pots.
        Rivulet.Engine.Content.Prefabs.Register("WaterDrawLevel", o => o.AddComponent<WaterDrawLevel>());
        // A pot of tinted glass two units wide: water of its colour falling in fills it (Pot.Need drops).
        Rivulet.Engine.Content.Prefabs.Register("Pot", BuildPot);
        // The hand drawing the way: set DrawHint.Path (points relative to it).
        Rivulet.Engine.Content.Prefabs.Register("DrawHint", BuildHint);
    }

    internal static void BuildPot(SceneObject o)
    {
        var scene = o.Scene;
        var pot = o.AddComponent<Pot>();
        // The presenter is added before its parts exist; Water, Glass, Duck, PercentText and Sun
        // are filled in further down.
        var look = o.AddComponent<PotPresenter>(p => p.Pot = pot);
        // The trigger spans x -0.85 to 0.85 and y -0.9 to 0.7, so it stays clear of the walls and
        // floor and ends below the rim at 1.05.
        o.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(1.7f, 1.6f); b.IsTrigger = true; b.Offset = new Vector2(0, -0.1f); });

        // Without a parent the child hangs on the pot itself; x and y are local to whichever
        // parent it gets.
        SceneObject Child(string name, float x, float y, SceneObject? parent = null)
        {
            var c = scene.CreateObject(name, parent ?? o);
            c.Transform.LocalPosition = new Vector3(x, y, 0);
            return c;
        }
        void Wall(string name, float x, float y, float w, float h)
        {
            var wall = Child(name, x, y);
            wall.Layer = GameLayers.Ground;
            wall.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(w, h));
        }

        // The side walls' inner faces lie at x -0.95 and 0.95 and the floor's top at y -0.95,
        // matching the water's width of 1.9 and its position below. The floor is 2.3 wide to reach
        // the walls' outer faces, closing the corners; change these numbers together.
        Wall("Left Wall", -1.05f, 0, 0.2f, 2.1f);
        Wall("Right Wall", 1.05f, 0, 0.2f, 2.1f);
        Wall("Bottom", 0, -1.05f, 2.3f, 0.2f);
        look.Water = Child("Pot Water", 0, -0.95f).AddComponent<LiquidFill>(w => { w.Width = 1.9f; w.CornerRadius = 0.2f; w.SortingOrder = 6; w.Depth = 0; });
        look.Glass = Child("Glass", 0, 0).AddComponent<SpriteRenderer>(r => { r.SpriteId = "glass"; r.Size = new Vector2(2.3f, 2.25f); r.SortingOrder = 12; });
        // The duck: a round body, a head and a beak, sitting on the floor until the water lifts it.
        var duck = Child("Duck", -0.35f, look.DuckFloorY);
        // Body, head, beak and eye are children of the duck, so moving this one transform carries
        // them all.
        look.Duck = duck.Transform;
        Child("Body", 0, 0, duck).AddComponent<SpriteRenderer>(r => { r.SpriteId = "circle"; r.Color = new Color(1f, 0.84f, 0.2f); r.Size = new Vector2(0.42f, 0.3f); r.SortingOrder = 10; });
        Child("Head", 0.14f, 0.18f, duck).AddComponent<SpriteRenderer>(r => { r.SpriteId = "circle"; r.Color = new Color(1f, 0.88f, 0.3f); r.Size = new Vector2(0.24f, 0.24f); r.SortingOrder = 11; });
        Child("Beak", 0.28f, 0.16f, duck).AddComponent<SpriteRenderer>(r => { r.SpriteId = "circle"; r.Color = new Color(1f, 0.5f, 0.15f); r.Size = new Vector2(0.13f, 0.08f); r.SortingOrder = 11; });
        Child("Eye", 0.17f, 0.22f, duck).AddComponent<SpriteRenderer>(r => { r.SpriteId = "circle"; r.Color = new Color(0.1f, 0.1f, 0.15f); r.Size = new Vector2(0.05f, 0.05f); r.SortingOrder = 11; });
        Child("Badge", 0, 1.45f).AddComponent<SpriteRenderer>(r => { r.SpriteId = "circle"; r.Color = new Color(1f, 1f, 1f, 0.9f); r.Size = new Vector2(0.8f, 0.8f); r.SortingOrder = 14; });
        // Sits at the badge's centre, one sorting step above it; the 0.66 limit keeps the text
        // narrower than the 0.8 disc.
        look.PercentText = Child("Percent", 0, 1.45f).AddComponent<TextRenderer>(t => { t.FontSize = 0.3f; t.MaxWidth = 0.66f; t.Bold = true; t.SortingOrder = 15; t.Color = StrokeInk.Ink; });
        var sun = Child("Sun", 1.7f, 1.5f);
        sun.AddComponent<SpriteRenderer>(r => { r.SpriteId = "sun"; r.Size = new Vector2(0.8f, 0.8f); r.SortingOrder = 3; });
        sun.SetActive(false);
        look.Sun = sun;
    }

    internal static void BuildHint(SceneObject o)
    {
        var scene = o.Scene;
        var line = o.AddComponent<LineRenderer>(l =>
        {
            // Local space keeps the path's points relative to the hint object.
            l.UseWorldSpace = false; l.StartWidth = l.EndWidth = 0.16f; l.Color = StrokeInk.Ink.WithAlpha(0.45f); l.SortingOrder = 69;
        });
        var hand = scene.CreateObject("Hand", o);
        hand.AddComponent<SpriteRenderer>(r => { r.SpriteId = "hand"; r.Size = new Vector2(1.1f, 1.1f); r.SortingOrder = 70; });
        o.AddComponent<DrawHint>(h => { h.Hand = hand.Transform; h.Line = line; });
    }
}
