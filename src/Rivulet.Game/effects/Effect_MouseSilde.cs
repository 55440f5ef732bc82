/*
 * Starts the trail on a press while a level is in play, moves it with the pointer in each fixed
 * step, and stops emitting on release.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game;

/// <summary>A trail that follows the finger over the level while it is down (high detail only).</summary>
public sealed class Effect_MouseSilde : Component
{
    public TrailRenderer? trail;
    public float default_CamSize = 10f;
    public bool isSliding;

    protected override void FixedUpdate()
    {
        var input = Scene.Input;
        var gc = GameController.instance;
        if (input.PointerPressed && gc is { isPlaying: true, isBusy: false, isPause: false } && GetGameData.HD)
        {
            isSliding = true;
            Follow();
            // Cleared after the move, so no streak is drawn from where the last slide ended.
            trail?.Clear();
            if (trail != null) trail.Emitting = true;
            // Keeps the trail's size in proportion to the view: a camera size of 15 gives k = 1.5
            // and a start width of 0.27.
            float k = (Scene.MainCamera?.OrthographicSize ?? default_CamSize) / default_CamSize;
            Transform.LocalScale = new Vector3(k, k, 1);
            if (trail != null) { trail.StartWidth = 0.18f * k; trail.EndWidth = 0; }
        }
        if (!isSliding) return;
        Follow();
        if (input.PointerReleased || !input.PointerHeld)
        {
            isSliding = false;
            if (trail != null) trail.Emitting = false;
        }
    }

    private void Follow() => Transform.Position = MouseListener.GetMousePosition_World_Handle() with { Z = 0 };
}
