/*
 * Loops a tap or a slide around the local position saved in Start, on unscaled time, so the hand
 * keeps its pace when game time is slowed or stopped.
 */
using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game.Pieces;

/// <summary>The tutorial hand: bobs along <see cref="Gesture"/> (a tap when zero) until the first press hides it.</summary>
public sealed class HintHand : GameComponent
{
    public Vector2 Gesture;
    public float Period = 1.2f;
    private Vector3 _rest;
    private float _t;

    protected override void Start() => _rest = Transform.LocalPosition;

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime / Period;
        float f = _t - MathF.Floor(_t);
        if (Gesture == Vector2.Zero)
        {
            // Only the first half of a cycle presses, deepest at f = 0.25 (scale 0.88, 0.15
            // lower); the rest is a pause.
            float press = MathF.Max(0, MathF.Sin(f * MathF.Tau));
            Transform.LocalScale = new Vector3(1 - 0.12f * press, 1 - 0.12f * press, 1);
            Transform.LocalPosition = _rest + new Vector3(0, -0.15f * press, 0);
        }
        else Transform.LocalPosition = _rest + new Vector3(Gesture * MathUtil.Lerp(0, 1, f * 1.4f), 0);
    }
}
