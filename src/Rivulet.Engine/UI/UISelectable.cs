using System.Numerics;

namespace Rivulet.Engine.UI;

/// <summary>
/// A control the player presses. While pressed it tints its graphic and shrinks a little (the
/// feedback runs on real time so it works over a paused game); a control that is not interactable,
/// or sits in a canvas group that is not, is drawn in <see cref="DisabledColor"/> and ignores the
/// pointer while still catching it.
/// </summary>
public abstract class UISelectable : Component, IUIPointerHandler
{
    [NonSerialized] private bool pressed;

    public bool Interactable { get; set; } = true;
    /// <summary>The graphic tinted for feedback; the one on this object when not set.</summary>
    public UIGraphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.8f, 0.8f, 0.8f);
    public Color DisabledColor { get; set; } = new(0.75f, 0.75f, 0.75f, 0.6f);
    /// <summary>Scale while pressed (1 turns the effect off).</summary>
    public float PressedScale { get; set; } = 0.93f;
    /// <summary>How fast the scale follows, in scale units per second.</summary>
    public float ScaleSpeed { get; set; } = 2.5f;

    public bool IsPressed => pressed;

    /// <summary>Whether a press or click would do something now.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.IsInteractable(SceneObject);

    protected override void Awake()
    {
        if (GetComponent<UIRect>() == null) SceneObject.AddComponent<UIRect>();
        TargetGraphic ??= GetComponent<UIGraphic>();
    }

    protected override void OnDisable()
    {
        pressed = false;
        if (GetComponent<UIRect>() is { } rect) rect.FeedbackScale = 1f;
        if (TargetGraphic != null) TargetGraphic.Tint = NormalColor;
    }

    protected override void Update()
    {
        bool on = IsInteractable();
        if (TargetGraphic is { } g) g.Tint = !on ? DisabledColor : pressed ? PressedColor : NormalColor;
        if (GetComponent<UIRect>() is { } rect)
        {
            float target = pressed && on ? PressedScale : 1f;
            rect.FeedbackScale = MathUtil.MoveTowards(rect.FeedbackScale, target, ScaleSpeed * Scene.Time.UnscaledDeltaTime);
        }
    }

    public virtual void OnPointerDown(in UIPointerEvent e) { if (IsInteractable()) pressed = true; }
    public virtual void OnPointerUp(in UIPointerEvent e) => pressed = false;

    public void OnPointerClick(in UIPointerEvent e)
    {
        if (IsInteractable()) Activate();
    }

    /// <summary>What a click does.</summary>
    protected abstract void Activate();

    /// <summary>A click from code (tests, automation): false when the control cannot be clicked now.</summary>
    internal bool TryActivate()
    {
        if (!IsInteractable()) return false;
        Activate();
        return true;
    }
}

/// <summary>A button: <see cref="onClick"/> runs when it is clicked.</summary>
public sealed class UIButton : UISelectable
{
    public SceneEvent onClick = new();

    protected override void Activate() => onClick.Invoke();
}

/// <summary>An on/off switch; <see cref="Checkmark"/> is shown while it is on.</summary>
public sealed class UIToggle : UISelectable
{
    private bool isOn;

    public SceneEvent<bool> onValueChanged = new();
    public SceneObject? Checkmark { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state (loading it from the save, say) without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        Checkmark?.SetActive(value);
    }

    protected override void Start() => Checkmark?.SetActive(isOn);

    protected override void Activate() => IsOn = !isOn;
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value dragged between <see cref="MinValue"/> and <see cref="MaxValue"/> (volume, progress).</summary>
public sealed class UISlider : UISelectable, IUIDragHandler
{
    private float value;

    // A slider that shrank under the finger would move its value away from the finger.
    public UISlider() => PressedScale = 1f;

    public SceneEvent<float> onValueChanged = new();
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    /// <summary>Filled to the value, if set.</summary>
    public UIImage? Fill { get; set; }
    /// <summary>Moved along to the value (its anchors are set), if set.</summary>
    public UIRect? Handle { get; set; }

    public float Value
    {
        get => value;
        set
        {
            float v = Clamp(value);
            if (v == this.value) return;
            SetValueWithoutNotify(v);
            onValueChanged.Invoke(v);
        }
    }

    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : (value - MinValue) / (MaxValue - MinValue);
        set => Value = MathUtil.LerpUnclamped(MinValue, MaxValue, Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float v)
    {
        value = Clamp(v);
        float n = NormalizedValue;
        if (Fill != null) Fill.FillAmount = n;
        if (Handle != null)
        {
            bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
            bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
            float at = reversed ? 1f - n : n;
            var min = Handle.AnchorMin; var max = Handle.AnchorMax;
            if (horizontal) { min.X = at; max.X = at; } else { min.Y = at; max.Y = at; }
            Handle.SetAnchors(min, max);
        }
    }

    private float Clamp(float v)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    protected override void Start() => SetValueWithoutNotify(value);

    protected override void Activate() { }

    public override void OnPointerDown(in UIPointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    void IUIDragHandler.OnInitializeDrag(in UIPointerEvent e) { }
    void IUIDragHandler.OnBeginDrag(in UIPointerEvent e) { if (IsInteractable()) SetFromPointer(e.Position); }
    void IUIDragHandler.OnDrag(in UIPointerEvent e) { if (IsInteractable()) SetFromPointer(e.Position); }
    void IUIDragHandler.OnEndDrag(in UIPointerEvent e) { }

    private void SetFromPointer(Vector2 canvasPoint)
    {
        var layout = UIRect.LayoutOf(SceneObject);
        var local = layout.CanvasToLocal(canvasPoint) - layout.LocalMin;
        float n = Direction switch
        {
            SliderDirection.LeftToRight => local.X / layout.Size.X,
            SliderDirection.RightToLeft => 1f - local.X / layout.Size.X,
            SliderDirection.BottomToTop => local.Y / layout.Size.Y,
            _ => 1f - local.Y / layout.Size.Y,
        };
        if (float.IsFinite(n)) NormalizedValue = n;
    }
}
