using System.Globalization;
using Rivulet.Engine;

namespace Rivulet.Game.Services;

/// <summary>
/// Every stored setting the game reads, with its default and the values it accepts (see
/// docs/settings.md). A stored value outside them falls back to the default for that key alone.
/// </summary>
public static class GameSettings
{
    private static bool Flag(string text) => text is "0" or "1";
    private static bool NonNegative(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0;
    private static bool PackageName(string text) => text.Length is > 0 and <= 200 && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_');
    private static bool VersionText(string text) => text.Length is > 0 and <= 40 && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '+');
    private static bool LevelList(string text) => text.Length <= 200 && text.Split(',').All(p => int.TryParse(p.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 1);

    public static readonly IReadOnlyDictionary<string, SettingRule> Rules = new Dictionary<string, SettingRule>
    {
        // the game's package in the store; another one than ours means the game has moved (default: our own identifier)
        ["PackageName"] = new(SettingKind.String, PackageName),
        // the newest version the store has (default: this one)
        ["version"] = new(SettingKind.String, VersionText),
        // 1 once owned skins were reported to analytics (default 0)
        ["LogSkin"] = new(SettingKind.Int, Flag),
        // the won levels after which the rating prompt comes (default "10,25")
        ["level_show_rate"] = new(SettingKind.String, LevelList),
        // 1 lets an interstitial stand in front of that transition (default 1)
        ["ads_inter_allow_home"] = new(SettingKind.Int, Flag),
        ["ads_inter_allow_setting"] = new(SettingKind.Int, Flag),
        ["ads_inter_allow_replay"] = new(SettingKind.Int, Flag),
        ["ads_inter_allow_wingame"] = new(SettingKind.Int, Flag),
        ["ads_inter_allow_gameover"] = new(SettingKind.Int, Flag),
        ["ads_inter_allow_shop"] = new(SettingKind.Int, Flag),
        ["ads_inter_allow_quit"] = new(SettingKind.Int, Flag),
        // 1 shows the weekly update badge on home (default 1)
        ["update_everyweek"] = new(SettingKind.Int, Flag),
        // the Sluvia level from which the win card shows a house-ad icon (default 20)
        ["Offline_Icon_Win"] = new(SettingKind.Int, NonNegative),
    };

    /// <summary>Drops stored values that break their key's rule; the game then reads the defaults for them.</summary>
    public static void Check(StoredSettings settings)
    {
        int dropped = settings.Sanitize(Rules);
        if (dropped > 0) Log.Warn($"settings: {dropped} stored value(s) out of range were reset to their defaults");
    }
}
