using System.Numerics;

namespace Rivulet.Engine.SceneGraph;

public enum KeyCode
{
    None, Escape, Space, Enter, Backspace, Tab, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// One pointer (the finger or mouse), the back key and held keys, fed from outside: by the window
/// host each frame, or directly by tests. "Pressed" and "released" read inside a physics step mean
/// "since the previous step", so a tap in a frame without a step is never missed.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)KeyCode.F12 + 1;
    private readonly bool[] keysHeld = new bool[KeyCount];
    private readonly bool[] keysPrev = new bool[KeyCount];
    private readonly bool[] keysPressed = new bool[KeyCount];
    private readonly bool[] keysTapped = new bool[KeyCount];
    private bool held, prevHeld, pressQueued, releaseQueued, backQueued;
    private bool pressedFrame, releasedFrame, pressedStep, releasedStep, backFrame, backStep;
    private GameTime? time;

    internal void Bind(GameTime t) => time = t;
    private bool InStep => time?.InFixedStep == true;

    /// <summary>Pointer position in game-view pixels, origin bottom left, y up.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the pointer is down. Setting it records the press or release for the next frame.</summary>
    public bool PointerHeld
    {
        get => held;
        set
        {
            if (value == held) return;
            held = value;
            if (value) pressQueued = true; else releaseQueued = true;
        }
    }

    public int TouchCount => held ? 1 : 0;
    public bool PointerPressed => InStep ? pressedStep : pressedFrame;
    public bool PointerReleased => InStep ? releasedStep : releasedFrame;
    public bool BackPressed => InStep ? backStep : backFrame;

    public void PressPointer(Vector2 position) { PointerPosition = position; PointerHeld = true; }
    public void ReleasePointer(Vector2 position) { PointerPosition = position; PointerHeld = false; }
    public void MovePointer(Vector2 position) => PointerPosition = position;
    public void PressBack() => backQueued = true;
    public void SetKey(KeyCode key, bool down) => keysHeld[(int)key] = down;
    /// <summary>A press that may be over already: a key struck and let go between two frames still counts as pressed once.</summary>
    public void TapKey(KeyCode key) => keysTapped[(int)key] = true;

    /// <summary>Wheel movement this frame (positive: away from the player, as a mouse wheel turned up).</summary>
    public float ScrollDelta { get; private set; }
    private float scrollQueued;
    public void Scroll(float delta) => scrollQueued += delta;

    public bool GetKey(KeyCode key) => keysHeld[(int)key];
    public bool GetKeyDown(KeyCode key) => keysPressed[(int)key];

    /// <summary>Turns what was fed since the last frame into this frame's pressed/released flags.</summary>
    internal void Latch()
    {
        pressedFrame = pressQueued || (held && !prevHeld);
        releasedFrame = releaseQueued || (!held && prevHeld);
        pressQueued = releaseQueued = false;
        prevHeld = held;
        pressedStep |= pressedFrame;
        releasedStep |= releasedFrame;
        backFrame = backQueued;
        backStep |= backQueued;
        backQueued = false;
        ScrollDelta = scrollQueued;
        scrollQueued = 0;
        for (int i = 0; i < KeyCount; i++)
        {
            keysPressed[i] = (keysHeld[i] && !keysPrev[i]) || keysTapped[i];
            keysPrev[i] = keysHeld[i];
            keysTapped[i] = false;
        }
    }

    internal void EndFixedStep() => pressedStep = releasedStep = backStep = false;
}
