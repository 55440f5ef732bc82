using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>
/// The game has moved to a new package (the stored "PackageName" names another one): home shows this
/// instead of anything else, every time, to a player who has played before. Only the update button acts.
/// </summary>
public sealed class GameRetiredPanel : Panel
{
    public const string Text = "We just released a better version of this game. Please DOWNLOAD the new game to continue playing.\nThank you!";
    public override bool IsPopup => true;
    public override string ScreenName => "GameDead";

    protected override void OnBuild()
    {
        var card = Widgets.Card(SceneObject, new Vector2(900, 820), "RIVULET HAS MOVED");
        Widgets.Label(card, "Message", Widgets.Middle, new Vector2(0, 30), new Vector2(780, 380), Text, 48, Widgets.Ink);
        Widgets.Button(card, "Update Button", Widgets.Bottom, new Vector2(0, 120), new Vector2(460, 140), "DOWNLOAD", "button_green", OpenStore);
    }

    /// <summary>Whether the store names another package for this game.</summary>
    public bool CanShow() => Game.Settings.GetString("PackageName", Application.Identifier) != Application.Identifier;

    public override void OnBack() { } // nothing but the update button leaves it

    private void OpenStore()
    {
        UI.Click();
        UI.Back();
        var package = Game.Settings.GetString("PackageName", Application.Identifier);
        var links = GameLinks.Load(Game.Content);
        if (links.StoreAddress.Length > 0)
            Game.App?.OpenLink($"{links.StoreAddress.TrimEnd('/')}/store/apps/details?id={Uri.EscapeDataString(package)}");
    }
}
