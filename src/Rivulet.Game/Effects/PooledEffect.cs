using System.Collections.Immutable;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Effects;

/// <summary>A pooled one-shot effect: set up, played, and hidden again (which returns it to its pool).</summary>
public abstract class PooledEffect : GameComponent
{
    public virtual void OnCreate() => Deactivate();
    public virtual void Setup(Vector3 pos) => Transform.Position = pos;
    public virtual void DoEffect() => SceneObject.SetActive(true);
    public virtual void Deactivate() => SceneObject.SetActive(false);
    public bool IsActive() => SceneObject.ActiveSelf;
}

/// <summary>A burst of particles that hides itself after <see cref="DeactivateTime"/> seconds.</summary>
public class TimedParticleEffect : PooledEffect
{
    public ParticleEmitter? Effect;
    public float DeactivateTime = 5f;
    public float DeactivateTimeLeft;
    /// <summary>The cue heard with the effect, if any.</summary>
    public Cue? Sound;

    public override void Setup(Vector3 pos)
    {
        if (Effect is { IsPlaying: true }) { Effect.Stop(); Effect.Clear(); }
        Transform.Position = pos;
        DeactivateTimeLeft = DeactivateTime;
    }

    public void Tint(Color color)
    {
        if (Effect == null) return;
        var colors = Effect.StartColors;
        for (int i = 0; i < colors.Length; i++) colors[i] = color.WithAlpha(colors[i].A);
    }

    public override void DoEffect()
    {
        SceneObject.SetActive(true);
        if (Effect is { IsPlaying: false }) Effect.Play();
        if (Sound is { } cue) Game.Sounds?.Play(cue);
    }

    protected override void Update()
    {
        if (DeactivateTimeLeft > 0) DeactivateTimeLeft -= Time.DeltaTime;
        else Deactivate();
    }

    public override void Deactivate()
    {
        if (Effect is { IsPlaying: true }) { Effect.Stop(); Effect.Clear(); }
        SceneObject.SetActive(false);
    }
}

/// <summary>The praise over a full tank: one of the texts pops up and floats a little, then stays until the level is cleared.</summary>
public sealed class TankFullEffect : PooledEffect
{
    public static readonly ImmutableArray<string> WinTexts = ["Nice!", "Good!", "Great!", "Super!", "Perfect!"];
    /// <summary>The praise's line height and the widest it is drawn (world units), how far it floats up, and how large it pops.</summary>
    public const float FontSize = 0.55f, MaxWidth = 2.6f, Rise = 0.5f, PopScale = 1.15f;
    public TextRenderer? Text;
    public ParticleEmitter? Burst;
    public float PopTime = 0.6f;

    /// <summary>All a praise popping up at <paramref name="anchor"/> covers, from its start to where it stays.</summary>
    public static WorldRect Box(Vector2 anchor)
    {
        var half = new Vector2(MaxWidth, FontSize) * (PopScale * 0.5f);
        return new WorldRect(anchor - half, anchor + new Vector2(half.X, Rise + half.Y));
    }
    private float _age;
    private Vector3 _start;

    public void Setup(Vector3 pos, int praise)
    {
        Setup(pos);
        _start = pos;
        _age = 0;
        if (Text != null) Text.Text = WinTexts[Math.Clamp(praise, 0, WinTexts.Length - 1)];
    }

    public override void DoEffect()
    {
        base.DoEffect();
        Burst?.Emit(24);
    }

    protected override void Update()
    {
        if (_age >= PopTime) return;
        _age += Time.DeltaTime;
        float t = Math.Min(_age / PopTime, 1f);
        float pop = t < 0.3f ? MathUtil.Lerp(0.4f, PopScale, t / 0.3f) : MathUtil.Lerp(PopScale, 1f, (t - 0.3f) / 0.4f);
        Transform.LocalScale = new Vector3(pop, pop, 1);
        Transform.Position = _start + new Vector3(0, Rise * t, 0);
    }
}
