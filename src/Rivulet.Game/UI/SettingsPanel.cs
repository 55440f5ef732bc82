/*
 * Builds one card whose switches are read from the game on each refresh, and whose two link
 * buttons share Open, which shows a notice when there is no link to follow.
 */
using System.Globalization;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>Settings: the four switches, the version, and links to the developer's pages.</summary>
public sealed class SettingsPanel : Panel
{
    public override bool IsPopup => true;
    public override string ScreenName => "Setting";
    public SoundSwitches Switches = null!;
    private UIButton? _back;
    public override UIButton? MainButton => _back;

    protected override void OnBuild()
    {
        var card = Widgets.Card(SceneObject, new Vector2(880, 1260), "SETTINGS");
        Switches = SoundSwitches.Build(card, new Vector2(0, 330));
        // The lambda reads the link at the press, not at build time, so a link set after the panel
        // was built still works.
        Widgets.Button(card, "More Games Button", Widgets.Bottom, new Vector2(-190, 300), new Vector2(340, 120), "MORE GAMES", "button_blue", () => Open(Game.App?.StoreDeveloperLink), 44);
        Widgets.Button(card, "Social Button", Widgets.Bottom, new Vector2(190, 300), new Vector2(340, 120), "FOLLOW US", "button_pink", () => Open(Game.App?.SocialPageLink), 44);
        _back = Widgets.Button(card, "Close Button", Widgets.Bottom, new Vector2(0, 140), new Vector2(460, 130), "CLOSE", "button_green", () => OnBack(), 56);
        Widgets.Label(card, "Version", Widgets.Bottom, new Vector2(0, 50), new Vector2(600, 60), string.Format(CultureInfo.InvariantCulture, "Version {0}", Application.Version), 36, Widgets.Ink.WithAlpha(0.8f));
    }

    /// <summary>
    /// Switches stays null until OnBuild has run, so a refresh must come after the build.
    /// </summary>
    public override void Refresh() => Switches.Read(Game);

    private void Open(string? link)
    {
        UI.Click();
        // A missing App arrives here as a null link and ends at the notice, just as an unset or
        // empty link does.
        if (string.IsNullOrEmpty(link)) { UI.Notices.ComingSoon(); return; }
        Game.App?.OpenLink(link);
    }
}
