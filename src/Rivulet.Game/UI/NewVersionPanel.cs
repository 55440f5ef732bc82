/*
 * Tells the player about a newer version and offers the store page. Show calls Refresh, which
 * fills in the message; Update closes the pop-up before opening the link, and Later takes the same
 * path as the back key.
 */
using System.Globalization;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>Remote settings announce a newer version: home says so once per run; update opens the store page.</summary>
public sealed class NewVersionPanel : Panel
{
    public const string TextFormat = "New Version {0} is available, please update to play more levels";
    public override bool IsPopup => true;
    public override string ScreenName => "NewVersion";
    public UIText? Message;
    private UIButton? _later;
    public override UIButton? MainButton => _later;

    protected override void OnBuild()
    {
        var card = Widgets.Card(SceneObject, new Vector2(880, 760), "UPDATE");
        Message = Widgets.Label(card, "Message", Widgets.Middle, new Vector2(0, 40), new Vector2(760, 260), "", 50, Widgets.Ink);
        Widgets.Button(card, "Update Button", Widgets.Bottom, new Vector2(-190, 120), new Vector2(340, 140), "UPDATE", "button_green", Update, 54);
        _later = Widgets.Button(card, "Later Button", Widgets.Bottom, new Vector2(190, 120), new Vector2(340, 140), "LATER", "button_grey", () => OnBack(), 54);
    }

    public override void Refresh()
    {
        // Filled at each showing and not in OnBuild, so a version setting that arrives after the
        // panel is built still appears.
        if (Message != null) Message.Text = string.Format(CultureInfo.InvariantCulture, TextFormat, Game.Settings.GetString("version", Application.Version));
    }

    /// <summary>
    /// This button handler hides Panel.Update without overriding it, so a virtual call to Update
    /// still runs the panel's motion.
    /// </summary>
    private new void Update()
    {
        UI.Click();
        UI.Back();
        // With no app or an empty link the button only closes the pop-up.
        if (Game.App is { StoreGameLink.Length: > 0 } app) app.OpenLink(app.StoreGameLink);
    }
}
