using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Content;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Modes.Sluvia;

/// <summary>The prefabs only Sluvia levels use: the level root that counts its tanks, and the tank on a track.</summary>
public static class SluviaPrefabs
{
    public static void Register()
    {
        Prefabs.Register("SluviaLevel", o => o.AddComponent<SluviaLevel>());
        Prefabs.Register("MovableTank", o =>
        {
            // A tank on a track: a kinematic body pushed along by the finger through its handle.
            TankPrefab.Build(o);
            o.GetComponent<Tank>()!.IsTankMove = true;
            o.AddComponent<Rigidbody2D>(r => r.BodyType = RigidbodyType2D.Kinematic);
            var move = o.AddComponent<MovableTank>();
            var handle = GamePrefabs.PinHandle(o, new Vector2(2.6f, 3f), new Vector2(0, 0.3f), out _);
            handle.Pressed.AddListener(move.OnPress);
            handle.Released.AddListener(move.OnRelease);
            // Its track under it, laid from end to end when it starts; the arrows on its foot travel with it.
            var track = o.Scene.CreateObject("Track", o);
            track.Transform.LocalPosition = new Vector3(0, -1.25f, 0);
            move.TrackLine = GamePrefabs.Track(track);
            var grip = o.Scene.CreateObject("Grip", o);
            grip.Transform.LocalPosition = new Vector3(0, -1.25f, 0);
            grip.AddComponent<SpriteRenderer>(r => { r.SpriteId = "grip_arrows"; r.Size = new Vector2(1f, 0.38f); r.SortingOrder = 13; });
        });
    }
}
