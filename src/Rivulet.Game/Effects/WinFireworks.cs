using System.Collections;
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
        Log.Info("effects: win firework made");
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
            p.Seed = 11; // its own randomness: a celebration must not shift the game's
        });
        Started = true;
    }

    public void Clear() => Log.Info("effects: win firework cleared");

    /// <summary>The full-screen firework of a win: three bursts of confetti from the bottom of the view, one after another, each with its bang.</summary>
    // Its own randomness: a celebration must not shift the game's (level replays stay the same).
    private readonly GameRandom _random = new(11);

    public void PlayWin()
    {
        FireworksPlayed++;
        StartRoutine(Bursts());
    }

    private IEnumerator Bursts()
    {
        float[] across = [-0.45f, 0.45f, 0f];
        foreach (var x in across)
        {
            yield return new WaitForSeconds(_random.Range(0.01f, 0.2f));
            Game.Audio?.Play(AudioName.PageFirework, 1f);
            if (_confetti == null || Scene.MainCamera is not { } cam) continue;
            var p = cam.Transform.Position;
            float half = cam.OrthographicSize * cam.Aspect;
            _confetti.Transform.Position = new Vector3(p.X + x * half, p.Y - cam.OrthographicSize, 0);
            _confetti.Emit(70);
            Game.Shake?.Shake(0.05f, 0.05f);
        }
    }
}
