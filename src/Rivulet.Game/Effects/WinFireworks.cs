using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Effects;

/// <summary>Celebrations over the level: the page firework of a win (coin flights come with the interface).</summary>
public sealed class WinFireworks : SceneSingleton<WinFireworks>
{
    public int FireworksPlayed;
    [NonSerialized] private ParticleEmitter? _confetti;

    public void OnStart()
    {
        Log.Info("Instantiate UIEffects");
        var o = Scene.CreateObject("Page Firework", SceneObject);
        _confetti = o.AddComponent<ParticleEmitter>(p =>
        {
            p.PlayOnAwake = false;
            p.Looping = false;
            p.RateOverTime = 0;
            p.Duration = 0.1f;
            p.Lifetime = new FloatRange(1.4f, 2.2f);
            p.StartSpeed = new FloatRange(6f, 11f);
            p.Direction = 90f;
            p.Spread = 70f;
            p.StartSize = new FloatRange(0.18f, 0.32f);
            p.StartRotation = new FloatRange(0f, 360f);
            p.AngularSpeed = new FloatRange(-360f, 360f);
            p.StartColors = [new(1f, 0.36f, 0.45f), new(1f, 0.8f, 0.2f), new(0.3f, 0.75f, 1f), new(0.45f, 0.9f, 0.45f), new(0.75f, 0.5f, 1f)];
            p.Gravity = new Vector2(0, -9f);
            p.Damping = 0.6f;
            p.EndAlpha = 0.2f;
            p.SpriteId = "confetti";
            p.SortingOrder = 50;
            p.UseUnscaledTime = true;
        });
        Started = true;
    }

    public void Clear() => Log.Info("Clear UIEffects");

    /// <summary>The full-screen firework of a win: confetti bursting up from the bottom of the view.</summary>
    public void PlayWin()
    {
        FireworksPlayed++;
        Game.Audio?.Play(AudioName.PageFirework, 1f);
        if (_confetti == null || Scene.MainCamera is not { } cam) return;
        var p = cam.Transform.Position;
        _confetti.Transform.Position = new Vector3(p.X, p.Y - cam.OrthographicSize, 0);
        _confetti.Emit(120);
        Game.Shake?.Shake(0.05f, 0.05f);
    }
}
