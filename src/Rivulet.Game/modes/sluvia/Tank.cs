/*
 * Turns the drops that reach one pot, and those of its colour lost elsewhere, into a full or
 * failed state with matching animations, sounds and water level. OnCreate must run first, because
 * wasInit gates the trigger, the loss count and LateUpdate. Arriving objects pass through Receive,
 * which sorts them into own, wrong or spoiled water; losses come in through OnWaterDestroy. Once
 * the tank is full or failed, these paths call the level map's Update_Tank, which reads IsFull and
 * IsFail back. LateUpdate ends the short reactions and moves the duck.
 */
using System.Globalization;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Sluvia;

/// <summary>
/// A glass pot with a character beside it and a fish inside. Water falling in is counted: clean water of
/// the tank's colour fills it, other colours and spoiled water count against it, and its colour lost
/// elsewhere makes the character thirsty. It decides whether it is full and whether it has failed;
/// the level map combines the tanks into a win or a loss.
/// </summary>
public sealed class Tank : Component
{
    /// <summary>
    /// These have to be constants, since Receive uses two of them in a pattern match.
    /// </summary>
    public const string water_Tag = MetaballParticleClass.water_Tag, blackWater_Tag = MetaballParticleClass.blackWater_Tag, axit_Tag = MetaballParticleClass.axit_Tag;

    public LevelMap? levelMap;
    /// <summary>
    /// Hex digits without the "#", which OnCreate adds. Drops are matched by plain string equality,
    /// so upper and lower case must agree with the particle's id.
    /// </summary>
    public string tank_ColorId = "2990F5";
    public int targetAmount = 30;
    /// <summary>
    /// Wrong drops tolerated: with 30, the 31st fails the tank.
    /// </summary>
    public int errorAmount = 30;
    public int loseAmount = 10;
    public TankDecor tankDecor = TankDecor.Random;
    /// <summary>
    /// Indexed by the numeric value of TankDecor, so the order must follow that enum. Empty slots
    /// are allowed.
    /// </summary>
    public SceneObject?[] decors = new SceneObject?[3];
    public bool isTankMove;
    public bool useFish = true, haveHuman = true;
    public SpriteRenderer? tank_Spr, percent_Spr, potWater_Spr;
    public TextRenderer? percent_Txt;
    public Transform? potWater_Trans;
    public BoxCollider2D? potWater_Collider;
    public float potWater_Height = 0.97f, potWater_MinHeight = 0.22f;
    public float potWater_Collider_Height = 0.9f, potWater_Collider_MinHeight = 0.2f;
    /// <summary>Pot sizes above are fractions of this height (world units).</summary>
    public float potScale = 2f;
    public SkeletalPuppet? character_Skele, fish_Skele;
    public string[] idles = ["idle", "idle2"];
    public Transform? fish_Trans, duck_Trans;
    public float fish_MinPos_Y = -0.55f, fish_MaxPos_Y = 0.35f;
    public float duck_MinPos_Y = -0.07f, duck_MaxPos_Y = 0.66f, duck_OffsetMax_Y = 0.05f, duck_OffsetSpeed = 30f;
    public Transform? effectTankFull_Trans;
    /// <summary>
    /// Each wrong drop restarts the errorTime window; the reaction needs errorWater_MinCount drops
    /// before a window runs out.
    /// </summary>
    public float errorTime = 1f; public int errorWater_MinCount = 3;
    /// <summary>
    /// With a minimum of 0, the first own drop is enough for the happy reaction.
    /// </summary>
    public float correctTime = 1f; public int correctWater_MinCount;
    public float dehydrationTime = 1f; public int dehydration_MinCount = 3;
    public float idle2Time = 7.5f;

    // run-time state
    public bool wasInit;
    public SkinInfo? skin;
    /// <summary>
    /// The "was" flags are latches that let the full and fail reactions play once per level. After
    /// OnCreate nothing sets isFail back to false.
    /// </summary>
    public bool isFull, wasFull, isFail, wasFail;
    public int currentCorrectAmount, currentErrorAmount, currentLoseAmount;
    /// <summary>
    /// Short reactions now showing. Error and dehydration block each other and both block correct,
    /// but correct blocks neither.
    /// </summary>
    public bool isError, isCorrect, isDehydration;
    public float errorTime_Cooldown, correctTime_Cooldown, dehydrationTime_Cooldown;
    public int errorWater_Count, correctWater_Count, dehydration_Count;
    public float idle2Time_Cooldown;
    public bool wasHappy;
    public bool duck_IsSwimming;
    public float duck_Pos, duck_Offset_Y, duck_OffsetRation_Y;
    public float fish_Pos;
    public TankDecor shownDecor = TankDecor.None;

    public bool IsFull() => isFull;
    public bool IsFail() => isFail;
    /// <summary>
    /// Capped at 1 because own drops are still counted past the target. The lower bound of 1 avoids
    /// dividing by zero. 15 drops of 30 give 0.5.
    /// </summary>
    public float GetCurrentPercent() => Math.Min((float)currentCorrectAmount / Math.Max(1, targetAmount), 1f);

    private static GameplayController? Sounds => GameplayController.instance;

    /// <summary>
    /// Called by the level map for each tank it sets up; isSelectSkin is true for the tank that
    /// wears the player's chosen skin.
    /// </summary>
    public void OnCreate(LevelMap map, bool isSelectSkin)
    {
        wasInit = false;
        levelMap = map;
        currentCorrectAmount = currentErrorAmount = currentLoseAmount = 0;
        useFish = haveHuman = true;
        // An unreadable colour id leaves the sprites in the colours they already have.
        if (Color.TryParseHex("#" + tank_ColorId, out var c))
        {
            if (potWater_Spr != null) potWater_Spr.Color = c.WithAlpha(0.5f);
            if (percent_Spr != null) percent_Spr.Color = c.WithAlpha(1f);
            if (tank_Spr != null) tank_Spr.Color = c.WithAlpha(1f);
        }
        isFull = wasFull = isFail = wasFail = false;
        SetPercentText();
        wasInit = true;

        // A fill of 0 still shows water at the minimum height.
        SetPot(0f);

        var skins = SkinManager.instance;
        // Without a skin manager the index goes unused: skin stays null, the look falls back to
        // "classic" and the sounds to the controller's clips.
        int skinIndex = skins == null ? 0 : isSelectSkin ? skins.GetSelectSkinIndex() : skins.GetRandomUnlockSkinIndex();
        skin = skins?.GetSkin(skinIndex);
        ChangeAnimSkin(skin?.skin_Anim ?? "classic");
        PlayAnim(idles[0], 1, true);
        PlayAnim_Fish("idle_start", 1, true);
        fish_Pos = fish_MinPos_Y;
        SetLocalY(fish_Trans, fish_Pos);

        wasHappy = isError = isCorrect = isDehydration = false;
        errorTime_Cooldown = correctTime_Cooldown = dehydrationTime_Cooldown = 0;
        errorWater_Count = correctWater_Count = dehydration_Count = 0;
        // With 7.5 the first wait is 5 to 7.5 seconds, so tanks created together do not fidget in
        // step.
        idle2Time_Cooldown = GameRandom.Shared.Range(idle2Time / 1.5f, idle2Time);

        duck_Pos = duck_MinPos_Y;
        duck_IsSwimming = false;
        SetLocalY(duck_Trans, duck_Pos);

        ChooseDecoration();
    }

    private void ChooseDecoration()
    {
        shownDecor = TankDecor.None;
        foreach (var d in decors) d?.SetActive(false);
        if (isTankMove || tankDecor == TankDecor.None) return;
        // The random draw is cast straight to the enum, so the values from 0 up to the array
        // length must be real decorations.
        var choice = tankDecor == TankDecor.Random ? (TankDecor)GameRandom.Shared.Range(0, decors.Length) : tankDecor;
        if (choice == TankDecor.Sun)
        {
            var gc = GameController.instance;
            // The sun is shared through the game controller: the first tank to choose it takes it,
            // and a later one stays bare instead of choosing again.
            if (gc == null || gc.haveSun) return;
            gc.haveSun = true;
        }
        shownDecor = choice;
        decors[(int)choice]?.SetActive(true);
    }

    // ---- water arriving ----------------------------------------------------------------------
    protected override void OnTriggerEnter2D(Collider2D other) => Receive(other.SceneObject);

    internal void Receive(SceneObject o)
    {
        if (!wasInit) return;
        if (o.Tag == water_Tag)
        {
            // Particles that are no longer active are not counted.
            if (o.GetComponent<MetaballParticleClass>() is not { } p || !p.IsActive()) return;
            if (p.water_ColorId == tank_ColorId) OwnWater(p);
            else WrongWater(p);
        }
        else if (o.Tag is blackWater_Tag or axit_Tag)
        {
            if (o.GetComponent<MetaballParticleClass>() is not { } p || !p.IsActive()) return;
            var at = p.Transform.Position;
            if (o.Tag == blackWater_Tag) EffectManager.instance?.Play_BlackWaterDestroy(at); else EffectManager.instance?.Play_AxitDestroy(at);
            p.Deactive();
            // One spoiled drop fails the tank at once, even a full one; there is no tolerated
            // amount.
            isFail = true;
            if (!wasFail)
            {
                FailReaction("lose_blackwater", "lose_blackwater_loop", "lose_2", "lose_2_loop");
                // Set before Update_Tank below, which copies it to the controller for the loss
                // report. A tank that had already failed for another reason does not set it.
                if (levelMap != null) levelMap.isLose2 = true;
            }
        }
        else return;
        // Repeats with every further drop; the map returns early when the game is ending or not
        // playing.
        if (isFull || isFail) levelMap?.Update_Tank();
    }

    private void OwnWater(MetaballParticleClass p)
    {
        currentCorrectAmount++;
        EffectManager.instance?.Play_WaterCollect(p.Transform.Position, p.GetWaterColor());
        p.Deactive();
        GameController.instance?.PlayClip_WaterDrop();
        // With a target of 30, the 30th drop makes the tank full.
        isFull = currentCorrectAmount >= targetAmount;
        UpdateFill();
        correctWater_Count++;
        correctTime_Cooldown = correctTime;
        // A failed tank still collects and shows its water but no longer reacts to it.
        if (isFail) return;
        if (isFull && !wasFull)
        {
            // Comes after UpdateFill, so "win_2" replaces the fish's half-full loop if the same
            // drop started it.
            wasFull = true;
            PlayAnim("win", 1, false);
            AddAnim("win_loop", 1, true);
            PlayAnim_Fish("win_2", 1, true);
            isError = isCorrect = isDehydration = false;
            PlayClip_Full();
            PlayEffect_TankFull();
        }
        else if (!isFull && !isError && !isDehydration && correctWater_Count >= correctWater_MinCount && !isCorrect)
        {
            isCorrect = true;
            PlayAnim("winfake", 1, true);
            PlayAnim_Fish("win_fake", 1, true);
            PlayClip_Correct();
        }
    }

    private void WrongWater(MetaballParticleClass p)
    {
        currentErrorAmount++;
        EffectManager.instance?.Play_WaterDestroy(p.Transform.Position, p.GetWaterColor());
        p.Deactive();
        // Being full gives no protection here, unlike with lost water.
        if (currentErrorAmount > errorAmount) isFail = true;
        errorWater_Count++;
        errorTime_Cooldown = errorTime;
        if (!isFail)
        {
            // A small reaction, held back while the tank is full, thirsty or already showing an
            // error.
            if (!isFull && !isDehydration && errorWater_Count >= errorWater_MinCount && !isError)
            {
                isError = true;
                PlayAnim("losefake", 1, true);
                PlayClip_Error();
                VibrationListener.Vibration_Handle();
            }
        }
        else if (!wasFail) FailReaction("lose", "lose_loop", "lose_1", "lose_1_loop");
        // The particle is already deactivated, but its water_ColorId is still needed to find the
        // tank that lost it.
        GameController.instance?.OnWaterDestroy(p); // the tank of its colour counts it lost
    }

    /// <summary>
    /// Names a and b are for the character, c and d for the fish: the first of each pair plays
    /// once, the second is queued as a loop. It sets wasFail itself, so callers test that flag
    /// first.
    /// </summary>
    private void FailReaction(string a, string b, string c, string d)
    {
        wasFail = true;
        PlayAnim(a, 1, false);
        AddAnim(b, 1, true);
        PlayAnim_Fish(c, 1, false);
        AddAnim_Fish(d, 1, true);
        isError = isCorrect = isDehydration = false;
        PlayClip_Fail();
        VibrationListener.Vibration_Handle();
    }

    /// <summary>A particle was destroyed or spoiled somewhere in the level: own colour makes the character thirsty.</summary>
    public void OnWaterDestroy(MetaballParticleClass particle)
    {
        // Each tank gets the call for each lost particle, so other colours are dropped here.
        if (!wasInit || particle.water_ColorId != tank_ColorId) return;
        currentLoseAmount++;
        // With 10 tolerated, the 11th lost drop fails the tank, but a full tank can no longer fail
        // this way.
        if (!isFull && currentLoseAmount > loseAmount)
        {
            isFail = true;
            if (!wasFail)
            {
                wasFail = true;
                // Not FailReaction: here the character loops "lose2" directly and another fail
                // sound plays.
                PlayAnim("lose2", 1, true);
                PlayAnim_Fish("lose_1", 1, false);
                AddAnim_Fish("lose_1_loop", 1, true);
                isError = isCorrect = isDehydration = false;
                PlayClip_Fail2();
                VibrationListener.Vibration_Handle();
            }
        }
        dehydration_Count++;
        dehydrationTime_Cooldown = dehydrationTime;
        if (!isFail)
        {
            // A full tank shows no thirst. It returns here so that the check at the end does not
            // report a second time.
            if (isFull) { levelMap?.Update_Tank(); return; }
            if (!isError && dehydration_Count >= dehydration_MinCount && !isDehydration)
            {
                isDehydration = true;
                PlayAnim("dehydration", 1, true);
                PlayClip_Dehydration();
                VibrationListener.Vibration_Handle();
            }
        }
        if (isFull || isFail) levelMap?.Update_Tank();
    }

    // ---- display ---------------------------------------------------------------------------
    private void UpdateFill()
    {
        float f = GetCurrentPercent();
        SetPercentText();
        SetPot(f);
        // Above a tenth (the 4th drop of 30) LateUpdate takes over placing the duck, adding the
        // bobbing to duck_Pos.
        if (f > 0.1f && !duck_IsSwimming) duck_IsSwimming = true;
        // Passed once per level, at the 16th drop of 30. From then on wasHappy also selects the
        // fish's idle loop.
        if (f > 0.5f && !wasHappy)
        {
            wasHappy = true;
            PlayAnim_Fish("win_1_loop", 1, true);
            Sounds?.PlayClip_Half();
        }
        // Both heights follow the fill in a straight line: at 0.5 the duck is at 0.295 and the
        // fish at -0.1.
        duck_Pos = duck_MinPos_Y + (duck_MaxPos_Y - duck_MinPos_Y) * f;
        fish_Pos = fish_MinPos_Y + (fish_MaxPos_Y - fish_MinPos_Y) * f;
        SetLocalY(fish_Trans, fish_Pos);
        if (!duck_IsSwimming) SetLocalY(duck_Trans, duck_Pos);
    }

    private void SetPercentText()
    {
        // Rounded to a whole percent: 20 drops of 30 show "67%".
        if (percent_Txt != null) percent_Txt.Text = string.Format(CultureInfo.InvariantCulture, "{0:0}%", GetCurrentPercent() * 100f);
    }

    /// <summary>The water in the pot rises from the bottom; the surface under it rises with it.</summary>
    private void SetPot(float f)
    {
        // At half fill the height is 0.22 + 0.75 * 0.5 = 0.595, before potScale.
        float h = potWater_MinHeight + (potWater_Height - potWater_MinHeight) * f;
        if (potWater_Trans != null)
        {
            var p = potWater_Trans.LocalPosition;
            // Lowers the centre by half the missing height, so the bottom stays put while the top
            // rises. At half fill the centre is -0.375 and the height 1.19, which puts the bottom
            // at -0.97, the same as when full.
            potWater_Trans.LocalPosition = new Vector3(p.X, (potWater_Height - h) * -0.5f * potScale, p.Z);
        }
        if (potWater_Spr != null) potWater_Spr.Size = new Vector2(potWater_Spr.Size.X, h * potScale);
        if (potWater_Collider != null)
        {
            // The collider has its own, slightly lower range, and its offset holds its bottom
            // still in the same way.
            float ch = potWater_Collider_MinHeight + (potWater_Collider_Height - potWater_Collider_MinHeight) * f;
            potWater_Collider.Size = new Vector2(potWater_Collider.Size.X, ch * potScale);
            potWater_Collider.Offset = new Vector2(potWater_Collider.Offset.X, (potWater_Collider_Height - ch) * -0.5f * potScale);
        }
    }

    private static void SetLocalY(Transform? t, float y)
    {
        if (t == null) return;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    protected override void LateUpdate()
    {
        if (!wasInit) return;
        float dt = Time.DeltaTime;
        // The count drops to zero once no wrong drop has come for errorTime, so scattered drops do
        // not add up to a reaction.
        if (Countdown(ref errorTime_Cooldown, dt)) { if (isError) BackToIdle(); isError = false; errorWater_Count = 0; }
        if (Countdown(ref correctTime_Cooldown, dt)) { if (isCorrect) BackToIdle(); isCorrect = false; correctWater_Count = 0; }
        idle2Time_Cooldown -= dt;
        if (idle2Time_Cooldown <= 0)
        {
            // Skipped while anything else is showing, yet the wait below is drawn anew either way.
            if (!isFull && !isFail && !isError && !isCorrect && !isDehydration)
            {
                PlayAnim(idles[1], 1, false);
                AddAnim(idles[0], 1, true);
                PlayAnim_Fish("idle_start_2", 1, false);
                AddAnim_Fish(wasHappy ? "win_1_loop" : "idle_start", 1, true);
            }
            idle2Time_Cooldown = GameRandom.Shared.Range(idle2Time * 0.5f, idle2Time);
        }
        if (Countdown(ref dehydrationTime_Cooldown, dt)) { if (isDehydration) BackToIdle(); isDehydration = false; dehydration_Count = 0; }
        if (duck_IsSwimming)
        {
            // The phase grows by a fixed step per call: with 30, a full bob takes 60 frames and
            // reaches 0.05 to each side.
            duck_OffsetRation_Y += MathF.PI / duck_OffsetSpeed;
            duck_Offset_Y = MathF.Sin(duck_OffsetRation_Y) * duck_OffsetMax_Y;
            SetLocalY(duck_Trans, duck_Pos + duck_Offset_Y);
        }
    }

    /// <summary>Counts a reaction window down; true once it has run out (every frame after, until restarted).</summary>
    private static bool Countdown(ref float cooldown, float dt)
    {
        // The frame that takes the value to zero or below still returns false; the next one
        // returns true.
        if (cooldown > 0) { cooldown -= dt; return false; }
        return true;
    }

    private void BackToIdle()
    {
        // The end poses of a full or failed tank must not be replaced by idling.
        if (isFull || isFail) return;
        PlayAnim(idles[0], 1, true);
        PlayAnim_Fish(wasHappy ? "win_1_loop" : "idle_start", 1, true);
    }

    // ---- character, fish, sounds, effects --------------------------------------------------
    public void ChangeAnimSkin(string skinName)
    {
        if (character_Skele == null) return;
        // An unknown skin is logged and replaced by "01".
        if (!character_Skele.SetSkin(skinName))
        {
            Log.Error($"ChangePlayerSkin {skinName}: FAIL");
            character_Skele.SetSkin("01");
        }
    }

    /// <summary>The animation last asked of the character (what tests and the log look at).</summary>
    public string characterAnimation = "", fishAnimation = "";

    /// <summary>
    /// The name is recorded even without a skeleton. The speed's sign is dropped.
    /// </summary>
    public void PlayAnim(string name, float timeScale, bool loop) { characterAnimation = name; character_Skele?.SetAnimation(name, loop, MathF.Abs(timeScale)); }
    /// <summary>
    /// Also overwrites the recorded name, so after a play and add pair it holds the queued
    /// animation, not the one playing first.
    /// </summary>
    public void AddAnim(string name, float timeScale, bool loop) { characterAnimation = name; character_Skele?.AddAnimation(name, loop, 0, MathF.Abs(timeScale)); }
    public void PlayAnim_Fish(string name, float timeScale, bool loop) { fishAnimation = name; fish_Skele?.SetAnimation(name, loop, MathF.Abs(timeScale)); }
    public void AddAnim_Fish(string name, float timeScale, bool loop) { fishAnimation = name; fish_Skele?.AddAnimation(name, loop, 0, MathF.Abs(timeScale)); }

    /// <summary>
    /// A null voice, from a missing skin or one without its own line, makes the controller use its
    /// clips.
    /// </summary>
    public void PlayClip_Error() => Sounds?.PlayClip_Errors(skin?.GetClip_Error());
    public void PlayClip_Dehydration() => Sounds?.PlayClip_Dehydration(skin?.GetClip_Dehydrations());
    public void PlayClip_Correct() => Sounds?.PlayClip_Correct(skin?.GetClip_Corrects());
    public void PlayClip_Full() => Sounds?.PlayClip_Full(skin?.GetClip_Full());
    public void PlayClip_Fail() => Sounds?.PlayClip_Fail(skin?.GetClip_Fails());
    public void PlayClip_Fail2() => Sounds?.PlayClip_Fail_2(skin?.GetClip_Fail2s());

    public void PlayEffect_TankFull()
    {
        if (effectTankFull_Trans == null) return;
        // Picks the effect variant from the mistakes made up to the moment of filling. Up to 9
        // wrong drops give 2, or 3 with more than 2 lost; 10 to 14 give 3; from 15 on it is 4, or
        // 0 with more than 4 lost. So 16 wrong and 1 lost give 4.
        int k = currentErrorAmount <= 9 ? (currentLoseAmount > 2 ? 3 : 2)
              : currentErrorAmount <= 14 ? 3
              : (currentLoseAmount > 4 ? 0 : 4);
        EffectManager.instance?.Play_TankFull(effectTankFull_Trans.Position, k);
    }
}
