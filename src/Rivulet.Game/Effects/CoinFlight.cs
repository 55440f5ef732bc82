using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.Effects;

/// <summary>
/// Coins earned fly to the header counter instead of the number jumping: a handful of coin pictures,
/// launched one after another along curved paths, each adding its share to the shown balance as it lands;
/// the last one settles it on the true balance. Everything runs on real time, so pausing does not stop it.
/// </summary>
public sealed class CoinFlight : GameComponent
{
    /// <summary>Coins per flight, the wait before the first and the spread of the gaps between them.</summary>
    public int Count = 8;
    public float FirstDelay = 0.3f, GapMin = 0.05f, GapMax = 0.1f;
    /// <summary>Curve speed at launch and its growth per second (about 2 s a coin).</summary>
    public float StartSpeed = 0.3f, Acceleration = 0.2f;
    /// <summary>Where coins start when no place is given: the middle of the screen, a little low.</summary>
    public Vector2 DefaultStart = new(540, 860);

    /// <summary>Flights launched and coins landed (what tests look at).</summary>
    public int Flights, Landed;

    private readonly List<Coin> _coins = new();
    // Its own randomness: how coins fly must not shift the game's (level replays stay the same).
    private readonly GameRandom _random = new(7);

    private sealed class Coin
    {
        public UIImage Image = null!;
        public UIRect Rect = null!;
        public Vector2 From, Via, To;
        public float T, Speed;
        public int Value;
        public bool Last, Flying;
        public float LaunchAt;
    }

    /// <summary>Splits <paramref name="amount"/> over the coins and launches them from <paramref name="from"/> (world), or the default start.</summary>
    public void Fly(int amount, Vector3? from)
        => Launch(amount, from is { } world && Scene.MainCamera is { } cam ? WorldToCanvas(cam, world) : DefaultStart);

    /// <summary>The same from a place of the interface (canvas units), e.g. the chest or gift that paid.</summary>
    public void FlyFromCanvas(int amount, Vector2 canvasFrom) => Launch(amount, canvasFrom);

    private void Launch(int amount, Vector2 start)
    {
        if (Count <= 0) return;
        Flights++;
        var random = _random;
        int value = amount / Count;
        float fraction = (float)amount / Count - value, carry = 0;
        float at = FirstDelay;
        for (int i = 0; i < Count; i++)
        {
            var coin = FreeCoin();
            carry += fraction;
            coin.Value = value + (int)carry;
            if (carry >= 1) carry -= 1;
            coin.Last = i == Count - 1;
            coin.From = start;
            coin.To = Game.UI?.Coins.CoinTarget() ?? new Vector2(880, 1750);
            var mid = (coin.From + coin.To) / 2 + new Vector2(-220, 120);
            coin.Via = mid + new Vector2(random.Range(-200f, 200f), random.Range(-200f, 200f));
            coin.T = 0;
            coin.Speed = StartSpeed;
            coin.LaunchAt = at;
            coin.Flying = true;
            coin.Image.SceneObject.SetActive(false);
            at += random.Range(GapMin, GapMax);
        }
    }

    private Vector2 WorldToCanvas(Camera cam, Vector3 world)
    {
        var screen = cam.WorldToScreenPoint(world).XY();
        float k = 1920f / Math.Max(1, Scene.ScreenHeight);
        return screen * k;
    }

    private Coin FreeCoin()
    {
        foreach (var c in _coins) if (!c.Flying) return c;
        var o = Scene.CreateObject("Coin", SceneObject);
        var rect = o.AddComponent<UIRect>(r => { r.AnchorMin = r.AnchorMax = Vector2.Zero; r.SizeDelta = new Vector2(88, 88); });
        var image = o.AddComponent<UIImage>(i => { i.SpriteId = "coin"; i.RaycastTarget = false; });
        o.SetActive(false);
        var coin = new Coin { Image = image, Rect = rect };
        _coins.Add(coin);
        return coin;
    }

    /// <summary>On the quadratic curve from <paramref name="p0"/> by <paramref name="p1"/> to <paramref name="p2"/> at <paramref name="t"/> (clamped to 0..1).</summary>
    public static Vector2 OnCurve(float t, Vector2 p0, Vector2 p1, Vector2 p2)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1 - t;
        return u * u * p0 + 2 * t * u * p1 + t * t * p2;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        foreach (var c in _coins)
        {
            if (!c.Flying) continue;
            if (c.LaunchAt > 0)
            {
                c.LaunchAt -= dt;
                if (c.LaunchAt > 0) continue;
                c.Image.SceneObject.SetActive(true);
            }
            c.Rect.AnchoredPosition = OnCurve(c.T, c.From, c.Via, c.To);
            if (c.T >= 1f) { Land(c); continue; }
            c.Speed += Acceleration * dt;
            c.T += dt * c.Speed;
        }
    }

    private void Land(Coin c)
    {
        c.Flying = false;
        c.Image.SceneObject.SetActive(false);
        Landed++;
        Game.Audio?.Play(AudioName.Coin, 0.8f);
        if (Game.Coins is not { } coins) return;
        coins.ShownBalance = CoinWallet.Sum(coins.ShownBalance, c.Value);
        if (c.Last) coins.ShowBalance();
    }
}
