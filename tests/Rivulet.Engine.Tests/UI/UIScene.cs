using System.Numerics;
using Rivulet.Engine.UI;

namespace Rivulet.Engine.Tests.UI;

/// <summary>A scene with a canvas and an event system, and the pointer driven in canvas units.</summary>
internal sealed class UIScene
{
    public UIScene(int width = 1080, int height = 1920)
    {
        Scene = new Scene { ThrowOnCallbackErrors = true, ScreenWidth = width, ScreenHeight = height };
        Canvas = Scene.CreateObject("Canvas").AddComponent<Canvas>();
        Events = Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
    }

    public Scene Scene { get; }
    public Canvas Canvas { get; }
    public EventSystem Events { get; }

    /// <summary>An element with its anchors at the parent's bottom left, so <paramref name="centre"/> is in the parent's units.</summary>
    public UIRect Rect(string name, SceneObject? parent, Vector2 centre, Vector2 size, bool image = true)
    {
        var o = Scene.CreateObject(name, parent ?? Canvas.SceneObject);
        var rect = o.AddComponent<UIRect>(r => { r.AnchorMin = r.AnchorMax = Vector2.Zero; r.AnchoredPosition = centre; r.SizeDelta = size; });
        if (image) o.AddComponent<UIImage>();
        return rect;
    }

    public UIButton Button(string name, SceneObject? parent, Vector2 centre, Vector2 size, List<string> clicks)
    {
        var b = Rect(name, parent, centre, size).SceneObject.AddComponent<UIButton>();
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    public Vector2 Screen(Vector2 canvas) => Canvas.CanvasToScreen(canvas);

    public void Frame() => Scene.Frame(1 / 60f);

    public void Press(Vector2 canvas) { Scene.Input.PressPointer(Screen(canvas)); Frame(); }
    public void MoveTo(Vector2 canvas) { Scene.Input.MovePointer(Screen(canvas)); Frame(); }
    public void Release() { Scene.Input.PointerHeld = false; Frame(); }
    public void Tap(Vector2 canvas) { Press(canvas); Release(); }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames, holds still for <paramref name="holdFrames"/>, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps, int holdFrames = 0)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        for (int i = 0; i < holdFrames; i++) Frame();
        Release();
    }

    public void Run(float seconds) { for (int i = 0; i < (int)MathF.Round(seconds * 60); i++) Frame(); }
}
