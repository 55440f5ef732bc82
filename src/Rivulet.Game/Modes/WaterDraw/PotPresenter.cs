using System.Globalization;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Modes.WaterDraw;

/// <summary>
/// How a pot shows what its rules decide: the water rising from its floor with a wavy surface stirred by
/// each drop, the percentage, a duck that sits on the floor until the pot is a tenth full and then swims
/// up with the water, bobbing, and — on the first pot of a level that asks for one — a sun beside it.
/// </summary>
public sealed class PotPresenter : GameComponent
{
    /// <summary>Past this fill the duck swims.</summary>
    public const float DuckSwimsFrom = 0.1f;

    public Pot? Pot;
    public SpriteRenderer? Glass;
    public LiquidFill? Water;
    public TextRenderer? PercentText;
    public Transform? Duck;
    public SceneObject? Sun;
    /// <summary>This pot would like the sun beside it (a level shows one at most).</summary>
    public bool WantsSun = true;
    /// <summary>The inside of the pot: the water's depth when full, and the duck's lowest and highest places (local y).</summary>
    public float FullDepth = 1.75f, DuckFloorY = -0.72f, DuckTopY = 0.95f;
    public float DuckBobHeight = 0.05f, DuckBobPeriod = 1.2f;
    /// <summary>How fast the drawn water catches up with the count (fill per second), how quickly a ripple settles (per second), and how much a drop stirs it.</summary>
    public float RiseSpeed = 1.2f, RippleFade = 1.5f, RipplePerDrop = 0.12f;

    // run-time state: what tests and the log look at
    public float ShownFill;
    public bool DuckIsSwimming;
    public bool ShowsSun;
    private float _bob;
    private bool _started;

    protected override void Awake()
    {
        Pot ??= GetComponent<Pot>();
        if (Pot == null) return;
        Pot.Created += OnCreated;
        Pot.DropCounted += OnDrop;
    }

    private void OnCreated()
    {
        var rules = Pot!.Rules;
        rules.BecameFull += OnFull;
        rules.BecameFailed += OnSpoilt;
        if (Color.TryParseHex("#" + Pot.ColorId, out var c))
        {
            if (Water != null) Water.Color = c.WithAlpha(0.85f);
            if (Glass != null) Glass.Color = Color.Lerp(Color.White, c, 0.35f);
        }
        ShownFill = 0;
        DuckIsSwimming = false;
        _bob = 0;
        ShowWater();
        SetPercent();
        SetDuckY(DuckFloorY);
        ShowsSun = false;
        if (Sun != null)
        {
            var gc = Game.Controller;
            if (WantsSun && gc is { HaveSun: false }) { gc.HaveSun = true; ShowsSun = true; }
            Sun.SetActive(ShowsSun);
        }
        _started = true;
    }

    private void OnDrop(PotDrop kind, WaterDrop drop)
    {
        var at = drop.Transform.Position;
        switch (kind)
        {
            case PotDrop.Own:
                Game.Effects?.PlayWaterCollect(at, drop.GetWaterColor());
                if (Water != null) Water.Agitation = Math.Min(1f, Water.Agitation + RipplePerDrop);
                Game.Sounds?.Play(Cue.WaterDrop);
                SetPercent();
                if (!DuckIsSwimming && Pot!.Rules.Fill > DuckSwimsFrom) { DuckIsSwimming = true; Game.Sounds?.Play(Cue.DuckSwim); }
                break;
            case PotDrop.Wrong:
                Game.Effects?.PlayWaterDestroy(at, drop.GetWaterColor());
                break;
            case PotDrop.Bad:
                if (drop.Tag == WaterDrop.BlackTag) Game.Effects?.PlayBlackWaterDestroy(at); else Game.Effects?.PlayAcidDestroy(at);
                break;
        }
    }

    private void OnFull()
    {
        Game.Sounds?.Play(Cue.TankFull);
        Game.Sounds?.Play(Cue.DuckFull);
        Game.Effects?.PlayTankFull(Transform.Position + new Vector3(0, 2.1f, 0), EffectManager.PraiseFor(Pot!.Rules.Errors, Pot.Rules.Lost));
    }

    private void OnSpoilt(TankFailure why)
    {
        if (Water != null) Water.Color = Color.Lerp(Water.Color, new Color(0.35f, 0.3f, 0.3f, 0.9f), 0.6f);
        Game.Sounds?.Play(Cue.TankFail);
        Game.Vibration?.Buzz();
    }

    private void SetPercent()
    {
        if (PercentText != null) PercentText.Text = string.Format(CultureInfo.InvariantCulture, "{0:0}%", Pot!.Rules.Fill * 100f);
    }

    private void ShowWater()
    {
        if (Water == null) return;
        Water.Depth = FullDepth * ShownFill;
        Water.Enabled = ShownFill > 0.001f;
    }

    /// <summary>The duck's height on the water: the surface shown, bobbing once it swims.</summary>
    public float DuckY => DuckIsSwimming ? MathUtil.Lerp(DuckFloorY, DuckTopY, ShownFill) : DuckFloorY;

    private void SetDuckY(float y)
    {
        if (Duck == null) return;
        var p = Duck.LocalPosition;
        Duck.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    protected override void LateUpdate()
    {
        if (!_started) return;
        float dt = Time.DeltaTime, fill = Pot!.Rules.Fill;
        if (ShownFill != fill) { ShownFill = MathUtil.MoveTowards(ShownFill, fill, RiseSpeed * dt); ShowWater(); }
        if (Water is { Agitation: > 0 } w) w.Agitation = Math.Max(0f, w.Agitation - RippleFade * dt);
        float y = DuckY;
        if (DuckIsSwimming)
        {
            _bob += dt / DuckBobPeriod;
            y = Math.Max(DuckFloorY, y + MathF.Sin(_bob * MathF.Tau) * DuckBobHeight);
        }
        SetDuckY(y);
    }
}
