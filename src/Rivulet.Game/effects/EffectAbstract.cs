using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game;

/// <summary>A pooled one-shot effect: set up, played, and hidden again (which returns it to its pool).</summary>
public abstract class EffectAbstract : Component
{
    public virtual void OnCreate() => Deactive();
    public virtual void Setup(Vector3 pos) => Transform.Position = pos;
    public virtual void DoEffect() => SceneObject.SetActive(true);
    public virtual void Deactive() => SceneObject.SetActive(false);
    public bool IsActive() => SceneObject.ActiveSelf;
}

/// <summary>A burst of particles that hides itself after <see cref="deactiveTime"/> seconds.</summary>
public class TimedParticleEffect : EffectAbstract
{
    public ParticleEmitter? effect;
    public float deactiveTime = 5f;
    public float deactiveTime_Cooldown;
    /// <summary>Sound played with the effect: 0 none, 1 water destroy, 2 fire grow, 3 dig.</summary>
    public int sound;

    public override void Setup(Vector3 pos)
    {
        if (effect is { IsPlaying: true }) { effect.Stop(); effect.Clear(); }
        Transform.Position = pos;
        deactiveTime_Cooldown = deactiveTime;
    }

    public void Tint(Color color)
    {
        if (effect == null) return;
        var colors = effect.StartColors;
        for (int i = 0; i < colors.Length; i++) colors[i] = color.WithAlpha(colors[i].A);
    }

    public override void DoEffect()
    {
        SceneObject.SetActive(true);
        if (effect is { IsPlaying: false }) effect.Play();
        var gc = GameController.instance;
        switch (sound)
        {
            case 1: gc?.PlayClip_WaterDestroy(); break;
            case 2: gc?.PlayClip_FireGrow(); break;
            case 3: gc?.PlayClip_Dig(); break;
        }
    }

    protected override void Update()
    {
        if (deactiveTime_Cooldown > 0) deactiveTime_Cooldown -= Time.DeltaTime;
        else Deactive();
    }

    public override void Deactive()
    {
        if (effect is { IsPlaying: true }) { effect.Stop(); effect.Clear(); }
        SceneObject.SetActive(false);
    }
}

/// <summary>The praise over a full tank: one of the texts pops up and floats a little, then stays until the level is cleared.</summary>
public sealed class Effect_TankFull : EffectAbstract
{
    public static readonly string[] winTexts = ["Nice!", "Good!", "Great!", "Super!", "Perfect!"];
    public TextRenderer? text;
    public ParticleEmitter? burst;
    public float popTime = 0.6f;
    private float age;
    private Vector3 start;

    public void Setup(Vector3 pos, int praise)
    {
        Setup(pos);
        start = pos;
        age = 0;
        if (text != null) text.Text = winTexts[Math.Clamp(praise, 0, winTexts.Length - 1)];
    }

    public override void DoEffect()
    {
        base.DoEffect();
        burst?.Emit(24);
    }

    protected override void Update()
    {
        if (age >= popTime) return;
        age += Time.DeltaTime;
        float t = Math.Min(age / popTime, 1f);
        float pop = t < 0.3f ? MathUtil.Lerp(0.4f, 1.15f, t / 0.3f) : MathUtil.Lerp(1.15f, 1f, (t - 0.3f) / 0.4f);
        Transform.LocalScale = new Vector3(pop, pop, 1);
        Transform.Position = start + new Vector3(0, 0.5f * t, 0);
    }
}
