using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>A block that the player taps away (the simplest piece: the first levels of every mode start with it).</summary>
public sealed class TapToRemove : Component
{
    protected override void OnPointerDown()
    {
        if (GameController.instance is not { isOnlyPlay: true }) return;
        GameController.instance.PlayClip_ButtonSwitch();
        SceneObject.SetActive(false);
    }
}
