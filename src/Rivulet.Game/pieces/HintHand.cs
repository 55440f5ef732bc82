/*
 * Loops a hand animation around its starting local position, on unscaled time so that slowing or
 * pausing game time does not stop it.
 */
using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>The tutorial hand: bobs along <see cref="gesture"/> (a tap when zero) until the first press hides it.</summary>
public sealed class HintHand : Component
{
    public Vector2 gesture;
    public float period = 1.2f;
    private Vector3 rest;
    private float t;

    protected override void Start() => rest = Transform.LocalPosition;

    protected override void Update()
    {
        t += Time.UnscaledDeltaTime / period;
        float f = t - MathF.Floor(t);
        if (gesture == Vector2.Zero)
        {
            // Negative sine is cut to zero, so the hand presses in the first half of the cycle and
            // rests in the second. At f = 0.25 the scale is 0.88 and the drop 0.15.
            float press = MathF.Max(0, MathF.Sin(f * MathF.Tau));
            Transform.LocalScale = new Vector3(1 - 0.12f * press, 1 - 0.12f * press, 1);
            Transform.LocalPosition = rest + new Vector3(0, -0.15f * press, 0);
        }
        else Transform.LocalPosition = rest + new Vector3(gesture * MathUtil.Lerp(0, 1, f * 1.4f), 0);
    }
}
