/*
 * Shows a pop-up whose header and message the caller supplies through Setup. Show does not change
 * them, so the last texts stay until Setup runs again.
 */
using System.Numerics;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>A notice with a header and a message, closed with OK or the back key.</summary>
public sealed class NoticePanel : Panel
{
    public override bool IsPopup => true;
    public UIText? Header, Message;
    private UIButton? _ok;
    public override UIButton? MainButton => _ok;

    protected override void OnBuild()
    {
        var card = Widgets.Card(SceneObject, new Vector2(880, 720), "");
        Header = Widgets.Label(card, "Header", Widgets.Top, new Vector2(0, -100), new Vector2(780, 120), "NOTIFICATION", 72, Widgets.Ink, bold: true);
        Message = Widgets.Label(card, "Message", Widgets.Middle, new Vector2(0, 30), new Vector2(760, 320), "", 50, Widgets.Ink);
        _ok = CloseButton(card);
    }

    public void Setup(string header, string text)
    {
        // An empty header falls back to the general title; null is not accepted, since the length
        // is read.
        if (Header != null) Header.Text = header.Length > 0 ? header : "NOTIFICATION";
        if (Message != null) Message.Text = text;
    }
}
