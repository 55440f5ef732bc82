using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Game;

/// <summary>
/// Routes the finger to pins, once per physics step: a press picks the handle under the finger (nearest
/// to the camera, then nearest to the finger), drags go to it while held, the release lets it go.
/// </summary>
public sealed class KeyControllerListen : SceneSingleton<KeyControllerListen>
{
    public int control_Mask = 1 << GameLayers.Handle;
    public Camera? mainCam;
    public bool isMouseDown;
    public KeyControllerHandle? keyControllerHandle;

    [NonSerialized] private readonly Collider2D[] hits = new Collider2D[8];

    public void OnStart() { mainCam = CameraManager.instance?.GetMainCamera() ?? Scene.MainCamera; wasInit = true; }
    public void OnCreateLevel() { keyControllerHandle = null; isMouseDown = false; }
    public void OnClearLevel() { keyControllerHandle = null; isMouseDown = false; }

    protected override void FixedUpdate()
    {
        var input = Scene.Input;
        if (keyControllerHandle == null)
        {
            if (!input.PointerPressed || Scene.PointerOverUI) return;
            var handle = GetKeyControllerHandle();
            isMouseDown = handle != null;
            if (handle == null) return;
            keyControllerHandle = handle;
            handle.OnMouseDown_Handle();
            if (input.PointerReleased) Release(); // a tap shorter than one step
            return;
        }
        if (keyControllerHandle.IsDestroyed) { keyControllerHandle = null; isMouseDown = false; return; }
        if (input.PointerReleased) Release();
        else if (input.PointerHeld) keyControllerHandle.OnMouseDrag_Handle();
    }

    private void Release()
    {
        isMouseDown = false;
        var held = keyControllerHandle;
        keyControllerHandle = null;
        held?.OnMouseUp_Handle();
    }

    /// <summary>The handle under the finger: smallest z wins, then the nearest to the finger.</summary>
    public KeyControllerHandle? GetKeyControllerHandle()
    {
        var world = MouseListener.GetMousePosition_World_Handle();
        var p = new Vector2(world.X, world.Y);
        int n = Scene.Physics.OverlapPointNonAlloc(p, hits, control_Mask);
        KeyControllerHandle? best = null;
        float bestZ = float.MaxValue, bestD = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var h = hits[i].SceneObject.GetComponent<KeyControllerHandle>();
            hits[i] = null!;
            if (h == null) continue;
            var pos = h.Transform.Position;
            float d = Vector2.DistanceSquared(new Vector2(pos.X, pos.Y), p);
            if (pos.Z < bestZ || (pos.Z == bestZ && d < bestD)) { best = h; bestZ = pos.Z; bestD = d; }
        }
        return best;
    }
}
