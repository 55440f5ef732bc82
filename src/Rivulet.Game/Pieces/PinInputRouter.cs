using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Game.Pieces;

/// <summary>
/// Routes the finger to pins, once per physics step: a press picks the handle under the finger (nearest
/// to the camera, then nearest to the finger), drags go to it while held, the release lets it go.
/// </summary>
public sealed class PinInputRouter : SceneSingleton<PinInputRouter>
{
    public int HandleMask = 1 << GameLayers.Handle;
    public Camera? MainCam;
    public bool IsHeld;
    public PinHandle? Held;

    [NonSerialized] private readonly Collider2D[] _hits = new Collider2D[8];

    public void OnStart() { MainCam = Game.Cameras?.GetMainCamera() ?? Scene.MainCamera; Started = true; }
    public void OnCreateLevel() { Held = null; IsHeld = false; }
    public void OnClearLevel() { Held = null; IsHeld = false; }

    protected override void FixedUpdate()
    {
        var input = Scene.Input;
        if (Held == null)
        {
            if (!input.PointerPressed || Scene.PointerOverUI) return;
            var handle = HandleUnderPointer();
            IsHeld = handle != null;
            if (handle == null) return;
            Held = handle;
            handle.OnPress();
            if (input.PointerReleased) Release(); // a tap shorter than one step
            return;
        }
        if (Held.IsDestroyed) { Held = null; IsHeld = false; return; }
        if (input.PointerReleased) Release();
        else if (input.PointerHeld) Held.OnDrag();
    }

    private void Release()
    {
        IsHeld = false;
        var held = Held;
        Held = null;
        held?.OnRelease();
    }

    /// <summary>The handle under the finger: smallest z wins, then the nearest to the finger.</summary>
    public PinHandle? HandleUnderPointer()
    {
        var world = Game.PointerWorld;
        var p = new Vector2(world.X, world.Y);
        int n = Scene.Physics.OverlapPointNonAlloc(p, _hits, HandleMask);
        PinHandle? best = null;
        float bestZ = float.MaxValue, bestD = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var h = _hits[i].SceneObject.GetComponent<PinHandle>();
            _hits[i] = null!;
            if (h == null) continue;
            var pos = h.Transform.Position;
            float d = Vector2.DistanceSquared(new Vector2(pos.X, pos.Y), p);
            if (pos.Z < bestZ || (pos.Z == bestZ && d < bestD)) { best = h; bestZ = pos.Z; bestD = d; }
        }
        return best;
    }
}
