using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Content;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Flow;

/// <summary>The prefabs level files are built from. Each registers a builder by name.</summary>
public static class GamePrefabs
{
    private static int _registered;

    public static void RegisterAll()
    {
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;

        // The root of a level: "SluviaLevel" counts tanks; "Level" serves the modes with no rules of their own yet.
        Prefabs.Register("SluviaLevel", o => o.AddComponent<SluviaLevel>());
        Prefabs.Register("Level", o => o.AddComponent<Level>());
        Prefabs.Register("PipeLevel", o => o.AddComponent<Rivulet.Game.Modes.WaterPipe.PipeLevel>());

        // A block the player taps away.
        Prefabs.Register("TapBlock", o =>
        {
            o.Layer = GameLayers.Ground;
            o.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(3, 0.5f));
            o.AddComponent<SpriteRenderer>(r => { r.SpriteId = "wood"; r.SortingOrder = 10; });
            o.AddComponent<BoxArt>();
            o.AddComponent<TapToRemove>();
        });

        // A ball that rolls and falls.
        Prefabs.Register("Ball", o =>
        {
            o.Tag = "Ball";
            o.AddComponent<Rigidbody2D>(r => r.MaxSpeed = 20);
            o.AddComponent<CircleCollider2D>(c => { c.Radius = 0.4f; c.Bounciness = 0.2f; });
            o.AddComponent<SpriteRenderer>(r => { r.SpriteId = "circle"; r.Color = new Color(1f, 0.45f, 0.45f); r.Size = new Vector2(0.8f, 0.8f); r.SortingOrder = 8; });
        });

        Prefabs.Register("Tank", BuildTank);
        Prefabs.Register("MovableTank", o =>
        {
            // A tank on a track: a kinematic body pushed along by the finger through its handle.
            BuildTank(o);
            o.GetComponent<Tank>()!.IsTankMove = true;
            o.AddComponent<Rigidbody2D>(r => r.BodyType = RigidbodyType2D.Kinematic);
            var move = o.AddComponent<MovableTank>();
            var handle = PinHandle(o, new Vector2(2.6f, 3f), new Vector2(0, 0.3f), out _);
            handle.Pressed.AddListener(move.OnPress);
            handle.Released.AddListener(move.OnRelease);
            // Its track under it, laid from end to end when it starts; the arrows on its foot travel with it.
            var track = o.Scene.CreateObject("Track", o);
            track.Transform.LocalPosition = new Vector3(0, -1.25f, 0);
            move.TrackLine = Track(track);
            var grip = o.Scene.CreateObject("Grip", o);
            grip.Transform.LocalPosition = new Vector3(0, -1.25f, 0);
            grip.AddComponent<SpriteRenderer>(r => { r.SpriteId = "grip_arrows"; r.Size = new Vector2(1f, 0.38f); r.SortingOrder = 13; });
        });
        Prefabs.Register("PullPin", BuildPullPin);
        Prefabs.Register("SlidingBolt", BuildBolt);
        Prefabs.Register("TrackPin", BuildTrackPin);
        RegisterHazards();
        RegisterMechanisms();
        Rivulet.Game.Modes.WaterPipe.PipePrefabs.Register();
        WaterFishPrefabs.Register();
        WaterRushPrefabs.Register();
        WaterDrawPrefabs.Register();

        // Destructible sand: set SandBody.Size (world units); digging and mines carve it.
        Prefabs.Register("Sand", o => { o.Layer = GameLayers.Ground; o.AddComponent<Rivulet.Engine.Sand.SandBody>(); });

        // The tutorial hand; point the level map's "tutorial" at it and set "isTutorial".
        Prefabs.Register("HintHand", o =>
        {
            o.AddComponent<SpriteRenderer>(r => { r.SpriteId = "hand"; r.Size = new Vector2(1.1f, 1.1f); r.SortingOrder = 70; });
            o.AddComponent<HintHand>();
        });

        // A zone that wins the level when a ball lands in it.
        Prefabs.Register("GoalZone", o =>
        {
            o.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(2, 1); b.IsTrigger = true; });
            o.AddComponent<GoalZone>();
        });

        // Water sources: a stream of particles along the spawner's down direction.
        Prefabs.Register("AutoSpawner", o => o.AddComponent<AutoSpawner>());
        Prefabs.Register("TapSpawner", o => o.AddComponent<TapSpawner>());
        Prefabs.Register("DrawSpawner", o => o.AddComponent<DrawSpawner>());

        // A solid block of ground: size it with BoxCollider2D.Size.
        Prefabs.Register("Ground", o =>
        {
            o.Layer = GameLayers.Ground;
            o.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(4, 1));
            o.AddComponent<SpriteRenderer>(r => { r.SpriteId = "wall"; r.SortingOrder = 4; }); // the host makes it of the level's ground
            o.AddComponent<BoxArt>();
        });
    }

    private static void RegisterHazards()
    {
        // A fire clean water puts out (requireWaterCount drops); black water feeds it.
        Prefabs.Register("FireHazard", o =>
        {
            o.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(1.2f, 1.2f); b.IsTrigger = true; });
            var flames = o.AddComponent<ParticleEmitter>(p =>
            {
                p.RateOverTime = 28; p.Lifetime = new FloatRange(0.45f, 0.8f); p.StartSpeed = new FloatRange(0.6f, 1.4f);
                p.Direction = 90; p.Spread = 18; p.SpawnRadius = 0.35f; p.StartSize = new FloatRange(0.35f, 0.6f);
                p.SizeOverLifeEnd = 0.2f; p.EndAlpha = 0f; p.SpriteId = "flame"; p.SortingOrder = 20;
                p.StartColors = [new Color(1f, 0.6f, 0.15f)];
            });
            o.AddComponent<SpriteRenderer>(r => { r.SpriteId = "flame"; r.Size = new Vector2(0.9f, 1.1f); r.SortingOrder = 19; });
            o.AddComponent<FireHazard>(f => f.FireParticles = flames);
        });

        // A grinder that eats every drop.
        Prefabs.Register("FanZone", o =>
        {
            o.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(1.4f, 1.4f); b.IsTrigger = true; });
            o.AddComponent<SpriteRenderer>(r => { r.SpriteId = "fan_housing"; r.Size = new Vector2(1.5f, 1.5f); r.SortingOrder = 8; });
            var blades = o.Scene.CreateObject("Gfx", o); // only the blades turn; the catch area and the housing stay put
            blades.AddComponent<SpriteRenderer>(r => { r.SpriteId = "fan_blades"; r.Size = new Vector2(1.3f, 1.3f); r.SortingOrder = 9; });
            blades.AddComponent<Spin>(s => s.Speed = -540);
            o.AddComponent<FanZone>();
        });

        // A laser along its right axis; the timed one cycles on and off.
        Prefabs.Register("Laser", o => BuildLaser(o, timed: false));
        Prefabs.Register("TimedLaser", o => BuildLaser(o, timed: true));

        // A mine set off by any drop or a laser.
        Prefabs.Register("Mine", o =>
        {
            o.Tag = Laser.MineTag;
            o.Layer = GameLayers.Ground;
            o.AddComponent<CircleCollider2D>(c => c.Radius = 0.45f);
            var gfx = o.Scene.CreateObject("Gfx", o);
            gfx.AddComponent<SpriteRenderer>(r => { r.SpriteId = "bomb"; r.Size = new Vector2(1f, 1f); r.SortingOrder = 11; });
            var fuse = o.Scene.CreateObject("Fuse Light", gfx); // blinks at the fuse: it is live
            fuse.Transform.LocalPosition = new Vector3(0.33f, 0.38f, 0);
            fuse.AddComponent<SpriteRenderer>(r => { r.SpriteId = "soft_dot"; r.Color = new Color(1f, 0.3f, 0.2f, 0.9f); r.Size = new Vector2(0.5f, 0.5f); r.SortingOrder = 12; });
            fuse.AddComponent<Throb>(t => { t.Amount = 0.45f; t.Period = 0.7f; });
            var sensor = o.Scene.CreateObject("Sensor", o);
            sensor.AddComponent<CircleCollider2D>(c => { c.Radius = 0.6f; c.IsTrigger = true; });
            var mine = sensor.AddComponent<Mine>();
            mine.Art = gfx.Transform;
            mine.MineBody = o;
        });

        // The edge of the play area: what falls out is lost.
        Prefabs.Register("OutOfBounds", o =>
        {
            o.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(20, 1); b.IsTrigger = true; });
            o.AddComponent<SpriteRenderer>(r => { r.SpriteId = "hazard"; r.Color = Color.White.WithAlpha(0.9f); r.SortingOrder = 3; }); // warning stripes over the way out
            o.AddComponent<BoxArt>();
            o.AddComponent<OutOfBounds>();
        });

        // A steel plate acid eats away.
        Prefabs.Register("SteelBlock", o =>
        {
            o.Layer = GameLayers.Ground;
            o.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(2.4f, 0.4f));
            var art = o.AddComponent<SpriteRenderer>(r => { r.SpriteId = "metal"; r.Color = new Color(0.72f, 0.76f, 0.82f); r.SortingOrder = 6; });
            o.AddComponent<BoxArt>();
            o.AddComponent<SteelBlock>(s => s.SteelSprite = art);
        });

        // A chest key for clean water to collect.
        Prefabs.Register("ChestKey", o =>
        {
            o.AddComponent<CircleCollider2D>(c => { c.Radius = 0.4f; c.IsTrigger = true; });
            o.AddComponent<SpriteRenderer>(r => { r.SpriteId = "key"; r.Size = new Vector2(0.8f, 0.8f); r.SortingOrder = 12; });
            o.AddComponent<ChestKey>();
        });
    }

    private static void RegisterMechanisms()
    {
        // A button any drop presses; set Button.Target to the door (by name), or bind its Pressed event.
        Prefabs.Register("Button", o =>
        {
            o.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(1.2f, 0.5f); b.IsTrigger = true; });
            var cap = o.Scene.CreateObject("Art", o); // its own object, so a press can sink it onto the base
            var art = cap.AddComponent<SpriteRenderer>(r => { r.SpriteId = "button_red"; r.Size = new Vector2(1.1f, 0.4f); r.SortingOrder = 8; });
            var plate = o.Scene.CreateObject("Base", o);
            plate.Layer = GameLayers.Ground;
            plate.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
            plate.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(1.4f, 0.2f));
            plate.AddComponent<SpriteRenderer>(r => { r.SpriteId = "metal"; r.Size = new Vector2(1.4f, 0.2f); r.SortingOrder = 8; });
            o.AddComponent<Button>(b => b.ButtonSprite = art);
        });

        // A door that slides Door.Travel away when its button is pressed.
        Prefabs.Register("Door", o => { Solid(o, new Vector2(0.4f, 2.4f), "wood", Color.White); o.AddComponent<Rigidbody2D>(r => r.BodyType = RigidbodyType2D.Kinematic); o.AddComponent<Door>(); });

        // A block patrolling to PatrolBlock.Offset and back.
        Prefabs.Register("PatrolBlock", o => { Solid(o, new Vector2(1.6f, 0.4f), "metal", new Color(0.8f, 0.88f, 1f)); o.AddComponent<PatrolBlock>(); });

        // A turnstile the player holds to turn.
        Prefabs.Register("Turnstile", o =>
        {
            o.AddComponent<Rigidbody2D>(r => r.BodyType = RigidbodyType2D.Kinematic);
            Solid(o, new Vector2(3f, 0.35f), "bolt", new Color(0.82f, 0.74f, 1f));
            Glint(o);
            var hub = o.Scene.CreateObject("Hub", o); // the pivot it turns on, and where to hold it
            hub.AddComponent<SpriteRenderer>(r => { r.SpriteId = "hub"; r.Size = new Vector2(0.7f, 0.7f); r.SortingOrder = 7; });
            var turn = o.AddComponent<Turnstile>(r => r.RotateSpeed = 90f);
            var handle = PinHandle(o, new Vector2(3f, 1f), Vector2.Zero, out _);
            handle.Pressed.AddListener(turn.OnPress);
            handle.Released.AddListener(turn.OnRelease);
        });

        // A block dragged along a rail RailBlock.Rail long.
        Prefabs.Register("RailBlock", o =>
        {
            o.AddComponent<Rigidbody2D>(r => r.BodyType = RigidbodyType2D.Kinematic);
            Solid(o, new Vector2(1.6f, 0.5f), "metal", new Color(0.78f, 1f, 0.84f));
            Glint(o);
            var grip = o.Scene.CreateObject("Grip", o);
            grip.AddComponent<SpriteRenderer>(r => { r.SpriteId = "grip_arrows"; r.Color = Color.White.WithAlpha(0.9f); r.Size = new Vector2(0.9f, 0.34f); r.SortingOrder = 7; });
            var line = Track(o.Scene.CreateObject("Rail", o));
            var move = o.AddComponent<RailBlock>(m => m.RailLine = line);
            var handle = PinHandle(o, new Vector2(2f, 1.2f), Vector2.Zero, out _);
            handle.Pressed.AddListener(move.OnPress);
            handle.Released.AddListener(move.OnRelease);
        });

        // One of a pair of portals: set Portal.Partner to the other one.
        Prefabs.Register("Portal", o =>
        {
            o.AddComponent<CircleCollider2D>(c => { c.Radius = 0.45f; c.IsTrigger = true; });
            // Only the ring turns: the portal itself keeps the rotation the level gives it, which aims its exit.
            var ring = o.Scene.CreateObject("Gfx", o);
            ring.AddComponent<SpriteRenderer>(r => { r.SpriteId = "portal"; r.Size = new Vector2(1.1f, 1.1f); r.SortingOrder = 7; });
            ring.AddComponent<Spin>(s => s.Speed = 120);
            o.AddComponent<Portal>();
        });

        // A colour changer water passes through.
        Prefabs.Register("Transformer", o =>
        {
            o.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(1.6f, 0.6f); b.IsTrigger = true; });
            var art = o.AddComponent<SpriteRenderer>(r => { r.SpriteId = "rounded"; r.Size = new Vector2(1.6f, 0.6f); r.SortingOrder = 7; });
            o.AddComponent<Transformer>(t => t.OutSprite = art);
        });

        // Ground that falls once the player has drawn (WaterDraw).
        Prefabs.Register("MovingGround", o => { o.AddComponent<Rigidbody2D>(); Solid(o, new Vector2(2f, 0.4f), "dirt", Color.White); o.AddComponent<MovingGround>(); });
    }

    /// <summary>A solid block on the ground layer with a drawing of the same size.</summary>
    private static void Solid(SceneObject o, Vector2 size, string sprite, Color color)
    {
        o.Layer = GameLayers.Ground;
        o.AddComponent<BoxCollider2D>(b => b.Size = size);
        o.AddComponent<SpriteRenderer>(r => { r.SpriteId = sprite; r.Color = color; r.Size = size; r.SortingOrder = 6; });
        o.AddComponent<BoxArt>();
    }

    private static void BuildLaser(SceneObject o, bool timed)
    {
        o.AddComponent<SpriteRenderer>(r => { r.SpriteId = "laser"; r.Size = new Vector2(0.8f, 0.6f); r.SortingOrder = 12; });
        // The lens glows and throbs, so the emitter reads as live even between beams.
        var glow = o.Scene.CreateObject("Glow", o);
        glow.Transform.LocalPosition = new Vector3(0.33f, 0, 0);
        glow.AddComponent<SpriteRenderer>(r => { r.SpriteId = "soft_dot"; r.Color = new Color(1f, 0.25f, 0.3f, 0.8f); r.Size = new Vector2(0.7f, 0.7f); r.SortingOrder = 13; });
        glow.AddComponent<Throb>();
        var beam = o.Scene.CreateObject("Beam", o);
        var line = beam.AddComponent<LineRenderer>(l =>
        {
            l.StartWidth = l.EndWidth = 0.09f; l.StartColor = new Color(1f, 0.9f, 0.92f); l.EndColor = new Color(1f, 0.75f, 0.8f, 0.9f); l.SortingOrder = 18;
            l.GlowWidth = 0.42f; l.GlowColor = new Color(1f, 0.15f, 0.25f, 0.55f);
        });
        var sparks = o.Scene.CreateObject("Sparks", o).AddComponent<ParticleEmitter>(p =>
        {
            p.PlayOnAwake = false; p.RateOverTime = 30; p.Lifetime = new FloatRange(0.2f, 0.35f); p.StartSpeed = new FloatRange(1f, 2.5f);
            p.Spread = 180; p.StartSize = new FloatRange(0.08f, 0.14f); p.EndAlpha = 0; p.StartColors = [new Color(1f, 0.8f, 0.4f)]; p.SortingOrder = 19;
        });
        if (!timed) { o.AddComponent<Laser>(l => { l.Beam = line; l.LaserInteractionPS = sparks; }); return; }
        var charge = o.Scene.CreateObject("Charge", o).AddComponent<ParticleEmitter>(p =>
        {
            p.PlayOnAwake = false; p.RateOverTime = 20; p.Lifetime = new FloatRange(0.3f, 0.5f); p.StartSpeed = new FloatRange(-1f, -0.5f);
            p.Spread = 180; p.SpawnRadius = 0.5f; p.StartSize = new FloatRange(0.06f, 0.1f); p.StartColors = [new Color(1f, 0.3f, 0.4f)]; p.SortingOrder = 19;
        });
        o.AddComponent<TimedLaser>(l => { l.Beam = line; l.LaserInteractionPS = sparks; l.LaserChargeParticles = charge; });
    }

    /// <summary>A track a piece runs along, drawn in world space (its piece lays it out when it starts): a light rail in a dark groove.</summary>
    private static LineRenderer Track(SceneObject o)
        => o.AddComponent<LineRenderer>(l =>
        {
            l.UseWorldSpace = true; l.StartWidth = l.EndWidth = 0.09f; l.StartColor = l.EndColor = new Color(0.86f, 0.89f, 0.96f, 0.95f);
            l.OutlineWidth = 0.1f; l.OutlineColor = new Color(0.17f, 0.2f, 0.33f, 0.75f); l.SortingOrder = 2;
        });

    /// <summary>A glint that now and then runs along <paramref name="gfx"/>'s drawing while its piece can move.</summary>
    private static void Glint(SceneObject gfx)
    {
        var glint = gfx.Scene.CreateObject("Glint", gfx);
        glint.AddComponent<SpriteRenderer>(r => { r.SpriteId = "sparkle"; r.Size = new Vector2(0.38f, 0.38f); r.SortingOrder = 12; r.Visible = false; });
        glint.AddComponent<Glint>();
    }

    /// <summary>The knob to take hold of a sliding piece by, in the middle of its drawing.</summary>
    private static void Knob(SceneObject gfx)
        => gfx.Scene.CreateObject("Knob", gfx).AddComponent<SpriteRenderer>(r => { r.SpriteId = "knob"; r.Size = new Vector2(0.42f, 0.42f); r.SortingOrder = 11; });

    /// <summary>The solid bar of a pin: blocks water, and other pins' tips know it by its tag.</summary>
    private static BoxCollider2D PinBody(SceneObject o, Vector2 size)
    {
        var body = o.Scene.CreateObject("Body", o);
        body.Tag = PinTip.PinBodyTag;
        body.Layer = GameLayers.Ground;
        return body.AddComponent<BoxCollider2D>(b => b.Size = size);
    }

    /// <summary>The touch area of a piece: a trigger on the handle layer that the finger router finds.</summary>
    private static PinHandle PinHandle(SceneObject o, Vector2 size, Vector2 offset, out BoxCollider2D collider)
    {
        var handleObj = o.Scene.CreateObject("Handle", o);
        handleObj.Layer = GameLayers.Handle;
        collider = handleObj.AddComponent<BoxCollider2D>(b => { b.Size = size; b.Offset = offset; b.IsTrigger = true; });
        return handleObj.AddComponent<PinHandle>();
    }

    /// <summary>A pull-out pin along its local y axis, pulled towards local down (the ring end). Set
    /// <c>PullPin.Length</c>; turn it with the object's rotation (−90 pulls left, 90 pulls right).</summary>
    private static void BuildPullPin(SceneObject o)
    {
        var scene = o.Scene;
        var key = o.AddComponent<PullPin>();
        var gfx = scene.CreateObject("Gfx", o);
        gfx.Transform.LocalRotation = 90; // the drawing lies along x with its ring on the left
        gfx.AddComponent<SpriteRenderer>(r => { r.SpriteId = "pin_rod"; r.SortingOrder = 10; });
        Glint(gfx);
        var ring = scene.CreateObject("Ring", gfx);
        ring.AddComponent<SpriteRenderer>(r => { r.SpriteId = "pin_ring"; r.Size = new Vector2(0.9f, 0.9f); r.SortingOrder = 11; });
        key.Art = gfx.Transform;
        key.RingArt = ring.Transform;
        key.BodyCollider = PinBody(o, Vector2.One);
        var handle = PinHandle(o, Vector2.One, Vector2.Zero, out var handleCollider);
        key.HandleCollider = handleCollider;
        handle.Pressed.AddListener(key.OnPress);
        handle.Released.AddListener(key.OnRelease);
        var tip = scene.CreateObject("Tip", o);
        key.Head = tip.AddComponent<PinTip>(h => { h.Pin = key; h.OwnBody = key.BodyCollider; });
    }

    /// <summary>A pin riding a track: set <c>TrackPin.Track</c> (world points) and <c>CurrentPos</c>, and
    /// place the object on that point. It lies along its local x; drag it along the track.</summary>
    private static void BuildTrackPin(SceneObject o)
    {
        var scene = o.Scene;
        o.AddComponent<Rigidbody2D>(r => r.BodyType = RigidbodyType2D.Kinematic);
        var pin = o.AddComponent<TrackPin>(k => k.MoveSpeed = 12f);
        var gfx = scene.CreateObject("Gfx", o);
        gfx.AddComponent<SpriteRenderer>(r => { r.SpriteId = "bolt"; r.Size = new Vector2(2.3f, 0.48f); r.SortingOrder = 10; });
        Glint(gfx);
        Knob(gfx);
        pin.Art = gfx.Transform;
        PinBody(o, new Vector2(2.2f, 0.36f));
        var handle = PinHandle(o, new Vector2(2.6f, 1.1f), Vector2.Zero, out _);
        handle.Pressed.AddListener(pin.OnPress);
        handle.Released.AddListener(pin.OnRelease);
        pin.Line = Track(scene.CreateObject("Track", o));
    }

    /// <summary>A bolt: a short bar along its local x that slides along its local y between its rest
    /// position (top end) and <c>SlidingBolt.Travel</c> below; drag it or tap it.</summary>
    private static void BuildBolt(SceneObject o)
    {
        var scene = o.Scene;
        var bolt = o.AddComponent<SlidingBolt>();
        var gfx = scene.CreateObject("Gfx", o);
        gfx.AddComponent<SpriteRenderer>(r => { r.SpriteId = "bolt"; r.Size = new Vector2(2.45f, 0.56f); r.SortingOrder = 10; });
        Glint(gfx);
        Knob(gfx);
        bolt.Art = gfx.Transform;
        bolt.SlotLine = Track(scene.CreateObject("Slot", o));
        bolt.BodyCollider = PinBody(o, new Vector2(2.4f, 0.42f));
        var handle = PinHandle(o, new Vector2(2.6f, 1f), Vector2.Zero, out var handleCollider);
        bolt.HandleCollider = handleCollider;
        handle.Pressed.AddListener(bolt.OnPress);
        handle.Dragged.AddListener(bolt.OnDrag);
        handle.Released.AddListener(bolt.OnRelease);
    }

    /// <summary>A glass pot two units wide: a trigger mouth that counts the water, walls, the rising pot
    /// water, the percentage badge, the character beside it, a fish, a duck and three decorations.</summary>
    internal static void BuildTank(SceneObject o)
    {
        var scene = o.Scene;
        o.AddComponent<Tank>();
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
        Wall("Left Wall", -1.05f, 0, 0.2f, 2.1f);
        Wall("Right Wall", 1.05f, 0, 0.2f, 2.1f);
        Wall("Bottom", 0, -1.05f, 2.2f, 0.2f);
        tank.PotWater = Child("Pot Water", 0, -tank.PotWaterHeight * tank.PotScale * 0.5f)
            .AddComponent<LiquidFill>(w => { w.Width = 1.85f; w.CornerRadius = 0.2f; w.SortingOrder = 6; });
        var surface = Child("Pot Surface", 0, 0);
        surface.Layer = GameLayers.Ground;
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
        tank.Decors[0] = Decor("Bamboo", 1.5f, -0.25f, "bamboo", new Vector2(0.5f, 1.75f));
        tank.Decors[1] = Decor("Umbrella", 1.55f, -0.45f, "umbrella", new Vector2(0.9f, 1.15f));
        tank.Decors[2] = Decor("Sun", 1.6f, 1.6f, "sun", new Vector2(0.8f, 0.8f));
        tank.EffectAnchor = Child("Effect Anchor", 0, 2.25f).Transform; // praise pops up clear of the percentage badge

        SceneObject Decor(string name, float x, float y, string sprite, Vector2 size)
        {
            var d = Child(name, x, y);
            d.AddComponent<SpriteRenderer>(r => { r.SpriteId = sprite; r.Size = size; r.SortingOrder = 3; });
            d.SetActive(false);
            return d;
        }
    }
}

/// <summary>Physics layers the game names.</summary>
public static class GameLayers
{
    public const int Water = 4;
    public const int Ground = 8;
    /// <summary>Touch handles of pins: found by queries, touching nothing.</summary>
    public const int Handle = 9;

    public static void Configure(Rivulet.Engine.Physics.PhysicsLayers layers)
    {
        layers.SetName(Ground, "Ground");
        layers.SetName(Handle, "Handle");
        for (int i = 0; i < Rivulet.Engine.Physics.PhysicsLayers.Count; i++) layers.SetCollision(Handle, i, false);
    }
}
