/*
 * Collects a rating on one card with two pages, the stars first and the thanks after. Choose sets
 * Stars and enables the submit button, Submit stores the value in the record and swaps the pages,
 * and OnBack hands over to ScreenFlow, which brings the end panel back. Show returns all of this
 * to its starting state for the next prompt.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>
/// After some won levels: how many stars? Submit needs a star. Five stars open the store page; fewer
/// thank the player at once. Closing shows the end panel the prompt stood in front of.
/// </summary>
public sealed class RatePanel : Panel
{
    public override bool IsPopup => true;
    public override string ScreenName => "Rate";
    public int Stars { get; private set; }
    public readonly List<UIImage> StarImages = new();
    private UIButton? _submit;
    private SceneObject? _ratePage, _thanks;
    private UIText? _hint;
    /// <summary>
    /// Null until a star is chosen, as the button is not interactable before that.
    /// </summary>
    public override UIButton? MainButton => _submit is { Interactable: true } ? _submit : null;

    protected override void OnBuild()
    {
        var card = Widgets.Card(SceneObject, new Vector2(900, 900), "ENJOYING RIVULET?");
        _ratePage = Widgets.Element(card, "Rate Page", Widgets.Middle, Vector2.Zero, new Vector2(900, 900));
        _hint = Widgets.Label(_ratePage, "Hint", Widgets.Middle, new Vector2(0, 170), new Vector2(800, 80), "Tap a star to rate the game", 46, Widgets.Ink);
        for (int i = 1; i <= 5; i++)
        {
            // A for loop shares one variable among its lambdas; without this copy each star would
            // call Choose(6), which clamps to 5.
            int stars = i;
            var b = Widgets.IconButton(_ratePage, $"Star {i}", Widgets.Middle, new Vector2(-320 + 160 * (i - 1), 20), "star_empty", () => Choose(stars), 150, "white");
            // Only the button's own image turns transparent; the visible star is its Icon child,
            // stored in order so that index 0 is the first star.
            b.SceneObject.GetComponent<UIImage>()!.Color = Color.White.WithAlpha(0f);
            StarImages.Add(b.SceneObject.Find("Icon")!.GetComponent<UIImage>()!);
        }
        _submit = Widgets.Button(_ratePage, "Submit Button", Widgets.Bottom, new Vector2(0, 300), new Vector2(460, 140), "RATE", "button_green", Submit, 60);
        Widgets.Button(_ratePage, "Later Button", Widgets.Bottom, new Vector2(0, 140), new Vector2(360, 110), "LATER", "button_grey", () => OnBack(), 48);
        _thanks = Widgets.Element(card, "Thanks Page", Widgets.Middle, Vector2.Zero, new Vector2(900, 900));
        Widgets.Label(_thanks, "Thanks", Widgets.Middle, new Vector2(0, 60), new Vector2(800, 200), "Thank you for your rating!", 60, Widgets.Ink, bold: true);
        CloseButton(_thanks, "OK", 140);
    }

    public override void Show()
    {
        Stars = 0;
        _ratePage?.SetActive(true);
        _thanks?.SetActive(false);
        _hint?.SceneObject.SetActive(true);
        if (_submit != null) _submit.Interactable = false;
        foreach (var s in StarImages) s.SpriteId = "star_empty";
        base.Show();
    }

    public void Choose(int stars)
    {
        UI.Click();
        Stars = Math.Clamp(stars, 1, 5);
        _hint?.SceneObject.SetActive(false);
        if (_submit != null) _submit.Interactable = true;
        // With Stars at 3, indices 0 to 2 are filled and 3 and 4 emptied, so a second tap can
        // lower the rating too.
        for (int i = 0; i < StarImages.Count; i++) StarImages[i].SpriteId = i < Stars ? "star" : "star_empty";
    }

    public void Submit()
    {
        if (Stars == 0) return;
        UI.Click();
        // ScreenFlow stops asking once RateValue is above 0; LATER leaves the value alone, so
        // another level can still prompt.
        if (Game.Record is { } r) { r.WasRate = true; r.RateValue = Stars; }
        // The pattern is false for a null app or link as well as an empty one; the thanks page
        // follows in every case.
        if (Stars == 5 && Game.App is { StoreGameLink.Length: > 0 } app) app.OpenLink(app.StoreGameLink);
        _ratePage?.SetActive(false);
        _thanks?.SetActive(true);
    }

    public override void OnBack()
    {
        UI.Click();
        UI.Screens.BackToEnd();
    }
}
