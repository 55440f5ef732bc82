/*
 * Plays the game's one-shot effects from instances that are reused. A public Play method notes the
 * request in Played, gets an idle instance from Get, then calls Setup, Tint where a colour is
 * given, and DoEffect, in that order. Get asks Make for a new instance only when the kind's pool
 * has no idle one. The active flag of an instance's object is the sole mark of whether it is free.
 * Timed effects clear that flag themselves after their time, while a praise effect keeps it until
 * Clear hides it.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Effects;

/// <summary>
/// One pool per effect kind. A request takes the first idle instance, or makes one when all are busy;
/// instances hide themselves when done, which puts them back. Nothing is destroyed.
/// </summary>
public sealed class EffectManager : SceneSingleton<EffectManager>
{
    /// <summary>
    /// The numeric values index _pools and _parents directly, so they must run from 0 without gaps.
    /// The names also matter: they become object names and the text stored in Played.
    /// </summary>
    public enum Kind { WaterDestroy, WaterCollect, TankFull, BlackWaterDestroy, Soil, FireGrow, FireExtinguish, CollectKey, AcidDestroy, MineDestroy, FishActive, FishBubble }

    private static readonly int _kindCount = Enum.GetValues<Kind>().Length;

    /// <summary>Effects played since start, newest last (what tests look at); a recent history only.</summary>
    public readonly List<(string Kind, Vector3 Position)> Played = new();

    /// <summary>
    /// An empty array means the pools are not built yet. Get tests for that, and Clear then simply
    /// has nothing to loop over.
    /// </summary>
    [NonSerialized] private List<PooledEffect>[] _pools = [];
    [NonSerialized] private SceneObject[] _parents = [];

    /// <summary>
    /// Makes an empty pool and a parent object per kind; the effects themselves come later, from
    /// Get. Call it once per scene: a second call replaces the lists, so Clear and Get would no
    /// longer reach the earlier instances. Get calls it when it finds no pools.
    /// </summary>
    public void InstantiateEffects()
    {
        Log.Info("Instantiate Effects");
        _pools = new List<PooledEffect>[_kindCount];
        _parents = new SceneObject[_kindCount];
        for (int k = 0; k < _kindCount; k++)
        {
            _pools[k] = new List<PooledEffect>();
            _parents[k] = Scene.CreateObject($"Effects {(Kind)k}", SceneObject);
        }
        Started = true;
    }

    /// <summary>
    /// Hides what is still showing and keeps the instances for reuse. For a praise text this is the
    /// way back to its pool, since its Update stops after the pop without deactivating it.
    /// </summary>
    public void Clear()
    {
        Log.Info("Clear Effects");
        foreach (var pool in _pools)
            foreach (var e in pool) if (e.IsActive()) e.Deactivate();
    }

    /// <summary>
    /// Returns an instance that is still inactive and not reserved in any way. The caller must
    /// reach DoEffect before the next Get of the same kind, or both calls receive the same
    /// instance.
    /// </summary>
    private PooledEffect Get(Kind kind)
    {
        if (_pools.Length == 0) InstantiateEffects();
        var pool = _pools[(int)kind];
        foreach (var e in pool) if (!e.IsActive()) return e;
        var made = Make(kind, _parents[(int)kind]);
        // OnCreate deactivates the new object, so a fresh instance reaches the caller in the same
        // hidden state as a reused one.
        made.OnCreate();
        pool.Add(made);
        return made;
    }

    /// <summary>
    /// These casts hold because Make returns a TankFullEffect for TankFull alone and a
    /// TimedParticleEffect for the other kinds.
    /// </summary>
    private TimedParticleEffect GetEffectWaterCollect() => (TimedParticleEffect)Get(Kind.WaterCollect);
    private TankFullEffect GetEffectTankFull() => (TankFullEffect)Get(Kind.TankFull);

    // ---- the one-shots the game plays --------------------------------------------------------
    public void PlayWaterDestroy(Vector3 position, Color color) => Burst(Kind.WaterDestroy, position, color);
    /// <summary>
    /// A null colour leaves the palette given in Make untouched.
    /// </summary>
    public void PlayBlackWaterDestroy(Vector3 position) => Burst(Kind.BlackWaterDestroy, position, null);
    public void PlayAcidDestroy(Vector3 position) => Burst(Kind.AcidDestroy, position, null);
    public void PlayFireExtinguish(Vector3 position) => Burst(Kind.FireExtinguish, position, null);
    public void PlayFireGrow(Vector3 position) => Burst(Kind.FireGrow, position, null);
    public void PlayCollectKey(Vector3 position) => Burst(Kind.CollectKey, position, null);
    public void PlayMineDestroy(Vector3 position) => Burst(Kind.MineDestroy, position, null);
    public void PlaySoil(Vector3 position) => Burst(Kind.Soil, position, null);
    public void PlayFishActive(Vector3 position) => Burst(Kind.FishActive, position, null);
    public void PlayFishBubble(Vector3 position) => Burst(Kind.FishBubble, position, null);

    /// <summary>Sparkles of collected water: shown only in high detail.</summary>
    public void PlayWaterCollect(Vector3 position, Color color)
    {
        // Recorded before the detail check, so Played holds the request even when low detail shows
        // nothing.
        Record(Kind.WaterCollect, position);
        if (!Game.HighDetail) return;
        var e = GetEffectWaterCollect();
        e.Setup(position);
        e.Tint(color);
        e.DoEffect();
    }

    /// <summary>Which praise text a filled tank or an extinguished house shows, from the wrong drops it took and the drops lost on the way.</summary>
    public static int PraiseFor(int wrong, int lost) => wrong switch
    {
        < 10 => lost <= 2 ? 2 : 3,
        < 15 => 3,
        _ => lost <= 4 ? 4 : 0,
    };

    /// <summary>
    /// The praise is an index into TankFullEffect.WinTexts. For example, PraiseFor(3, 2) gives 2,
    /// which shows "Great!". Setup clamps the index, so 7 would show the last text.
    /// </summary>
    public void PlayTankFull(Vector3 position, int praise)
    {
        Record(Kind.TankFull, position, praise);
        var e = GetEffectTankFull();
        e.Setup(position, praise);
        e.DoEffect();
    }

    /// <summary>
    /// Serves timed effects only; passing TankFull would fail at the cast.
    /// </summary>
    private void Burst(Kind kind, Vector3 position, Color? color)
    {
        Record(kind, position);
        var e = (TimedParticleEffect)Get(kind);
        // Setup comes first because it stops particles still playing and restarts the countdown
        // that later hides the instance.
        e.Setup(position);
        if (color is { } c) e.Tint(c);
        e.DoEffect();
    }

    private void Record(Kind kind, Vector3 position, int? praise = null)
    {
        // Caps the history: at 512 entries the oldest 256 go, so 257 remain after the add. Cutting
        // half at once avoids shifting the list on each later call, but indexes into Played do not
        // stay valid.
        if (Played.Count >= 512) Played.RemoveRange(0, 256);
        // A praise is appended to the kind's name as it was passed, before any clamping, for
        // example "TankFull2".
        Played.Add((praise is { } p ? $"{kind}{p}" : kind.ToString(), position));
    }

    /// <summary>How each kind looks: small particle bursts drawn by the host.</summary>
    private static PooledEffect Make(Kind kind, SceneObject parent)
    {
        var o = parent.Scene.CreateObject(kind.ToString(), parent);
        if (kind == Kind.TankFull)
        {
            // Praise is built apart from the table below and returns early, as it needs a text and
            // has no time of its own.
            var full = o.AddComponent<TankFullEffect>();
            full.Text = o.AddComponent<TextRenderer>(t => { t.FontSize = TankFullEffect.FontSize; t.MaxWidth = TankFullEffect.MaxWidth; t.Bold = true; t.Color = new Color(1f, 0.85f, 0.2f); t.OutlineColor = new Color(0.45f, 0.22f, 0.05f, 0.9f); t.SortingOrder = 40; });
            // The burst count of 0 leaves the emitter without a scheduled burst;
            // TankFullEffect.DoEffect emits the particles itself.
            full.Burst = o.AddComponent<ParticleEmitter>(p => Style(p, [new(1f, 0.85f, 0.2f), new(1f, 1f, 1f), new(0.45f, 0.8f, 1f)], 3f, 0.5f, 0.12f, 360, 0));
            return full;
        }
        // A kind without its own arm in the switch falls through to the last one, which is the
        // look of FishBubble, and raises no error.
        var e = o.AddComponent<TimedParticleEffect>();
        // "time": how long an effect stays out of the pool (5 s; soil 2.5 s, fish bubbles 3 s).
        (Color[] colors, float speed, float life, float size, float spread, int burst, float time, Cue? sound) look = kind switch
        {
            Kind.WaterDestroy => ([new(0.6f, 0.85f, 1f), new(1f, 1f, 1f, 0.9f)], 2.5f, 0.45f, 0.1f, 70f, 10, 5f, Cue.WaterDestroy),
            Kind.WaterCollect => ([new(1f, 1f, 1f)], 1.8f, 0.4f, 0.08f, 60f, 8, 5f, null),
            Kind.BlackWaterDestroy => ([new(0.2f, 0.2f, 0.25f), new(0.4f, 0.4f, 0.45f)], 2.2f, 0.7f, 0.18f, 180f, 14, 5f, Cue.WaterDestroy),
            Kind.AcidDestroy => ([new(0.55f, 0.95f, 0.2f), new(0.85f, 1f, 0.5f)], 2.2f, 0.7f, 0.16f, 180f, 14, 5f, Cue.WaterDestroy),
            Kind.Soil => ([new(0.7f, 0.55f, 0.35f), new(0.85f, 0.7f, 0.45f)], 3f, 0.6f, 0.12f, 80f, 10, 2.5f, Cue.Dig),
            Kind.FireGrow => ([new(1f, 0.55f, 0.1f), new(1f, 0.85f, 0.2f)], 1.5f, 0.6f, 0.16f, 40f, 12, 5f, Cue.FireGrow),
            Kind.FireExtinguish => ([new(0.85f, 0.85f, 0.9f, 0.8f)], 1.2f, 1f, 0.3f, 50f, 12, 5f, null),
            Kind.CollectKey => ([new(1f, 0.9f, 0.3f), new(1f, 1f, 1f)], 2.5f, 0.6f, 0.12f, 360f, 18, 5f, null),
            Kind.MineDestroy => ([new(1f, 0.6f, 0.1f), new(0.4f, 0.4f, 0.4f)], 5f, 0.8f, 0.25f, 360f, 30, 5f, Cue.WaterDestroy),
            Kind.FishActive => ([new(0.8f, 0.95f, 1f, 0.8f)], 0.8f, 0.8f, 0.1f, 40f, 6, 5f, null),
            _ => ([new(0.8f, 0.95f, 1f, 0.7f)], 0.6f, 1.2f, 0.08f, 30f, 5, 3f, null),
        };
        e.Effect = o.AddComponent<ParticleEmitter>(p => Style(p, look.colors, look.speed, look.life, look.size, look.spread, look.burst));
        // Hiding follows this time and not the particles, so it must stay longer than the particle
        // life or they are cut off. The longest life in the table, 1.2 s, has 3 s.
        e.DeactivateTime = look.time;
        e.Sound = look.sound;
        return e;
    }

    /// <summary>
    /// Turns one table row into emitter settings. The given life and speed are upper limits, while
    /// size is a middle value: size 0.1 gives particles from 0.07 to 0.12.
    /// </summary>
    private static void Style(ParticleEmitter p, Color[] colors, float speed, float life, float size, float spread, int burst)
    {
        p.PlayOnAwake = false;
        p.Looping = false;
        // With no steady rate, all scheduled particles come from the single burst at time 0.
        p.RateOverTime = 0;
        p.Bursts = burst > 0 ? [new ParticleBurst(0f, burst)] : [];
        p.Duration = 0.1f;
        p.Lifetime = new FloatRange(life * 0.7f, life);
        p.StartSpeed = new FloatRange(speed * 0.5f, speed);
        p.Direction = 90f;
        p.Spread = spread;
        p.StartSize = new FloatRange(size * 0.7f, size * 1.2f);
        p.SizeOverLifeEnd = 0.3f;
        p.StartColors = colors;
        p.EndAlpha = 0f;
        p.Gravity = new Vector2(0, -6f);
        p.SortingOrder = 30;
    }
}
