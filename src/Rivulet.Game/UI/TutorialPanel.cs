using System.Collections.Immutable;
using System.Numerics;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>A page of hints over the level (the play panel's hint button): how pins and tanks work.</summary>
public sealed class TutorialPanel : Panel
{
    public override bool IsPopup => true;
    public override string ScreenName => "Tutorial";
    public UIText? Text;
    private UIButton? _ok;
    public override UIButton? MainButton => _ok;

    public static readonly ImmutableArray<string> Pages =
    [
        "Swipe a pin along its ring to pull it out,\nor just tap it.\nThe water falls where the pin was.",
        "Each tank wants water of its own colour.\nA pin that bumps into another jams:\nfree the one in its way first.",
        "Keep black water and acid out of the tanks.\nThey spoil clean water they touch.",
    ];

    protected override void OnBuild()
    {
        var card = Widgets.Card(SceneObject, new Vector2(900, 820), "HOW TO PLAY");
        Widgets.Picture(card, "Hand", Widgets.Top, new Vector2(0, -250), new Vector2(160, 160), "hand");
        Text = Widgets.Label(card, "Hint", Widgets.Middle, new Vector2(0, -40), new Vector2(800, 320), Pages[0], 48, Widgets.Ink);
        _ok = CloseButton(card, "GOT IT");
    }

    public override void Show()
    {
        base.Show();
        var progress = Game.Progress(GameMode.Sluvia);
        int index = progress?.LevelIndex ?? 0;
        int page = index == 0 ? 0 : index <= 2 ? 1 : 2;
        if (Text != null) Text.Text = Pages[page];
        UI.Play.IsTutorial = true;
        Game.Mode(GameMode.Sluvia)?.StartTutorial();
    }

    public override void Hide()
    {
        base.Hide();
        UI.Play.IsTutorial = false;
        Game.Mode(GameMode.Sluvia)?.EndTutorial();
    }
}
