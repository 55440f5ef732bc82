/*
 * Shows the pause pop-up and the block of four switches on it. Opening the panel calls Refresh,
 * which reads the player record into the switches; flipping a switch writes back to the record
 * and, for music and sound, changes the volume. Leaving goes through UI.Screens, either to resume
 * or to go home.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>The game stands still: sound switches, continue, or back home (the level is left).</summary>
public sealed class PausePanel : Panel
{
    public override bool IsPopup => true;
    public override string ScreenName => "Pause";
    public SoundSwitches Switches = null!;
    private UIButton? _continue;
    public override UIButton? MainButton => _continue;

    protected override void OnBuild()
    {
        var card = Widgets.Card(SceneObject, new Vector2(880, 1180), "PAUSED");
        Switches = SoundSwitches.Build(card, new Vector2(0, 300));
        // Goes through OnBack, so the button, the back key and Enter (by MainButton) resume in the
        // same way.
        _continue = Widgets.Button(card, "Continue Button", Widgets.Bottom, new Vector2(0, 280), new Vector2(560, 150), "CONTINUE", "button_green", () => OnBack(), 64);
        Widgets.Button(card, "Home Button", Widgets.Bottom, new Vector2(0, 120), new Vector2(560, 130), "HOME", "button_blue", () => { UI.Click(); UI.Screens.HomeFromPause(); }, 56);
    }

    /// <summary>
    /// Runs whenever the panel is shown, so a switch changed elsewhere in the record is up to date
    /// here.
    /// </summary>
    public override void Refresh() => Switches.Read(Game);

    /// <summary>Esc, P, Space or Continue: play on.</summary>
    public override void OnBack()
    {
        UI.Click();
        UI.Screens.ResumeFromPause();
    }
}

/// <summary>The four switches the pause and settings panels share: music, sound effects, vibration, high detail.</summary>
public sealed class SoundSwitches
{
    public SwitchControl Music = null!, Effects = null!, Vibration = null!, HighDetail = null!;

    /// <summary>
    /// Stacks the rows 140 apart downwards from top: the pause card passes 300, which puts them at
    /// 300, 160, 20 and -120.
    /// </summary>
    public static SoundSwitches Build(SceneObject parent, Vector2 top)
    {
        var s = new SoundSwitches
        {
            Music = SwitchControl.Row(parent, "Music Switch", top, "Music", "icon_music_on"),
            Effects = SwitchControl.Row(parent, "Sound Switch", top - new Vector2(0, 140), "Sound", "icon_sound_on"),
            Vibration = SwitchControl.Row(parent, "Vibration Switch", top - new Vector2(0, 280), "Vibration", "icon_vibrate"),
            HighDetail = SwitchControl.Row(parent, "Detail Switch", top - new Vector2(0, 420), "High detail", "sparkle"),
        };
        var game = GameState.Of(parent.Scene);
        // The record is looked up at the moment of the change, so a record set or replaced after
        // Build is the one written. The volume changes even when there is none.
        s.Music.Changed += on => { if (game.Record is { } r) r.MusicOn = on; game.Audio?.ChangeVolume(on, AudioType.MusicBG); };
        s.Effects.Changed += on => { if (game.Record is { } r) r.SfxOn = on; game.Audio?.ChangeVolume(on, AudioType.SFX2D); };
        // This switch and the next only store their value; nothing else is applied from here.
        s.Vibration.Changed += on => { if (game.Record is { } r) r.VibrationOn = on; };
        s.HighDetail.Changed += on => { if (game.Record is { } r) r.HighDetail = on; };
        return s;
    }

    /// <summary>Sets the switches from the player record.</summary>
    public void Read(GameState game)
    {
        // Without a record, music and sound show as on, vibration and high detail as off.
        var r = game.Record;
        Music.Set(r?.MusicOn ?? true);
        Effects.Set(r?.SfxOn ?? true);
        Vibration.Set(r?.VibrationOn ?? false);
        HighDetail.Set(r?.HighDetail ?? false);
    }
}
