using System.Numerics;
using Rivulet.Desktop.Art;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;
using Rivulet.Engine.UI;
using Rivulet.Game.Water;

namespace Rivulet.Desktop.Demo;

/// <summary>
/// The look of the game in one screen: a box of 600 drops in two colours pours onto a ledge and into
/// a basin, where two wooden crates wait to float, under a coin counter and a button. Run with --demo.
/// </summary>
public static class DemoScene
{
    private const int WaterLayer = 4;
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
        Crates(scene);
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
    public static SceneObject Wall(Scene scene, string name, Vector2 centre, Vector2 size, float rotation = 0f, string sprite = "wall", int order = 5)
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
        Wall(scene, "Box Left", new Vector2(-4.05f, 2.6f), new Vector2(0.45f, 4.3f));
        Wall(scene, "Box Right", new Vector2(4.05f, 2.6f), new Vector2(0.45f, 4.3f));
        Wall(scene, "Box Floor Left", new Vector2(-2.3f, 0.55f), new Vector2(3.2f, 0.45f), -7f);
        Wall(scene, "Box Floor Right", new Vector2(2.3f, 0.55f), new Vector2(3.2f, 0.45f), 7f);
        // The ledge the stream lands on, tipping it to the right, with a lip on its high end and a
        // wall beyond its low end that turns the run down into the basin.
        Wall(scene, "Ledge", new Vector2(0.4f, -1.55f), new Vector2(3.9f, 0.42f), -10f);
        Wall(scene, "Ledge Lip", new Vector2(-1.55f, -0.95f), new Vector2(0.4f, 0.95f));
        Wall(scene, "Deflector", new Vector2(3.6f, -1.3f), new Vector2(0.42f, 3.2f));
        // The basin at the bottom.
        Wall(scene, "Basin Floor", new Vector2(0f, -5.2f), new Vector2(8.7f, 0.5f));
        // Walls tall enough to hold all the water and the crates floating on it.
        Wall(scene, "Basin Left", new Vector2(-4.1f, -3.25f), new Vector2(0.45f, 4.3f));
        Wall(scene, "Basin Right", new Vector2(4.1f, -3.25f), new Vector2(0.45f, 4.3f));
        // A glass front on the basin, for the look of a level.
        var glass = scene.CreateObject("Basin Glass");
        glass.Transform.Position = new Vector3(0, -4.0f, 0);
        glass.AddComponent<SpriteRenderer>(s => { s.SpriteId = "glass"; s.Size = new Vector2(7.8f, 2.1f); s.SortingOrder = 20; s.Color = Color.White.WithAlpha(0.5f); });
    }

    private static void Water(Scene scene)
    {
        const float spacing = DropRadius * 2.02f;
        AddWater(scene, DropCount, new Vector2(-3.7f + DropRadius, 1.15f), 7.4f, spacing, sortingOrder: 10);
    }

    /// <summary>
    /// <paramref name="count"/> drops of the game's clean water (its fluid, drag and friction from
    /// content/Water/Templates.json), in rows from <paramref name="corner"/> upwards across
    /// <paramref name="width"/>: blue on the left half, pink on the right.
    /// </summary>
    public static void AddWater(Scene scene, int count, Vector2 corner, float width, float spacing, int sortingOrder)
    {
        var styleBlue = scene.CreateObject("Water Style A");
        styleBlue.AddComponent<LiquidStyle>(s => { s.GroupId = 1; s.SortingOrder = sortingOrder; });
        var stylePink = scene.CreateObject("Water Style B");
        stylePink.AddComponent<LiquidStyle>(s => { s.GroupId = 2; s.SortingOrder = sortingOrder; });

        var water = WaterTemplates.Load()?.Templates.FirstOrDefault();
        var fluid = water?.Fluid;
        int kind = fluid != null ? scene.Physics.Fluid.AddKind(fluid) : -1;
        if (fluid != null) scene.Physics.Layers.SetCollision(WaterLayer, WaterLayer, false);

        var parent = scene.CreateObject("Water");
        int columns = (int)(width / spacing);
        for (int i = 0; i < count; i++)
        {
            int col = i % columns, row = i / columns;
            var pos = corner + new Vector2(col * spacing + (row % 2) * spacing * 0.4f, row * spacing);
            bool left = col < columns / 2;
            var drop = scene.CreateObject("Drop", parent);
            drop.Transform.Position = new Vector3(pos, 0);
            drop.Layer = WaterLayer;
            var body = drop.AddComponent<Rigidbody2D>(rb => { rb.FreezeRotation = true; rb.MaxSpeed = 9f; rb.Drag = water?.LinearDrag ?? 0.1f; });
            drop.AddComponent<CircleCollider2D>(c => { c.Radius = DropRadius; c.Friction = water?.Friction ?? 0f; });
            if (kind >= 0) scene.Physics.Fluid.Add(body, kind);
            drop.AddComponent<LiquidParticle>(p => { p.Radius = DropRadius; p.Color = left ? BlueWater : PinkWater; p.GroupId = left ? 1 : 2; });
        }
    }

    /// <summary>Two crates on the basin's floor, lighter than water: the pour lifts them and they bob on it.</summary>
    private static void Crates(Scene scene)
    {
        // The drops weigh a Rigidbody2D's default of 1 each, over the area each fills at rest.
        var fluid = WaterTemplates.Load()?.Templates.FirstOrDefault()?.Fluid;
        float spacing = fluid?.Spacing ?? 0.225f, water = 1f / (spacing * spacing * 0.8660254f);
        foreach (var (x, size, share) in new[] { (-2.2f, new Vector2(1.3f, 0.7f), 0.4f), (2.0f, new Vector2(0.9f, 0.9f), 0.6f) })
        {
            var o = scene.CreateObject("Crate");
            o.Transform.Position = new Vector3(x, -4.95f + size.Y / 2, 0);
            var body = o.AddComponent<Rigidbody2D>();
            o.AddComponent<BoxCollider2D>(b => { b.Size = size; b.Friction = 0.3f; });
            o.AddComponent<SpriteRenderer>(r => { r.SpriteId = "wood"; r.Size = size; r.SortingOrder = 8; });
            body.Mass = share * water * size.X * size.Y;
        }
    }

    /// <summary>The title, the coin counter and the button, on the UI canvas.</summary>
    private static void Interface(Scene scene)
    {
        var ui = scene.CreateObject("Canvas");
        ui.AddComponent<Canvas>();
        ui.AddComponent<EventSystem>();

        var title = Element(scene, ui, "Title", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(900, 160));
        title.AddComponent<UIText>(t => { t.Text = "Rivulet"; t.FontSize = 118; t.Bold = true; t.Color = Palette.Ink; });

        // The coin counter: a pill at the top right with the coin inline in the text.
        var pill = Element(scene, ui, "Coins", new Vector2(1f, 1f), new Vector2(-190, -330), new Vector2(300, 96));
        pill.AddComponent<UIImage>(i => { i.SpriteId = "rounded"; i.Color = Color.White.WithAlpha(0.9f); });
        var coins = Element(scene, pill, "Coins Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 90));
        coins.AddComponent<UIText>(t => { t.Text = "<sprite=0> <b>1,250</b>"; t.FontSize = 54; t.Color = Palette.Ink; });

        // The level badge at the top left.
        var level = Element(scene, ui, "Level", new Vector2(0f, 1f), new Vector2(190, -330), new Vector2(300, 96));
        level.AddComponent<UIImage>(i => { i.SpriteId = "rounded"; i.Color = Palette.Blue; });
        var levelText = Element(scene, level, "Level Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 90));
        levelText.AddComponent<UIText>(t => { t.Text = "Level <size=60>12</size>"; t.FontSize = 46; t.Bold = true; t.Color = Color.White; });

        // The button at the bottom.
        var button = Element(scene, ui, "Play Button", new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(520, 170));
        button.AddComponent<UIImage>(i => i.SpriteId = "button_green");
        button.AddComponent<UIButton>();
        var label = Element(scene, button, "Label", new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(480, 120));
        label.AddComponent<UIText>(t => { t.Text = "Play"; t.FontSize = 72; t.Bold = true; t.Color = Color.White; });
    }

    private static SceneObject Element(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent<UIRect>(r => { r.AnchorMin = anchor; r.AnchorMax = anchor; r.AnchoredPosition = position; r.SizeDelta = size; });
        return o;
    }
}
