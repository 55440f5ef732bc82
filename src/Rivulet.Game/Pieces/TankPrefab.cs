/*
 * Assembles a tank's object tree in one pass and hands the parts to TankPresenter, which later
 * moves, colours and animates them through those fields. Positions are local to the tank, and
 * several repeat the presenter's defaults, so a change of pot size has to be made in both places.
 * The result counts no water until Tank.OnCreate has run, which also sets the starting fill, skin
 * and decoration.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Pieces;

/// <summary>The tank as a prefab ("Tank"); Sluvia's tank on a track and WaterPipe's baths are built on it too.</summary>
public static class TankPrefab
{
    /// <summary>A glass pot two units wide: a trigger mouth that counts the water, walls, the rising pot
    /// water, the percentage badge, the character beside it, a fish, a duck and three decorations.</summary>
    public static void Build(SceneObject o)
    {
        var scene = o.Scene;
        o.AddComponent<Tank>();
        // On Awake the presenter looks for a Tank on this same object and subscribes to its
        // events; without one it reacts to nothing.
        var tank = o.AddComponent<TankPresenter>();
        o.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(1.7f, 1.7f); b.IsTrigger = true; b.Offset = new Vector2(0, 0.05f); });

        SceneObject Child(string name, float x, float y) { var c = scene.CreateObject(name, o); c.Transform.LocalPosition = new Vector3(x, y, 0); return c; }
        void Wall(string name, float x, float y, float w, float h)
        {
            var wall = Child(name, x, y);
            wall.Layer = GameLayers.Ground;
            wall.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(w, h));
        }

        tank.TankSprite = Child("Glass", 0, 0).AddComponent<SpriteRenderer>(r => { r.SpriteId = "glass"; r.Size = new Vector2(2.2f, 2.2f); r.SortingOrder = 12; });
        // The side walls' inner faces stand at x = -0.95 and 0.95, just outside the trigger's
        // 0.85, and the top stays open for falling water.
        Wall("Left Wall", -1.05f, 0, 0.2f, 2.1f);
        Wall("Right Wall", 1.05f, 0, 0.2f, 2.1f);
        Wall("Bottom", 0, -1.05f, 2.2f, 0.2f);
        // The y is the pot's floor: -0.97 * 2 * 0.5 = -0.97. The presenter changes only Depth, so
        // the water grows upward from here.
        tank.PotWater = Child("Pot Water", 0, -tank.PotWaterHeight * tank.PotScale * 0.5f)
            .AddComponent<LiquidFill>(w => { w.Width = 1.85f; w.CornerRadius = 0.2f; w.SortingOrder = 6; });
        var surface = Child("Pot Surface", 0, 0);
        surface.Layer = GameLayers.Ground;
        // SetPot keeps this width but replaces height and offset: empty gives height 0.4 at -0.7,
        // full gives 1.8 at 0, so the underside stays at -0.9.
        tank.PotWaterCollider = surface.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(1.85f, 0.4f));
        var badge = Child("Badge", 0, 1.45f);
        tank.PercentSprite = badge.AddComponent<SpriteRenderer>(r => { r.SpriteId = "circle"; r.Size = new Vector2(0.8f, 0.8f); r.SortingOrder = 14; });
        tank.PercentText = Child("Percent", 0, 1.45f).AddComponent<TextRenderer>(t => { t.FontSize = 0.3f; t.MaxWidth = 0.66f; t.Bold = true; t.SortingOrder = 15; });
        tank.CharacterPuppet = Child("Character", -1.55f, -0.35f).AddComponent<SkeletalPuppet>(p => { p.RigPath = "Rigs/tank"; p.SortingOrder = 16; });
        var fish = Child("Fish", 0.35f, -0.55f);
        tank.FishTransform = fish.Transform;
        tank.FishPuppet = fish.AddComponent<SkeletalPuppet>(p => { p.RigPath = "Rigs/fish"; p.SortingOrder = 9; });
        var duck = Child("Duck", -0.4f, -0.07f);
        tank.DuckTransform = duck.Transform;
        duck.AddComponent<SpriteRenderer>(r => { r.SpriteId = "circle"; r.Color = new Color(1f, 0.86f, 0.2f); r.Size = new Vector2(0.3f, 0.3f); r.SortingOrder = 10; });
        // The slots must follow TankDecor's values, since ChooseDecoration casts its choice to an
        // index.
        tank.Decors[0] = Decor("Bamboo", 1.5f, -0.25f, "bamboo", new Vector2(0.5f, 1.75f));
        tank.Decors[1] = Decor("Umbrella", 1.55f, -0.45f, "umbrella", new Vector2(0.9f, 1.15f));
        tank.Decors[2] = Decor("Sun", 1.6f, 1.6f, "sun", new Vector2(0.8f, 0.8f));
        tank.EffectAnchor = Child("Effect Anchor", 0, 2.25f).Transform; // praise pops up clear of the percentage badge

        SceneObject Decor(string name, float x, float y, string sprite, Vector2 size)
        {
            var d = Child(name, x, y);
            d.AddComponent<SpriteRenderer>(r => { r.SpriteId = sprite; r.Size = size; r.SortingOrder = 3; });
            // Starts hidden; ChooseDecoration activates at most one.
            d.SetActive(false);
            return d;
        }
    }
}
