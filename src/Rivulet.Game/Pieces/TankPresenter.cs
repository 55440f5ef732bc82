using System.Globalization;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Pieces;

/// <summary>
/// How a tank shows what its rules decide: the pot water rising (and rippling as drops land), the percentage, the character and the fish
/// reacting (happy, worried, thirsty, sad), the duck bobbing, its decoration, its voice and its effects.
/// Short reactions last a window of time after the drops that caused them; the idle breaks up now and then.
/// </summary>
public sealed class TankPresenter : GameComponent
{
    public Tank? Tank;
    public TankDecor Decor = TankDecor.Random;
    public SceneObject?[] Decors = new SceneObject?[3];
    public SpriteRenderer? TankSprite, PercentSprite;
    public TextRenderer? PercentText;
    /// <summary>The water standing in the pot, its bottom at the pot's floor.</summary>
    public LiquidFill? PotWater;
    public BoxCollider2D? PotWaterCollider;
    /// <summary>How fast the drawn water catches up with the count (fill per second), and how quickly a ripple settles (per second).</summary>
    public float RiseSpeed = 1.2f, RippleFade = 1.5f;
    /// <summary>How much one drop landing stirs the surface (agitation 0..1).</summary>
    public float RipplePerDrop = 0.12f;
    public float PotWaterHeight = 0.97f, PotWaterMinHeight = 0.22f;
    public float PotWaterColliderHeight = 0.9f, PotWaterColliderMinHeight = 0.2f;
    /// <summary>Pot sizes above are fractions of this height (world units).</summary>
    public float PotScale = 2f;
    public SkeletalPuppet? CharacterPuppet, FishPuppet;
    public string[] Idles = ["idle", "idle2"];
    public Transform? FishTransform, DuckTransform;
    public float FishMinPosY = -0.55f, FishMaxPosY = 0.35f;
    public float DuckMinPosY = -0.07f, DuckMaxPosY = 0.66f, DuckBobHeight = 0.05f, DuckBobPeriodFrames = 30f;
    /// <summary>Where the praise of a full tank pops up: above the percentage badge, raised by the level when it would
    /// cover another tank's texts (the tank level lays them out).</summary>
    public Transform? EffectAnchor;
    /// <summary>What the tank draws around itself, in its own space: the character on its left, the badge above,
    /// a decoration on its right. The camera keeps all of it in view, and the praise too.</summary>
    public Vector2 FootprintMin = new(-2f, -1.2f), FootprintMax = new(2f, 2f);
    /// <summary>Reaction windows: how long a reaction lasts after its last drop, and how many drops start it.</summary>
    public float ErrorTime = 1f; public int ErrorDropsNeeded = 3;
    public float CorrectTime = 1f; public int CorrectDropsNeeded;
    public float ThirstTime = 1f; public int ThirstDropsNeeded = 3;
    public float Idle2Time = 7.5f;

    // run-time state
    public SkinInfo? Skin;
    public bool IsError, IsCorrect, IsThirsty;
    public float ErrorTimeLeft, CorrectTimeLeft, ThirstTimeLeft;
    public int ErrorDrops, CorrectDrops, ThirstDrops;
    public float Idle2TimeLeft;
    public bool WasHappy;
    public bool DuckIsSwimming;
    public float DuckPos, DuckBobPhase;
    public float FishPos;
    /// <summary>The fill the pot water shows now, on its way to the count's.</summary>
    public float ShownFill;
    public TankDecor ShownDecor = TankDecor.None;
    /// <summary>The animation last asked of the character and of the fish (what tests and the log look at).</summary>
    public string CharacterAnimation = "", FishAnimation = "";

    private bool _started;
    private TankRules? _rules;

    private TankRules Rules => _rules!;

    protected override void Awake()
    {
        Tank ??= GetComponent<Tank>();
        if (Tank == null) return;
        Tank.Created += OnCreate;
        Tank.DropCounted += OnDrop;
    }

    private void OnCreate(bool wearsPlayerSkin)
    {
        _started = false;
        if (_rules != null) { _rules.BecameFull -= OnFull; _rules.BecameFailed -= OnFailed; }
        _rules = Tank!.Rules;
        _rules.BecameFull += OnFull;
        _rules.BecameFailed += OnFailed;

        if (Color.TryParseHex("#" + Tank.ColorId, out var c))
        {
            if (PotWater != null) PotWater.Color = c.WithAlpha(0.82f);
            if (PercentSprite != null) PercentSprite.Color = c.WithAlpha(1f);
            if (TankSprite != null) TankSprite.Color = c.WithAlpha(1f);
        }
        SetPercentText();
        _started = true;
        ShownFill = 0f;
        SetPot(0f);
        ShowWater(0f);

        var skins = Game.Skins;
        int skinIndex = skins == null ? 0 : wearsPlayerSkin ? skins.GetSelectSkinIndex() : skins.GetRandomUnlockSkinIndex();
        Skin = skins?.GetSkin(skinIndex);
        WearSkin(Skin?.RigSkin ?? "classic");
        PlayAnim(Idles[0], true);
        PlayFish("idle_start", true);
        FishPos = FishMinPosY;
        SetLocalY(FishTransform, FishPos);

        WasHappy = IsError = IsCorrect = IsThirsty = false;
        ErrorTimeLeft = CorrectTimeLeft = ThirstTimeLeft = 0;
        ErrorDrops = CorrectDrops = ThirstDrops = 0;
        Idle2TimeLeft = Game.Random.Range(Idle2Time / 1.5f, Idle2Time);

        DuckPos = DuckMinPosY;
        DuckIsSwimming = false;
        SetLocalY(DuckTransform, DuckPos);

        ChooseDecoration();
    }

    private void ChooseDecoration()
    {
        ShownDecor = TankDecor.None;
        foreach (var d in Decors) d?.SetActive(false);
        if (Tank!.IsTankMove || Decor == TankDecor.None) return;
        var choice = Decor == TankDecor.Random ? (TankDecor)Game.Random.Range(0, Decors.Length) : Decor;
        if (choice == TankDecor.Sun)
        {
            // One sun per level.
            var gc = Game.Controller;
            if (gc == null || gc.HaveSun) return;
            gc.HaveSun = true;
        }
        ShownDecor = choice;
        Decors[(int)choice]?.SetActive(true);
    }

    /// <summary>The world the tank takes up where it stands (its praise included, wherever the level put it),
    /// and, on a track, at both ends of it.</summary>
    public IEnumerable<WorldRect> Footprints()
    {
        yield return PraiseBox;
        var here = new WorldRect(FootprintMin, FootprintMax);
        var at = Transform.Position.XY();
        if (GetComponent<MovableTank>() is not { } move) { yield return Moved(here, at); yield break; }
        var reach = Transform.Right * move.HalfTrack;
        yield return Moved(here, at - reach);
        yield return Moved(here, at + reach);
    }

    private static WorldRect Moved(WorldRect r, Vector2 by) => new(r.Min + by, r.Max + by);

    /// <summary>The percentage badge's circle, in the world.</summary>
    public WorldRect BadgeBox => PercentSprite is { } badge
        ? WorldRect.Around(badge.Transform.Position.XY(), badge.Size * 0.5f)
        : WorldRect.Around(Transform.Position.XY(), Vector2.Zero);

    /// <summary>All the praise covers while it pops up and floats to its place.</summary>
    public WorldRect PraiseBox => TankFullEffect.Box((EffectAnchor ?? Transform).Position.XY());

    /// <summary>
    /// Lifts each tank's praise a row at a time until it covers no other tank's badge and no praise of the
    /// tanks before it: tanks side by side, or one above another, never hide each other's texts.
    /// </summary>
    public static void LayOutPraise(IReadOnlyList<TankPresenter> tanks)
    {
        const float row = TankFullEffect.FontSize * TankFullEffect.PopScale + 0.1f;
        for (int i = 0; i < tanks.Count; i++)
        {
            if (tanks[i].EffectAnchor is not { } anchor) continue;
            for (int lift = 0; lift < tanks.Count && Covers(tanks, i); lift++)
                anchor.Position += new Vector3(0, row, 0);
        }
    }

    private static bool Covers(IReadOnlyList<TankPresenter> tanks, int i)
    {
        var praise = tanks[i].PraiseBox;
        for (int j = 0; j < tanks.Count; j++)
            if (j != i && (praise.Overlaps(tanks[j].BadgeBox) || (j < i && praise.Overlaps(tanks[j].PraiseBox)))) return true;
        return false;
    }

    // ---- what the rules decided ---------------------------------------------------------------
    private void OnDrop(TankDrop kind, WaterDrop drop)
    {
        var at = drop.Transform.Position;
        switch (kind)
        {
            case TankDrop.Own:
                Game.Effects?.PlayWaterCollect(at, drop.GetWaterColor());
                if (PotWater != null) PotWater.Agitation = Math.Min(1f, PotWater.Agitation + RipplePerDrop);
                Game.Sounds?.Play(Cue.WaterDrop);
                UpdateFill();
                CorrectDrops++;
                CorrectTimeLeft = CorrectTime;
                if (!Rules.HasFailed && !Rules.IsFull && !IsError && !IsThirsty && CorrectDrops >= CorrectDropsNeeded && !IsCorrect)
                {
                    IsCorrect = true;
                    PlayAnim("winfake", true);
                    PlayFish("win_fake", true);
                    Game.Sounds?.Play(Cue.TankCorrect, Skin?.PickVoice(Skin.CorrectClips, Game.Random));
                }
                break;
            case TankDrop.Wrong:
                Game.Effects?.PlayWaterDestroy(at, drop.GetWaterColor());
                ErrorDrops++;
                ErrorTimeLeft = ErrorTime;
                if (!Rules.HasFailed && !Rules.IsFull && !IsThirsty && ErrorDrops >= ErrorDropsNeeded && !IsError)
                {
                    IsError = true;
                    PlayAnim("losefake", true);
                    Game.Sounds?.Play(Cue.TankError, Skin?.PickVoice(Skin.ErrorClips, Game.Random));
                    Game.Vibration?.Buzz();
                }
                break;
            case TankDrop.Spoiled:
                if (drop.Tag == WaterDrop.BlackTag) Game.Effects?.PlayBlackWaterDestroy(at); else Game.Effects?.PlayAcidDestroy(at);
                break;
            case TankDrop.Lost:
                ThirstDrops++;
                ThirstTimeLeft = ThirstTime;
                if (!Rules.HasFailed && !Rules.IsFull && !IsError && ThirstDrops >= ThirstDropsNeeded && !IsThirsty)
                {
                    IsThirsty = true;
                    PlayAnim("dehydration", true);
                    Game.Sounds?.Play(Cue.TankThirst, Skin?.PickVoice(Skin.DehydrationClips, Game.Random));
                    Game.Vibration?.Buzz();
                }
                break;
        }
    }

    private void OnFull()
    {
        PlayAnim("win", false);
        QueueAnim("win_loop", true);
        PlayFish("win_2", true);
        IsError = IsCorrect = IsThirsty = false;
        Game.Sounds?.Play(Cue.TankBubble);
        Game.Sounds?.Play(Cue.TankFull, Skin?.PickVoice(Skin.FullClips, Game.Random));
        if (EffectAnchor != null) Game.Effects?.PlayTankFull(EffectAnchor.Position, Praise());
    }

    /// <summary>The praise text of a full tank: the cleaner the fill, the warmer the words.</summary>
    private int Praise() => EffectManager.PraiseFor(Rules.Errors, Rules.Lost);

    private void OnFailed(TankFailure why)
    {
        switch (why)
        {
            case TankFailure.Thirst:
                PlayAnim("lose2", true);
                PlayFish("lose_1", false);
                QueueFish("lose_1_loop", true);
                Game.Sounds?.Play(Cue.TankDried, Skin?.PickVoice(Skin.DriedClips, Game.Random));
                break;
            case TankFailure.Spoiled:
                Sad("lose_blackwater", "lose_blackwater_loop", "lose_2", "lose_2_loop");
                break;
            default:
                Sad("lose", "lose_loop", "lose_1", "lose_1_loop");
                break;
        }
        IsError = IsCorrect = IsThirsty = false;
        Game.Vibration?.Buzz();
    }

    private void Sad(string character, string characterLoop, string fish, string fishLoop)
    {
        PlayAnim(character, false);
        QueueAnim(characterLoop, true);
        PlayFish(fish, false);
        QueueFish(fishLoop, true);
        Game.Sounds?.Play(Cue.TankFail, Skin?.PickVoice(Skin.FailClips, Game.Random));
    }

    // ---- display ---------------------------------------------------------------------------
    private void UpdateFill()
    {
        float f = Rules.Fill;
        SetPercentText();
        SetPot(f);
        if (f > 0.1f && !DuckIsSwimming) DuckIsSwimming = true;
        if (f > 0.5f && !WasHappy)
        {
            WasHappy = true;
            if (!Rules.IsFull && !Rules.HasFailed) PlayFish("win_1_loop", true);
            Game.Sounds?.Play(Cue.TankBubble);
            Game.Sounds?.Play(Cue.TankHalf);
        }
        DuckPos = DuckMinPosY + (DuckMaxPosY - DuckMinPosY) * f;
        FishPos = FishMinPosY + (FishMaxPosY - FishMinPosY) * f;
        SetLocalY(FishTransform, FishPos);
        if (!DuckIsSwimming) SetLocalY(DuckTransform, DuckPos);
    }

    private void SetPercentText()
    {
        if (PercentText != null) PercentText.Text = string.Format(CultureInfo.InvariantCulture, "{0:0}%", (_rules?.Fill ?? 0) * 100f);
    }

    /// <summary>The surface drops rest on rises with the count at once; the water drawn follows it in <see cref="LateUpdate"/>.</summary>
    private void SetPot(float f)
    {
        if (PotWaterCollider != null)
        {
            float ch = PotWaterColliderMinHeight + (PotWaterColliderHeight - PotWaterColliderMinHeight) * f;
            PotWaterCollider.Size = new Vector2(PotWaterCollider.Size.X, ch * PotScale);
            PotWaterCollider.Offset = new Vector2(PotWaterCollider.Offset.X, (PotWaterColliderHeight - ch) * -0.5f * PotScale);
        }
    }

    private static void SetLocalY(Transform? t, float y)
    {
        if (t == null) return;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    /// <summary>The pot water drawn at fill <paramref name="f"/>: from the fish's own water at the bottom up to the brim.</summary>
    private void ShowWater(float f)
    {
        if (PotWater != null) PotWater.Depth = (PotWaterMinHeight + (PotWaterHeight - PotWaterMinHeight) * f) * PotScale;
    }

    protected override void LateUpdate()
    {
        if (!_started) return;
        float dt = Time.DeltaTime;
        if (ShownFill != Rules.Fill) ShowWater(ShownFill = MathUtil.MoveTowards(ShownFill, Rules.Fill, RiseSpeed * dt));
        if (PotWater is { Agitation: > 0 } water) water.Agitation = Math.Max(0f, water.Agitation - RippleFade * dt);
        if (Countdown(ref ErrorTimeLeft, dt)) { if (IsError) BackToIdle(); IsError = false; ErrorDrops = 0; }
        if (Countdown(ref CorrectTimeLeft, dt)) { if (IsCorrect) BackToIdle(); IsCorrect = false; CorrectDrops = 0; }
        Idle2TimeLeft -= dt;
        if (Idle2TimeLeft <= 0)
        {
            if (!Rules.IsFull && !Rules.HasFailed && !IsError && !IsCorrect && !IsThirsty)
            {
                PlayAnim(Idles[1], false);
                QueueAnim(Idles[0], true);
                PlayFish("idle_start_2", false);
                QueueFish(WasHappy ? "win_1_loop" : "idle_start", true);
            }
            Idle2TimeLeft = Game.Random.Range(Idle2Time * 0.5f, Idle2Time);
        }
        if (Countdown(ref ThirstTimeLeft, dt)) { if (IsThirsty) BackToIdle(); IsThirsty = false; ThirstDrops = 0; }
        if (DuckIsSwimming)
        {
            DuckBobPhase += MathF.PI / DuckBobPeriodFrames;
            SetLocalY(DuckTransform, DuckPos + MathF.Sin(DuckBobPhase) * DuckBobHeight);
        }
    }

    /// <summary>Counts a reaction window down; true once it has run out (every frame after, until restarted).</summary>
    private static bool Countdown(ref float left, float dt)
    {
        if (left > 0) { left -= dt; return false; }
        return true;
    }

    private void BackToIdle()
    {
        if (Rules.IsFull || Rules.HasFailed) return;
        PlayAnim(Idles[0], true);
        PlayFish(WasHappy ? "win_1_loop" : "idle_start", true);
    }

    // ---- character and fish ----------------------------------------------------------------
    public void WearSkin(string skinName)
    {
        if (CharacterPuppet == null) return;
        if (!CharacterPuppet.SetSkin(skinName))
        {
            Log.Error($"tank skin {skinName}: no such skin on the rig");
            CharacterPuppet.SetSkin("01");
        }
    }

    private void PlayAnim(string name, bool loop) { CharacterAnimation = name; CharacterPuppet?.SetAnimation(name, loop, 1f); }
    private void QueueAnim(string name, bool loop) { CharacterAnimation = name; CharacterPuppet?.AddAnimation(name, loop, 0, 1f); }
    private void PlayFish(string name, bool loop) { FishAnimation = name; FishPuppet?.SetAnimation(name, loop, 1f); }
    private void QueueFish(string name, bool loop) { FishAnimation = name; FishPuppet?.AddAnimation(name, loop, 0, 1f); }
}
