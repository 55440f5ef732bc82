/*
 * Shows the current mode's hint for the level reached and brackets the mode's tutorial state
 * around the panel's visibility. OnBuild lays out the card once with an empty label; each Show
 * fills it, sets the play panel's IsTutorial flag and starts the mode's tutorial, and Hide undoes
 * both.
 */
using System.Collections.Immutable;
using System.Numerics;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>A page of hints over the level (the play panel's hint button): the mode in play's hint for the level reached.</summary>
public sealed class TutorialPanel : Panel
{
    public override bool IsPopup => true;
    public override string ScreenName => "Tutorial";
    public UIText? Text;
    private UIButton? _ok;
    public override UIButton? MainButton => _ok;

    protected override void OnBuild()
    {
        var card = Widgets.Card(SceneObject, new Vector2(900, 820), "HOW TO PLAY");
        Widgets.Picture(card, "Hand", Widgets.Top, new Vector2(0, -250), new Vector2(160, 160), "hand");
        Text = Widgets.Label(card, "Hint", Widgets.Middle, new Vector2(0, -40), new Vector2(800, 320), "", 48, Widgets.Ink);
        _ok = CloseButton(card, "GOT IT");
    }

    public override void Show()
    {
        base.Show();
        var mode = Game.Controller?.CurrentMode ?? ModeRegistry.Main.Mode;
        // Without saved progress the hint is that of level index 0; without a definition or hint
        // the label is blank.
        if (Text != null) Text.Text = Game.Definition(mode)?.HintFor(Game.Progress(mode)?.LevelIndex ?? 0) ?? "";
        UI.Play.IsTutorial = true;
        Game.Mode(mode)?.StartTutorial();
    }

    public override void Hide()
    {
        base.Hide();
        UI.Play.IsTutorial = false;
        Game.Mode(Game.Controller?.CurrentMode ?? ModeRegistry.Main.Mode)?.EndTutorial();
    }
}
