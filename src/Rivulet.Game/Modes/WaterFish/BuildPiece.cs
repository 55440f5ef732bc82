using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Modes.WaterFish;

/// <summary>
/// One construction piece covering an aquarium, with a padlock on it. Paying for it pops the padlock,
/// then the piece flies off, turning and fading; <see cref="RemoveAtOnce"/> takes it away without show.
/// </summary>
public sealed class BuildPiece : GameComponent
{
    public const float PadlockSeconds = 0.18f, FlySeconds = 0.55f;

    public SpriteRenderer? Board;
    public SpriteRenderer? Padlock;
    /// <summary>Which way it flies (+1 right, -1 left).</summary>
    public float FlySide = 1f;

    [NonSerialized] public bool IsLock = true;
    /// <summary>Flying off now.</summary>
    [NonSerialized] public bool IsFlying;
    private float _t;
    private Vector3 _home;
    private Color _boardColor = Color.White;

    public void OnStart()
    {
        _home = Transform.LocalPosition;
        if (Board != null) _boardColor = Board.Color;
        Lock();
    }

    /// <summary>Standing, padlocked.</summary>
    public void Lock()
    {
        IsLock = true;
        IsFlying = false;
        SceneObject.SetActive(true);
        Transform.LocalPosition = _home;
        Transform.LocalRotation = 0;
        Transform.LocalScale = Vector3.One;
        if (Board != null) Board.Color = _boardColor;
        if (Padlock != null) { Padlock.SceneObject.SetActive(true); Padlock.Transform.LocalScale = Vector3.One; Padlock.Color = Color.White; }
    }

    /// <summary>Paid for: off it goes (nothing happens to one already gone).</summary>
    public void Unlock()
    {
        if (!IsLock) return;
        IsLock = false;
        IsFlying = true;
        _t = 0;
    }

    public void RemoveAtOnce()
    {
        IsLock = false;
        IsFlying = false;
        SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!IsFlying) return;
        _t += Time.UnscaledDeltaTime;
        if (Padlock != null)
        {
            // The padlock springs open and fades first.
            float k = Math.Min(1f, _t / PadlockSeconds);
            float s = 1f + 0.5f * k;
            Padlock.Transform.LocalScale = new Vector3(s, s, 1);
            Padlock.Color = Color.White.WithAlpha(1f - k);
            if (k >= 1f) Padlock.SceneObject.SetActive(false);
        }
        float u = Math.Clamp((_t - PadlockSeconds) / FlySeconds, 0f, 1f);
        if (u <= 0f) return;
        // Up and out, gathering speed, turning over as it goes.
        float ease = u * u;
        Transform.LocalPosition = _home + new Vector3(FlySide * 9f * ease, 5f * MathF.Sin(u * MathF.PI * 0.6f) - 3f * ease, 0);
        Transform.LocalRotation = -FlySide * 70f * ease;
        float scale = 1f - 0.35f * ease;
        Transform.LocalScale = new Vector3(scale, scale, 1);
        if (Board != null) Board.Color = _boardColor.WithAlpha(1f - ease);
        if (u >= 1f) RemoveAtOnce();
    }
}
