/*
 * Asks before the game is left: Stay, which is also the main button, closes the pop-up through
 * OnBack, while Quit runs QuitGame to save and end the application.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>The back key on home: leave the game? Quit really quits (the window closes after a save).</summary>
public sealed class QuitPanel : Panel
{
    public override bool IsPopup => true;
    private UIButton? _stay;
    public override UIButton? MainButton => _stay;

    protected override void OnBuild()
    {
        var card = Widgets.Card(SceneObject, new Vector2(880, 700), "LEAVING?");
        Widgets.Label(card, "Message", Widgets.Middle, new Vector2(0, 40), new Vector2(760, 200), "Your progress is saved.\nCome back soon!", 50, Widgets.Ink);
        _stay = Widgets.Button(card, "Stay Button", Widgets.Bottom, new Vector2(-200, 120), new Vector2(360, 140), "STAY", "button_green", () => OnBack());
        Widgets.Button(card, "Quit Button", Widgets.Bottom, new Vector2(200, 120), new Vector2(360, 140), "QUIT", "button_red", QuitGame);
    }

    private void QuitGame()
    {
        UI.Click();
        Log.Info("quit: asked from home");
        // The save has to come before Quit, while the game is still running. If there are no
        // Records, it quits without saving.
        Game.Records?.Save();
        Application.Quit();
    }
}
