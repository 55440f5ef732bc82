using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Modes.WaterRush;

/// <summary>
/// How a burning house shows its counts: the fire gauge above it shrinks toward its left end as the fire
/// dies, the flames, their glow and the smoke thin with it, bad water feeds a second fire, clean water
/// hisses into steam. Out, the house stands with a praise text; lost, it is a charred shell.
/// </summary>
public sealed class FirePresenter : GameComponent
{
    public FireHouse? House;
    public SpriteRenderer? Body, Gauge, Glow;
    public ParticleEmitter? Flames, FedFlames, Smoke;
    /// <summary>Where the praise text shows when the fire goes out.</summary>
    public SceneObject? PraiseAnchor;

    private float _gaugeWidth, _gaugeX, _flamesRate, _fedRate, _smokeRate, _glowAlpha;
    private bool _measured;

    protected override void Awake()
    {
        House ??= GetComponent<FireHouse>();
        if (House == null) return;
        House.Created += OnCreated;
        House.DropCounted += OnDrop;
    }

    private void Measure()
    {
        if (_measured) return;
        _measured = true;
        if (Gauge != null) { _gaugeWidth = Gauge.Size.X; _gaugeX = Gauge.Transform.LocalPosition.X; }
        _flamesRate = Flames?.RateOverTime ?? 0;
        _fedRate = FedFlames?.RateOverTime ?? 0;
        _smokeRate = Smoke?.RateOverTime ?? 0;
        _glowAlpha = Glow?.Color.A ?? 0;
    }

    private void OnCreated()
    {
        Measure();
        if (Body != null) Body.SpriteId = "house";
        Flames?.Play();
        Smoke?.Play();
        FedFlames?.Stop();
        House!.Rules.WentOut += OnOut;
        House.Rules.WasLost += OnLost;
        Show();
    }

    /// <summary>The gauge, the flames, the fed fire and the glow follow what is left of the fire.</summary>
    private void Show()
    {
        var rules = House!.Rules;
        float left = rules.FireLeft, fed = rules.FedFire;
        if (Gauge != null)
        {
            float width = _gaugeWidth * left;
            Gauge.Size = new Vector2(width, Gauge.Size.Y);
            var at = Gauge.Transform.LocalPosition;
            Gauge.Transform.LocalPosition = new Vector3(_gaugeX - (_gaugeWidth - width) / 2, at.Y, at.Z);
            Gauge.Enabled = width > 0.001f;
        }
        if (Flames != null) { Flames.RateOverTime = _flamesRate * left; if (left <= 0) Flames.Stop(); }
        if (Smoke != null) Smoke.RateOverTime = _smokeRate * (0.25f + 0.75f * left);
        if (Glow != null) Glow.Color = Glow.Color.WithAlpha(_glowAlpha * left);
        if (FedFlames != null)
        {
            FedFlames.RateOverTime = _fedRate * fed;
            if (fed > 0 && !FedFlames.IsPlaying) FedFlames.Play();
            else if (fed <= 0) FedFlames.Stop();
        }
    }

    private void OnDrop(HouseDrop kind, WaterDrop drop)
    {
        var at = drop.Transform.Position;
        switch (kind)
        {
            case HouseDrop.Clean:
                Game.Effects?.PlayWaterCollect(at, drop.GetWaterColor());
                Game.Effects?.PlayFireExtinguish(at); // steam where water meets fire
                Game.Sounds?.Play(Cue.WaterDrop);
                break;
            case HouseDrop.Bad:
                Game.Effects?.PlayFireGrow(Transform.Position);
                Game.Vibration?.Buzz();
                break;
        }
        Show();
    }

    private void OnOut()
    {
        Show();
        Smoke?.Stop();
        Game.Sounds?.Play(Cue.TankFull);
        Game.Vibration?.Buzz();
        if (PraiseAnchor != null) Game.Effects?.PlayTankFull(PraiseAnchor.Transform.Position, EffectManager.PraiseFor(House!.Rules.Bad, House.Rules.Lost));
    }

    private void OnLost()
    {
        if (Body != null) Body.SpriteId = "house_burnt";
        Flames?.Stop();
        FedFlames?.Stop();
        if (Glow != null) Glow.Color = Glow.Color.WithAlpha(0);
        Game.Vibration?.Buzz();
    }
}
