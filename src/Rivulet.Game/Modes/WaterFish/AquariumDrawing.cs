using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Modes.WaterFish;

/// <summary>
/// The glass, water, sand and frame of an aquarium and its construction pieces, made from the aquarium's
/// fields when the column sets it up. Drawing orders inside an aquarium: water 1–2, decor 3–9, fish and
/// crabs 10–40, glass 44, frame 46–47, pieces 50–52.
/// </summary>
public static class AquariumDrawing
{
    public static void Make(Aquarium a)
    {
        if (a.SceneObject.Find("Glass") != null) return;
        var g = a.GlassSize;
        var locked = Color.FromBytes(0x9A, 0xA8, 0xBC);
        Sprite(a.SceneObject, "Shadow", "shadow", new Vector2(0, -g.Y * 0.5f - 0.55f), new Vector2(g.X + 1.6f, 1.1f), Color.White, 0);
        Sprite(a.SceneObject, "Water", "aqua_water", Vector2.Zero, g, locked, 1);
        Sprite(a.SceneObject, "Sand", "aqua_sand", new Vector2(0, -g.Y * 0.5f + 0.65f), new Vector2(g.X - 0.2f, 1.5f), Mix(a.SandColor, locked, 0.6f), 3);

        // What shows once it is built: the live water colour and its light.
        var inside = a.SceneObject.Scene.CreateObject("Inside", a.SceneObject);
        Sprite(inside, "Live Water", "aqua_water", Vector2.Zero, g, a.WaterTop, 1);
        Sprite(inside, "Deep", "aqua_deep", new Vector2(0, -g.Y * 0.15f), new Vector2(g.X, g.Y * 0.7f), a.WaterBottom, 2);
        Sprite(inside, "Rays", "aqua_rays", new Vector2(0, g.Y * 0.1f), new Vector2(g.X * 0.9f, g.Y * 0.8f), Color.White.WithAlpha(0.5f), 2);
        Sprite(inside, "Live Sand", "aqua_sand", new Vector2(0, -g.Y * 0.5f + 0.65f), new Vector2(g.X - 0.2f, 1.5f), a.SandColor, 3);
        inside.AddComponent<BubbleStream>(b => { b.Area = g; });
        a.Inside = inside;
        a.SceneObject.AddComponent<AquariumCues>().Attach(a);

        Sprite(a.SceneObject, "Glass", "aqua_glass", Vector2.Zero, g + new Vector2(0.1f, 0.1f), Color.White, 44);
        Sprite(a.SceneObject, "Rim", "aqua_rim", new Vector2(0, g.Y * 0.5f + 0.1f), new Vector2(g.X + 0.5f, 0.42f), a.FrameColor, 46);
        Sprite(a.SceneObject, "Base", "aqua_base", new Vector2(0, -g.Y * 0.5f - 0.2f), new Vector2(g.X + 0.8f, 0.75f), a.FrameColor, 47);

        // The pieces: boards side by side over the front, each with its padlock; the first paid goes first.
        var pieces = a.SceneObject.Scene.CreateObject("Pieces", a.SceneObject);
        float w = g.X / a.PieceCount;
        for (int i = 0; i < a.PieceCount; i++)
        {
            var o = a.SceneObject.Scene.CreateObject($"Piece {i + 1}", pieces);
            o.Transform.LocalPosition = new Vector3(-g.X * 0.5f + w * (i + 0.5f), 0, 0);
            var board = o.AddComponent<SpriteRenderer>(r => { r.SpriteId = "aqua_boards"; r.Size = new Vector2(w + 0.06f, g.Y + 0.1f); r.SortingOrder = 50; });
            var lockObject = a.SceneObject.Scene.CreateObject("Padlock", o);
            lockObject.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
            var padlock = lockObject.AddComponent<SpriteRenderer>(r => { r.SpriteId = "lock"; r.Size = new Vector2(1.3f, 1.3f); r.SortingOrder = 52; });
            int side = i < (a.PieceCount - 1) / 2f ? -1 : 1;
            o.AddComponent<BuildPiece>(p => { p.Board = board; p.Padlock = padlock; p.FlySide = side; });
        }
    }

    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A);

    private static SpriteRenderer Sprite(SceneObject parent, string name, string sprite, Vector2 at, Vector2 size, Color color, int order)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        return o.AddComponent<SpriteRenderer>(r => { r.SpriteId = sprite; r.Size = size; r.Color = color; r.SortingOrder = order; });
    }
}

/// <summary>What an aquarium's moments sound and look like: a knock for each board paid, fireworks and a
/// fanfare when it opens.</summary>
public sealed class AquariumCues : GameComponent
{
    private Aquarium? _aquarium;

    public void Attach(Aquarium aquarium)
    {
        _aquarium = aquarium;
        aquarium.PiecePaid += OnPiecePaid;
        aquarium.Opened += OnOpened;
    }

    private void OnPiecePaid(int paid)
    {
        if (_aquarium != null && paid < _aquarium.Pieces.Count) Game.Sounds?.Play(Cue.AquariumBuild);
    }

    private void OnOpened()
    {
        Game.Fireworks?.PlayWin();
        Game.Sounds?.Play(Cue.AquariumOpen);
    }

    protected override void OnDestroy()
    {
        if (_aquarium != null) { _aquarium.PiecePaid -= OnPiecePaid; _aquarium.Opened -= OnOpened; }
        base.OnDestroy();
    }
}

/// <summary>Decor of an aquarium (plants, rocks, a castle): in its colours once the aquarium is built, a dim
/// shape in the empty glass before (a glimpse of what the boards hide); a plant sways.</summary>
public sealed class Decor : GameComponent
{
    /// <summary>Sway to either side (degrees) and the seconds of one sway; 0 stands still.</summary>
    public float SwayDegrees;
    public float SwaySeconds = 3f;
    /// <summary>The colour of its shape in an aquarium not built yet.</summary>
    public static readonly Color Unbuilt = new(0.52f, 0.58f, 0.68f, 0.75f);
    private float _phase = -1;
    private Vector3 _home;
    private Color? _own;

    /// <summary>In its own colours (built) or as a dim shape (not yet), standing still until built.</summary>
    public void SetBuilt(bool built)
    {
        if (GetComponent<SpriteRenderer>() is not { } sprite) return;
        _own ??= sprite.Color;
        sprite.Color = built ? _own.Value : Unbuilt;
        Enabled = built;
    }

    protected override void Update()
    {
        if (SwayDegrees <= 0) return;
        if (_phase < 0)
        {
            _home = Transform.LocalPosition;
            _phase = MathF.Abs(_home.X * 0.37f + _home.Y * 0.11f) % 1f;
        }
        _phase += Time.DeltaTime / Math.Max(0.1f, SwaySeconds);
        // Rooted: it turns about the middle of its foot, not its centre.
        float half = (GetComponent<SpriteRenderer>()?.Size.Y ?? 0) * 0.5f;
        float angle = SwayDegrees * MathF.Sin(_phase * MathF.PI * 2f);
        var up = MathUtil.Rotate(new Vector2(0, half), angle);
        Transform.LocalPosition = _home + new Vector3(up.X, up.Y - half, 0);
        Transform.LocalRotation = angle;
    }
}

/// <summary>A few bubbles rising through a built aquarium, from the sand to the surface, round and round.</summary>
public sealed class BubbleStream : GameComponent
{
    public Vector2 Area = new(12, 7);
    public int Count = 7;
    private readonly List<(Transform Bubble, float Speed, float Phase)> _bubbles = new();

    protected override void Start()
    {
        var random = new GameRandom((int)(Transform.Position.Y * 100));
        float x = random.Range(-Area.X * 0.35f, Area.X * 0.35f);
        for (int i = 0; i < Count; i++)
        {
            var o = Scene.CreateObject("Bubble", SceneObject);
            float size = random.Range(0.12f, 0.3f);
            o.AddComponent<SpriteRenderer>(r => { r.SpriteId = "bubble"; r.Size = new Vector2(size, size); r.SortingOrder = 9; r.Color = Color.White.WithAlpha(0.8f); });
            if (i == Count / 2) x = random.Range(-Area.X * 0.35f, Area.X * 0.35f);
            o.Transform.LocalPosition = new Vector3(x + random.Range(-0.3f, 0.3f), -Area.Y * 0.5f + Area.Y * random.Value, 0);
            _bubbles.Add((o.Transform, random.Range(0.8f, 1.5f), random.Range(0f, 6f)));
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime, bottom = -Area.Y * 0.5f + 1.2f, top = Area.Y * 0.5f - 0.3f;
        for (int i = 0; i < _bubbles.Count; i++)
        {
            var (t, speed, phase) = _bubbles[i];
            var p = t.LocalPosition;
            p.Y += speed * dt;
            phase += dt * 3f;
            p.X += MathF.Sin(phase) * 0.25f * dt;
            if (p.Y > top) p.Y = bottom;
            t.LocalPosition = p;
            _bubbles[i] = (t, speed, phase);
        }
    }
}
