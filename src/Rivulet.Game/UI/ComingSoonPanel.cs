/*
 * Shows a one-button notice whose header and message the caller may replace through Setup. OnBuild
 * creates both labels with the default texts, so Setup has an effect only after the panel is
 * built.
 */
using System.Numerics;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>Something not in the game yet, or nothing more to play: a friendly coming-soon notice.</summary>
public sealed class ComingSoonPanel : Panel
{
    public const string DefaultHeader = "COMING SOON!", DefaultText = "This feature is coming soon!\nThank you.";
    public override bool IsPopup => true;
    public UIText? Header, Message;
    private UIButton? _ok;
    public override UIButton? MainButton => _ok;

    protected override void OnBuild()
    {
        var card = Widgets.Card(SceneObject, new Vector2(880, 760), "");
        Widgets.Picture(card, "Icon", Widgets.Top, new Vector2(0, -120), new Vector2(150, 150), "gift");
        Header = Widgets.Label(card, "Header", Widgets.Top, new Vector2(0, -250), new Vector2(780, 110), DefaultHeader, 68, Widgets.Ink, bold: true);
        Message = Widgets.Label(card, "Message", Widgets.Middle, new Vector2(0, -40), new Vector2(760, 260), DefaultText, 48, Widgets.Ink);
        _ok = CloseButton(card);
    }

    /// <summary>
    /// An empty string selects the default, so Setup("", "Soon") shows COMING SOON! above "Soon".
    /// Each text falls back on its own; null is not accepted once the labels exist.
    /// </summary>
    public void Setup(string header, string message)
    {
        if (Header != null) Header.Text = header.Length > 0 ? header : DefaultHeader;
        if (Message != null) Message.Text = message.Length > 0 ? message : DefaultText;
    }
}
