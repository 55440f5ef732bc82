/*
 * Moves a trail with the pointer from a press during active play until its release, with the
 * trail's width scaled to the camera's view.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Effects;

/// <summary>A trail that follows the finger over the level while it is down (high detail only).</summary>
public sealed class FingerTrail : GameComponent
{
    public TrailRenderer? Trail;
    public float DefaultCamSize = 10f;
    public bool IsSliding;

    protected override void FixedUpdate()
    {
        var input = Scene.Input;
        var gc = Game.Controller;
        // Checked at the press only, so a slide already begun goes on until the pointer is up.
        if (input.PointerPressed && gc is { IsPlaying: true, IsBusy: false, IsPaused: false } && Game.HighDetail)
        {
            IsSliding = true;
            Follow();
            // Cleared after the move, so no streak joins the last slide's end to the new press.
            Trail?.Clear();
            if (Trail != null) Trail.Emitting = true;
            // A camera size of 15 against 10 gives k = 1.5 and a start width of 0.27.
            float k = (Scene.MainCamera?.OrthographicSize ?? DefaultCamSize) / DefaultCamSize;
            Transform.LocalScale = new Vector3(k, k, 1);
            if (Trail != null) { Trail.StartWidth = 0.18f * k; Trail.EndWidth = 0; }
        }
        if (!IsSliding) return;
        Follow();
        // The second test ends the slide even if the release itself was not seen.
        if (input.PointerReleased || !input.PointerHeld)
        {
            IsSliding = false;
            if (Trail != null) Trail.Emitting = false;
        }
    }

    private void Follow() => Transform.Position = Game.PointerWorld with { Z = 0 };
}
