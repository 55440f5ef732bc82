using Rivulet.Engine;

namespace Rivulet.Game.UI;

/// <summary>
/// The small notices over every screen: a notice with a header, the coming-soon notice, and what the game
/// tells once of trouble with the disk — a save that fails, settings that cannot be written, a save or
/// settings file that could not be read at start.
/// </summary>
public sealed class Notices : UIPart
{
    public const string FinishedAllLevels = "You have finished all levels, we will update new levels soon!\nPlease wait for a few days!";
    public const string ModeUnavailable = "This mode is unavailable, we will update new mode soon!\nPlease wait for a few days!";

    public Notices(UIManager ui) : base(ui) { }

    /// <summary>The text of the last notice shown (what tests and the log look at).</summary>
    public string? Last;

    private bool _toldDiskTrouble, _toldSettingsTrouble;

    /// <summary>Listens for disk trouble and tells what could not be read at start.</summary>
    public void OnStart()
    {
        if (Game.Records is { } records) records.SaveFailed += OnDiskTrouble;
        Game.Settings.WriteFailed += OnSettingsTrouble;
        TellStartTrouble();
    }

    /// <summary>After a panel preview has opened: a store that already fails is told of too.</summary>
    public void TellFailingStores()
    {
        if (Game.Records is { IsFailing: true } || Game.Settings.IsFailing) OnDiskTrouble("");
    }

    public void OnDestroy() => Game.Settings.WriteFailed -= OnSettingsTrouble;

    public void Show(string header, string text)
    {
        Last = text;
        Log.Info($"Notice: {header}: {text.Replace('\n', ' ')}");
        UI.Noti.Setup(header, text);
        UI.Noti.Show();
    }

    public void ShowComing(string header, string text)
    {
        Last = text.Length > 0 ? text : ComingSoonPanel.DefaultText;
        Log.Info($"Notice: {Last.Replace('\n', ' ')}");
        UI.Coming.Setup(header, text);
        UI.Coming.Show();
    }

    /// <summary>A feature of a later version: the coming-soon notice.</summary>
    public void ComingSoon() => ShowComing("", "");

    /// <summary>A level file that failed to load: the player is told which (file, object, field) and stays where they are.</summary>
    public bool BrokenLevel(GameMode mode)
    {
        if (Game.Catalogue(mode)?.LastError is not { } error) return false;
        Show("LEVEL ERROR", "This level cannot be played:\n" + error);
        return true;
    }

    /// <summary>Saving fails (full or read-only disk): the player hears of it once; play goes on and saving keeps trying.</summary>
    private void OnDiskTrouble(string why)
    {
        if (_toldDiskTrouble) return;
        _toldDiskTrouble = true;
        Show("CANNOT SAVE", "Your progress cannot be saved right now: the disk is full or read-only.\nThe game goes on and keeps trying.");
    }

    /// <summary>settings.json cannot be written (a directory in its place, a read-only disk): the progress is another file.</summary>
    private void OnSettingsTrouble(string why)
    {
        if (_toldSettingsTrouble || _toldDiskTrouble) return;
        _toldSettingsTrouble = true;
        Show("SETTINGS NOT SAVED", "Your settings cannot be saved right now, so changes last until you close the game.\nYour progress is saved as usual.");
    }

    /// <summary>What could not be read at start, told once the home screen is up.</summary>
    private void TellStartTrouble()
    {
        if (Game.Records is { LoadTrouble.Length: > 0 } records)
            Show("SAVE NOT READ", records.FellBackToPrevious
                ? $"Your last save could not be read ({records.LoadTrouble}).\nThe game goes on from the save before it."
                : $"Your saved progress could not be read ({records.LoadTrouble}), so the game starts afresh.\nA copy of the damaged file is kept in the game's data folder.");
        else if (Game.Settings.LoadTrouble.Length > 0)
        {
            _toldSettingsTrouble = true;
            Show("SETTINGS RESET", "Your settings could not be read, so the game starts with its default settings.\nYour progress is safe.");
        }
    }
}
