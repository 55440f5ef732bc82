/*
 * Displaces a camera node at random for a short time. The static handles forward to the scene's
 * registered instance and do nothing without one; Shake then starts the DoShake routine, and
 * isShaking keeps a second one from running beside it.
 */
using System.Collections;
using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>Shakes the camera node briefly (explosions, fireworks), on real time so it also runs while paused.</summary>
public sealed class CameraShake : Component
{
    /// <summary>The first one created in the scene.</summary>
    public static CameraShake? instance => Singleton<CameraShake>.Instance;

    private static readonly WaitForSecondsRealtime step = new(0.02f);

    public Transform? trans;
    public bool isShaking;
    public float magnitude;
    public float duration;
    private Routine? shaking;

    protected override void Awake()
    {
        // A later component leaves the registered one in place.
        if (Scene.Singletons.Get<CameraShake>() == null) Scene.Singletons.Set(this);
        trans ??= Transform;
    }

    public static void ShakeHandle(float magnitude, float duration) => instance?.Shake(magnitude, duration);
    public static void StopShakeHandle() => instance?.StopShake();

    public void Shake(float magnitude, float duration)
    {
        if (isShaking)
        {
            // Recorded, not applied: a running shake keeps its own strength and length.
            this.magnitude = magnitude * 1.5f;
            this.duration = duration * 2f;
            return;
        }
        this.magnitude = magnitude;
        this.duration = duration;
        shaking = StartRoutine(DoShake(magnitude, duration));
    }

    public void StopShake()
    {
        StopRoutine(shaking);
        isShaking = false;
    }

    private IEnumerator DoShake(float magnitude, float duration)
    {
        isShaking = true;
        var node = trans!;
        // Each offset is added to this resting position, not to the last one, so the shake cannot
        // drift and can end exactly where it began. A second routine would take a displaced
        // position as its rest.
        var rest = node.LocalPosition;
        var random = GameRandom.Shared;
        float elapsed = 0;
        while (elapsed < duration)
        {
            // Z stays unchanged; magnitude 0.15 moves each axis by at most 0.15.
            node.LocalPosition = rest + new Vector3(random.Range(-1f, 1f) * magnitude, random.Range(-1f, 1f) * magnitude, 0);
            elapsed += Time.UnscaledDeltaTime;
            yield return step;
        }
        node.LocalPosition = rest;
        isShaking = false;
    }
}
