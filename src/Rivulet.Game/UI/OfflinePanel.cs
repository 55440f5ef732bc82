/*
 * Shows a fixed message laid out once in OnBuild, so it needs no setup before Show, and its OK
 * button closes it through the OnBack inherited from Panel.
 */
using System.Numerics;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>No connection: what needs one cannot work right now.</summary>
public sealed class OfflinePanel : Panel
{
    public override bool IsPopup => true;
    private UIButton? _ok;
    public override UIButton? MainButton => _ok;

    protected override void OnBuild()
    {
        var card = Widgets.Card(SceneObject, new Vector2(880, 700), "NO CONNECTION");
        Widgets.Label(card, "Message", Widgets.Middle, new Vector2(0, 30), new Vector2(760, 260), "Please check your internet connection and try again.", 50, Widgets.Ink);
        _ok = CloseButton(card);
    }
}
