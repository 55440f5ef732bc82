using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>
/// One screen of the interface. The UI manager starts every panel once, hidden; showing puts it on top
/// of the panel stack and refreshes it. Panels come and go with a short motion on real time, so they
/// animate while the game is paused: a pop-up grows from 0.8 with a little overshoot, a full screen fades.
/// </summary>
public abstract class Panel : GameComponent
{
    public const float PopInSeconds = 0.25f, OutSeconds = 0.15f, FadeInSeconds = 0.2f;

    /// <summary>Pop-ups float over the panel under them and come in with the pop-up sound.</summary>
    public virtual bool IsPopup => false;
    /// <summary>The name analytics and the log know the screen by.</summary>
    public virtual string ScreenName => GetType().Name.Replace("Panel", "");
    /// <summary>The button Enter presses.</summary>
    public virtual UIButton? MainButton => null;
    /// <summary>Shown, or on its way in; false from the moment it is asked to hide.</summary>
    public bool IsShown { get; private set; }

    protected UIManager UI => Game.UI!;

    private CanvasGroup? _group;
    private float _t;
    private enum Motion { None, In, Out }
    private Motion _motion;

    /// <summary>Builds the panel's elements; called once by the UI manager.</summary>
    public void Build()
    {
        _group = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        OnBuild();
    }

    protected abstract void OnBuild();

    /// <summary>Refreshes texts and widgets from the game's state.</summary>
    public virtual void Refresh() { }

    public virtual void Show()
    {
        bool wasShown = IsShown;
        SceneObject.SetActive(true);
        IsShown = true;
        UI.PushPanel(this);
        Refresh();
        if (wasShown && _motion != Motion.Out) return;
        _motion = Motion.In;
        _t = 0;
        Apply(0);
        if (IsPopup) Game.Audio?.Play(AudioName.Popup, 1f);
        Game.Analytics?.LogScreenUse(ScreenName);
    }

    /// <summary>Hides the panel (it stays in the stack; the manager pops it where the flow says so).</summary>
    public virtual void Hide()
    {
        if (!IsShown) return;
        IsShown = false;
        if (!SceneObject.ActiveSelf) return;
        _motion = Motion.Out;
        _t = 0;
        if (_group != null) _group.Interactable = false;
    }

    /// <summary>Hidden at once, without motion (start-up).</summary>
    public void HideNow()
    {
        IsShown = false;
        _motion = Motion.None;
        SceneObject.SetActive(false);
    }

    /// <summary>The green button at the foot of a pop-up card that closes it as the back key would.</summary>
    protected UIButton CloseButton(SceneObject card, string label = "OK", float lift = 120)
        => Widgets.Button(card, "OK Button", Widgets.Bottom, new Vector2(0, lift), new Vector2(420, 140), label, "button_green", () => OnBack());

    /// <summary>The back key while this panel is on top: by default the panel closes.</summary>
    public virtual void OnBack()
    {
        UI.Click();
        UI.Back();
    }

    protected override void Update()
    {
        if (_motion == Motion.None) return;
        _t += Time.UnscaledDeltaTime;
        float length = _motion == Motion.Out ? OutSeconds : IsPopup ? PopInSeconds : FadeInSeconds;
        float k = Math.Min(_t / length, 1f);
        Apply(k);
        if (k < 1f) return;
        if (_motion == Motion.Out) SceneObject.SetActive(false);
        _motion = Motion.None;
    }

    private void Apply(float k)
    {
        if (_group == null) return;
        if (_motion == Motion.Out)
        {
            _group.Alpha = 1f - k;
            float s = 1f - 0.1f * k;
            if (IsPopup) Transform.LocalScale = new Vector3(s, s, 1);
            return;
        }
        _group.Interactable = true;
        _group.Alpha = Math.Min(1f, k * 1.6f);
        float scale = IsPopup ? 0.8f + 0.2f * EaseOutBack(k) : 1f;
        Transform.LocalScale = new Vector3(scale, scale, 1);
    }

    /// <summary>Ease-out with a small overshoot: 0 → 1, passing about 1.1 on the way.</summary>
    public static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
