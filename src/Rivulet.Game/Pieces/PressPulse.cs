using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game.Pieces;

/// <summary>The throb of a held piece: its drawing grows and shrinks a little around its rest scale.</summary>
public struct PressPulse
{
    private float _phase;

    public void Reset(Transform? gfx, Vector3 rest)
    {
        _phase = 0;
        if (gfx != null) gfx.LocalScale = rest;
    }

    /// <summary>One frame: offset = <paramref name="max"/> × sin(phase); the phase advances π / <paramref name="speed"/>.</summary>
    public void Step(Transform? gfx, Vector3 rest, float max, float speed)
    {
        if (gfx == null) return;
        float offset = max * MathF.Sin(_phase);
        gfx.LocalScale = rest + new Vector3(offset, offset, 0);
        _phase += MathF.PI / speed;
    }
}
