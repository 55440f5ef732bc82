using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Modes.WaterRush;

/// <summary>The prefabs of WaterRush's level files: the level root and the burning house.</summary>
public static class WaterRushPrefabs
{
    public static void Register()
    {
        // The root of a WaterRush level: counts its houses.
        Rivulet.Engine.Content.Prefabs.Register("WaterRushLevel", o => o.AddComponent<WaterRushLevel>());
        // A burning house in a low yard: water that reaches the yard falls on the fire (FireHouse.Need drops put it out).
        Rivulet.Engine.Content.Prefabs.Register("FireHouse", BuildHouse);
    }

    internal static void BuildHouse(SceneObject o)
    {
        var scene = o.Scene;
        var house = o.AddComponent<FireHouse>();
        var look = o.AddComponent<FirePresenter>(p => p.House = house);
        o.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(2.1f, 2.2f); b.IsTrigger = true; b.Offset = new Vector2(0, 0.1f); });

        SceneObject Child(string name, float x, float y) { var c = scene.CreateObject(name, o); c.Transform.LocalPosition = new Vector3(x, y, 0); return c; }
        void Wall(string name, float x, float y, float w, float h)
        {
            var wall = Child(name, x, y);
            wall.Layer = GameLayers.Ground;
            wall.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(w, h));
            wall.AddComponent<SpriteRenderer>(r => { r.SpriteId = "rock"; r.Size = new Vector2(w + 0.1f, h + 0.1f); r.SortingOrder = 11; });
        }

        look.Glow = Child("Glow", 0, 0.3f).AddComponent<SpriteRenderer>(r =>
        {
            r.SpriteId = "soft_dot"; r.Size = new Vector2(3.6f, 3.6f); r.SortingOrder = 4; r.Color = new Color(1f, 0.55f, 0.15f, 0.55f);
        });
        look.Body = Child("House", 0, 0.05f).AddComponent<SpriteRenderer>(r => { r.SpriteId = "house"; r.Size = new Vector2(2.2f, 2.2f); r.SortingOrder = 5; });
        Wall("Left Wall", -1.2f, -0.55f, 0.2f, 1.2f);
        Wall("Right Wall", 1.2f, -0.55f, 0.2f, 1.2f);
        Wall("Floor", 0, -1.1f, 2.6f, 0.2f);
        // The fire: flames from the roof and windows, their glow, smoke above; a second fire that bad water feeds.
        look.Flames = Child("Flames", 0, 0.55f).AddComponent<ParticleEmitter>(p =>
        {
            p.RateOverTime = 34; p.Lifetime = new FloatRange(0.45f, 0.85f); p.StartSpeed = new FloatRange(0.6f, 1.5f);
            p.Direction = 90; p.Spread = 22; p.SpawnRadius = 0.6f; p.StartSize = new FloatRange(0.35f, 0.65f);
            p.SizeOverLifeEnd = 0.2f; p.EndAlpha = 0f; p.SpriteId = "flame"; p.SortingOrder = 20;
            p.StartColors = [new Color(1f, 0.6f, 0.15f), new Color(1f, 0.8f, 0.25f)];
        });
        look.FedFlames = Child("Fed Flames", 0, 0.2f).AddComponent<ParticleEmitter>(p =>
        {
            p.RateOverTime = 30; p.Lifetime = new FloatRange(0.5f, 0.9f); p.StartSpeed = new FloatRange(0.8f, 1.8f);
            p.Direction = 90; p.Spread = 30; p.SpawnRadius = 0.8f; p.StartSize = new FloatRange(0.4f, 0.75f);
            p.SizeOverLifeEnd = 0.2f; p.EndAlpha = 0f; p.SpriteId = "flame"; p.SortingOrder = 21; p.PlayOnAwake = false;
            p.StartColors = [new Color(0.95f, 0.35f, 0.1f), new Color(0.7f, 0.25f, 0.6f)];
        });
        look.Smoke = Child("Smoke", 0.5f, 1.3f).AddComponent<ParticleEmitter>(p =>
        {
            p.RateOverTime = 8; p.Lifetime = new FloatRange(1.4f, 2.2f); p.StartSpeed = new FloatRange(0.5f, 0.9f);
            p.Direction = 95; p.Spread = 14; p.SpawnRadius = 0.2f; p.StartSize = new FloatRange(0.4f, 0.6f);
            p.SizeOverLifeEnd = 2.4f; p.EndAlpha = 0f; p.SpriteId = "soft_dot"; p.SortingOrder = 3;
            p.StartColors = [new Color(0.35f, 0.33f, 0.4f, 0.55f)];
        });
        // The fire gauge above the roof: its fill shrinks toward its left end as the fire dies.
        Child("Gauge Back", 0, 1.55f).AddComponent<SpriteRenderer>(r => { r.SpriteId = "bar_back"; r.Size = new Vector2(1.7f, 0.34f); r.SortingOrder = 22; });
        look.Gauge = Child("Gauge", 0, 1.55f).AddComponent<SpriteRenderer>(r => { r.SpriteId = "bar_fill"; r.Size = new Vector2(1.56f, 0.22f); r.SortingOrder = 23; r.Color = new Color(1f, 0.42f, 0.18f); });
        look.PraiseAnchor = Child("Praise Anchor", 0, 2.3f);
    }
}
