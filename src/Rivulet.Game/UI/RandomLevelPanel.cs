/*
 * Fills its message from the current mode's progress on each refresh; ScreenFlow shows it once a
 * random level has been created in place of one the catalogue could not supply.
 */
using System.Globalization;
using System.Numerics;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>Past the last level: from now on the mode plays random levels, and this says so.</summary>
public sealed class RandomLevelPanel : Panel
{
    public const string TextFormat = "You have finished {0} levels\nWe will add more levels next week.";
    public override bool IsPopup => true;
    public override string ScreenName => "RandomLevelNotice";
    public UIText? Message;
    private UIButton? _ok;
    public override UIButton? MainButton => _ok;

    protected override void OnBuild()
    {
        var card = Widgets.Card(SceneObject, new Vector2(880, 720), "WELL DONE!");
        Message = Widgets.Label(card, "Message", Widgets.Middle, new Vector2(0, 30), new Vector2(760, 300), "", 50, Widgets.Ink);
        _ok = CloseButton(card, "PLAY ON");
    }

    public override void Refresh()
    {
        var mode = Game.Controller?.CurrentMode ?? ModeRegistry.Main.Mode;
        // The pattern also fails on null, so a mode with no definition, like one with a single
        // level, reports the main mode's progress instead.
        if (Game.Definition(mode) is not { SingleLevel: false }) mode = ModeRegistry.Main.Mode;
        // A zero-based index equals the number of levels before it: 40 here reads as 40 finished
        // levels, with no 1 added.
        int done = Game.Progress(mode)?.HighestLevelIndex ?? 0;
        if (Message != null) Message.Text = string.Format(CultureInfo.InvariantCulture, TextFormat, done);
    }
}
