using System.Collections.Frozen;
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
    private static bool LevelList(string text) => IntList(text, 1, 100_000);
    private static bool SecondsList(string text) => IntList(text, 0, 86_400);
    private static bool IntList(string text, int min, int max) => text.Length <= 200 && text.Split(',').All(p => int.TryParse(p.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max);
    private static bool Seconds(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is >= 0 and <= 86_400;
    private static bool Percent(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is >= 0 and <= 100;
    private static bool Millis(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is >= 0 and <= 60_000;
    private static bool UnitId(string text) => text.Length is > 0 and <= 100 && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '/' or '~' or ':');
    private static bool Link(string text) => text.Length == 0 || LinkOpener.IsAllowed(text, out _);
    private static bool Address(string text) => text.Length == 0 || ServiceAddress.TryParse(text, out _, out _);

    // Keys of the outside services' addresses and switches: local only, never written by remote settings.
    public const string RemoteSettingsAddress = "RemoteSettingsAddress";
    public const string AnalyticsCollectorAddress = "AnalyticsCollectorAddress";
    public const string AnalyticsEnabled = "AnalyticsEnabled";
    public const string ConnectivityProbeAddress = "ConnectivityProbeAddress";
    public const string TimeSourceAddress = "TimeSourceAddress";
    public const string RemindersEnabled = "RemindersEnabled";

    public static readonly FrozenDictionary<string, SettingRule> Rules = new Dictionary<string, SettingRule>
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
        // seconds between house interstitials (default 120)
        ["Offline_Inter_Time"] = new(SettingKind.Int, Seconds),
        // interstitial pacing: the levels at which the bands begin, levels and seconds between interstitials per band,
        // and the extra seconds after a rewarded advert (defaults "2,15,50,100,150", "3,3,2,2,2", "50,50,50,50,50", 25)
        ["AdSetting_level"] = new(SettingKind.String, LevelList),
        ["AdSetting_play"] = new(SettingKind.String, text => IntList(text, 0, 100_000)),
        ["AdSetting_time_normal"] = new(SettingKind.String, SecondsList),
        ["AdSetting_time_reward"] = new(SettingKind.Int, Seconds),
        // 1 once the first-launch reminders were placed (default 0)
        ["FirstNoti"] = new(SettingKind.Int, Flag),
        // the outside services: none by default, so the game sends nothing unless told where to
        [RemoteSettingsAddress] = new(SettingKind.String, Address),
        [AnalyticsCollectorAddress] = new(SettingKind.String, Address),
        [ConnectivityProbeAddress] = new(SettingKind.String, Address),
        [TimeSourceAddress] = new(SettingKind.String, Address),
        // 0 turns analytics off: nothing is written to analytics files or sent (default 1)
        [AnalyticsEnabled] = new(SettingKind.Int, Flag),
        // 0 turns reminders off (default 1)
        [RemindersEnabled] = new(SettingKind.Int, Flag),
        // 1: no adverts at all; rewards are paid without one (default 0)
        [AdsManager.AdFreeSetting] = new(SettingKind.Int, Flag),
        // the desktop ad network: the chance in percent that a load fills (default 100) and how long a load takes (default 1500 ms)
        [AdsManager.FillSetting] = new(SettingKind.Int, Percent),
        [AdsManager.LoadSetting] = new(SettingKind.Int, Millis),
        // the ids the ad network knows the game and its placements by (defaults "rivulet-desktop", "desktop-banner", ...)
        ["AdAppId"] = new(SettingKind.String, UnitId),
        ["AdUnitBanner"] = new(SettingKind.String, UnitId),
        ["AdUnitInterstitial"] = new(SettingKind.String, UnitId),
        ["AdUnitRewarded"] = new(SettingKind.String, UnitId),
        // the pages of the games the house adverts promote: https (or a store or mail link); none by default
        ["HouseAdLinkLanternLake"] = new(SettingKind.String, Link),
        ["HouseAdLinkSproutTower"] = new(SettingKind.String, Link),
        ["HouseAdLinkPebblePals"] = new(SettingKind.String, Link),
    }.ToFrozenDictionary();

    /// <summary>Drops stored values that break their key's rule; the game then reads the defaults for them.</summary>
    public static void Check(StoredSettings settings)
    {
        int dropped = settings.Sanitize(Rules);
        if (dropped > 0) Log.Warn($"settings: {dropped} stored value(s) out of range were reset to their defaults");
    }
}
