using System.Numerics;
using Rivulet.Desktop.Art;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Desktop.Demo;

/// <summary>
/// The look of the game in one screen: a box of 600 drops in two colours pours onto a ledge and into
/// a basin, under a coin counter and a button. Run with --demo.
/// </summary>
public static class DemoScene
{
    public const int DropCount = 600;
    public const float DropRadius = 0.11f;
    public static readonly Color BlueWater = Palette.Water;
    public static readonly Color PinkWater = Palette.Hex("#FF6FA5");

    public static Scene Build()
    {
        var scene = new Scene("Demo");
        var cam = scene.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => { c.OrthographicSize = 8f; c.BackgroundColor = Palette.Hex("#CDEFFF"); });

        Backdrop(scene);
        Walls(scene);
        Water(scene);
        Interface(scene);
        return scene;
    }

    private static void Backdrop(Scene scene)
    {
        var bg = scene.CreateObject("Background");
        bg.AddComponent<SpriteRenderer>(s => { s.SpriteId = "background"; s.Size = new Vector2(9.2f, 16.2f); s.SortingOrder = -100; });
        // Soft light spots behind the play area.
        var rng = new Random(4);
        for (int i = 0; i < 7; i++)
        {
            var dot = scene.CreateObject("Glow " + i, bg);
            dot.Transform.Position = new Vector3(rng.Next(-40, 40) / 10f, rng.Next(-70, 70) / 10f, 0);
            float size = 2f + rng.Next(0, 25) / 10f;
            dot.AddComponent<SpriteRenderer>(s => { s.SpriteId = "soft_dot"; s.Size = new Vector2(size); s.Color = Color.White.WithAlpha(0.35f); s.SortingOrder = -90; });
        }
    }

    /// <summary>A solid piece: a static box collider with the wall drawing over it.</summary>
    private static SceneObject Wall(Scene scene, string name, Vector2 centre, Vector2 size, float rotation = 0f, string sprite = "wall", int order = 5)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = new Vector3(centre, 0);
        o.Transform.Rotation = rotation;
        o.AddComponent<BoxCollider2D>(b => { b.Size = size; b.Friction = 0.05f; });
        o.AddComponent<SpriteRenderer>(s => { s.SpriteId = sprite; s.Size = size + new Vector2(0.08f); s.SortingOrder = order; });
        return o;
    }

    private static void Walls(Scene scene)
    {
        // The box the water starts in, open at the bottom middle.
        Wall(scene, "Box Left", new Vector2(-3.55f, 3.9f), new Vector2(0.5f, 6.6f));
        Wall(scene, "Box Right", new Vector2(3.55f, 3.9f), new Vector2(0.5f, 6.6f));
        Wall(scene, "Box Floor Left", new Vector2(-2.05f, 0.75f), new Vector2(2.6f, 0.5f), -8f);
        Wall(scene, "Box Floor Right", new Vector2(2.05f, 0.75f), new Vector2(2.6f, 0.5f), 8f);
        // The ledge the stream lands on, tipping it to the right, with a lip on its high end and a
        // wall beyond its low end that turns the run down into the basin.
        Wall(scene, "Ledge", new Vector2(0.4f, -1.7f), new Vector2(3.9f, 0.45f), -10f);
        Wall(scene, "Ledge Lip", new Vector2(-1.55f, -1.05f), new Vector2(0.4f, 1.0f));
        Wall(scene, "Deflector", new Vector2(3.55f, -1.9f), new Vector2(0.45f, 2.4f));
        // The basin at the bottom.
        Wall(scene, "Basin Floor", new Vector2(0f, -6.9f), new Vector2(8.6f, 0.55f));
        Wall(scene, "Basin Left", new Vector2(-4.1f, -5.2f), new Vector2(0.45f, 3.9f));
        Wall(scene, "Basin Right", new Vector2(4.1f, -5.2f), new Vector2(0.45f, 3.9f));
        // A glass front on the basin, for the look of a level.
        var glass = scene.CreateObject("Basin Glass");
        glass.Transform.Position = new Vector3(0, -5.15f, 0);
        glass.AddComponent<SpriteRenderer>(s => { s.SpriteId = "glass"; s.Size = new Vector2(7.8f, 3.2f); s.SortingOrder = 20; s.Color = Color.White.WithAlpha(0.55f); });
    }

    private static void Water(Scene scene)
    {
        var styleBlue = scene.CreateObject("Water Style A");
        styleBlue.AddComponent<LiquidStyle>(s => { s.GroupId = 1; s.SortingOrder = 10; });
        var stylePink = scene.CreateObject("Water Style B");
        stylePink.AddComponent<LiquidStyle>(s => { s.GroupId = 2; s.SortingOrder = 10; });

        var parent = scene.CreateObject("Water");
        const float spacing = DropRadius * 2.05f;
        int columns = (int)(6.4f / spacing);
        for (int i = 0; i < DropCount; i++)
        {
            int col = i % columns, row = i / columns;
            var pos = new Vector2(-3.2f + DropRadius + col * spacing + (row % 2) * spacing * 0.5f, 1.35f + row * spacing);
            bool left = col < columns / 2;
            var drop = scene.CreateObject("Drop", parent);
            drop.Transform.Position = new Vector3(pos, 0);
            drop.AddComponent<Rigidbody2D>(rb => { rb.FreezeRotation = true; rb.MaxSpeed = 9f; rb.Drag = 0.1f; });
            drop.AddComponent<CircleCollider2D>(c => { c.Radius = DropRadius; c.Friction = 0f; });
            drop.AddComponent<LiquidParticle>(p => { p.Radius = DropRadius; p.Color = left ? BlueWater : PinkWater; p.GroupId = left ? 1 : 2; });
        }
    }

    /// <summary>The coin counter and the button, on the UI canvas.</summary>
    private static void Interface(Scene scene)
    {
        var title = scene.CreateObject("Title");
        title.Transform.Position = new Vector3(0, 7.1f, 0);
        title.AddComponent<TextRenderer>(t => { t.Text = "Rivulet"; t.FontSize = 0.9f; t.Bold = true; t.Color = Palette.Ink; t.SortingOrder = 50; });
    }
}
