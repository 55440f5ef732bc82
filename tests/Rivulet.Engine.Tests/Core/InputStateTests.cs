namespace Rivulet.Engine.Tests.Core;

public class InputStateTests
{
    /// <summary>What GetKeyDown says over three frames, for a key fed in one of three ways before the first.</summary>
    [Theory]
    [InlineData("held", true, false, false)]   // pressed once, then held
    [InlineData("tapped", true, false, false)] // struck and let go between two frames
    [InlineData("both", true, false, false)]   // the window saw it down and also queued the press
    public void A_key_counts_as_pressed_once_however_it_arrives(string how, bool first, bool second, bool third)
    {
        var scene = new Scene { ThrowOnCallbackErrors = true };
        if (how is "held" or "both") scene.Input.SetKey(KeyCode.Space, true);
        if (how is "tapped" or "both") scene.Input.TapKey(KeyCode.Space);
        var seen = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            scene.Frame(0.016f);
            seen.Add(scene.Input.GetKeyDown(KeyCode.Space));
        }
        Assert.Equal([first, second, third], seen);
        Assert.Equal(how != "tapped", scene.Input.GetKey(KeyCode.Space));
    }
}
