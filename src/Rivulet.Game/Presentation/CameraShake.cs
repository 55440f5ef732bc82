using System.Collections;
using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game.Presentation;

/// <summary>Shakes the camera node briefly (explosions, fireworks), on real time so it also runs while paused.</summary>
public sealed class CameraShake : GameComponent
{

    private static readonly WaitForSecondsRealtime _step = new(0.02f);

    public Transform? Trans;
    public bool IsShaking;
    public float Magnitude;
    public float Duration;
    private Routine? _shaking;

    protected override void Awake()
    {
        // The first shaker to wake takes the singleton slot; later ones leave it as it is.
        if (Scene.Singletons.Get<CameraShake>() == null) Scene.Singletons.Set(this);
        Trans ??= Transform;
    }


    public void Shake(float magnitude, float duration)
    {
        if (IsShaking)
        {
            // Recorded, not applied: a running shake keeps its own strength and length.
            this.Magnitude = magnitude * 1.5f;
            this.Duration = duration * 2f;
            return;
        }
        this.Magnitude = magnitude;
        this.Duration = duration;
        _shaking = StartRoutine(DoShake(magnitude, duration));
    }

    private IEnumerator DoShake(float magnitude, float duration)
    {
        IsShaking = true;
        var node = Trans!;
        var rest = node.LocalPosition;
        var random = Game.Random;
        // Real time since the start, not frames counted: a wait of 0.02 s spans two frames at 60 a second.
        double start = Time.RealTime;
        while (Time.RealTime - start < duration)
        {
            node.LocalPosition = rest + new Vector3(random.Range(-1f, 1f) * magnitude, random.Range(-1f, 1f) * magnitude, 0);
            yield return _step;
        }
        node.LocalPosition = rest;
        IsShaking = false;
    }
}
