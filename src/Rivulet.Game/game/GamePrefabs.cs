using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Content;
using Rivulet.Engine.Physics;

namespace Rivulet.Game;

/// <summary>The prefabs level files are built from. Each registers a builder by name.</summary>
public static class GamePrefabs
{
    private static int registered;

    public static void RegisterAll()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;

        Prefabs.Register("Sluvia.LevelMap", o => o.AddComponent<Sluvia.LevelMap>());
        Prefabs.Register("WaterRush.LevelMap", o => o.AddComponent<WaterRush.LevelMap>());
        Prefabs.Register("WaterPipe.LevelMap", o => o.AddComponent<WaterPipe.LevelMap>());
        Prefabs.Register("WaterDraw.LevelMap", o => o.AddComponent<WaterDraw.LevelMap>());
        Prefabs.Register("WaterFish.LevelMap", o => o.AddComponent<WaterFish.LevelMap>());

        // A block the player taps away.
        Prefabs.Register("TapBlock", o =>
        {
            o.Layer = GameLayers.Ground;
            o.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(3, 0.5f));
            o.AddComponent<TapToRemove>();
        });

        // A ball that rolls and falls.
        Prefabs.Register("Ball", o =>
        {
            o.Tag = "Ball";
            o.AddComponent<Rigidbody2D>(r => r.MaxSpeed = 20);
            o.AddComponent<CircleCollider2D>(c => { c.Radius = 0.4f; c.Bounciness = 0.2f; });
        });

        // A zone that wins the level when a ball lands in it.
        Prefabs.Register("Goal", o =>
        {
            o.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(2, 1); b.IsTrigger = true; });
            o.AddComponent<GoalZone>();
        });

        // Water sources: a stream of particles along the spawner's down direction.
        Prefabs.Register("Spawner.Auto", o => o.AddComponent<MyWater2D_Spawner_Auto>());
        Prefabs.Register("Spawner.Manual", o => o.AddComponent<MyWater2D_Spawner_Manual>());
        Prefabs.Register("Spawner.Draw", o => o.AddComponent<MyWater2D_Spawner_Draw>());

        // A solid block of ground: size it with BoxCollider2D.Size.
        Prefabs.Register("Ground", o =>
        {
            o.Layer = GameLayers.Ground;
            o.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(4, 1));
        });
    }
}

/// <summary>Physics layers the game names.</summary>
public static class GameLayers
{
    public const int Water = 4;
    public const int Ground = 8;
}
