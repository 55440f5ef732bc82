/*
 * Follows a remote answer from a loopback server into the stored settings, and from there into the
 * rule that paces interstitial adverts. Tests that fetch wait for the Fetch task and then step the
 * game once before they read Status or the settings. A good answer is also written to a cache
 * file, which a later start falls back on when its own fetch fails. Other tests call Parse and
 * Apply directly, or set the stored lists by hand, and need no server.
 */
using Rivulet.Engine;
using System.Text;
using System.Text.Json;
using static Rivulet.Game.Tests.ServiceTestKit;

namespace Rivulet.Game.Tests;

/// <summary>Remote settings against a real server on this machine: what each answer leaves the game playing on.</summary>
public class RemoteSettingsTests
{
    /// <summary>
    /// Numbers come both bare and as text: update_everyweek is 0 and Offline_Inter_Time is "90",
    /// and GetInt must read both.
    /// </summary>
    private static readonly byte[] GoodAnswer = """{"AdSetting_play": "4,4,3", "level_show_rate": "5,15", "update_everyweek": 0, "Offline_Inter_Time": "90"}"""u8.ToArray();

    [Theory]
    [InlineData(ServerBehaviour.Good, true)]
    [InlineData(ServerBehaviour.Empty, false)]
    [InlineData(ServerBehaviour.Garbage, false)]
    [InlineData(ServerBehaviour.WrongContentType, false)]
    [InlineData(ServerBehaviour.ServerError, false)]
    [InlineData(ServerBehaviour.Hang, false)]
    [InlineData(ServerBehaviour.Refused, false)]
    [InlineData(ServerBehaviour.HugeBody, false)]
    public void Each_answer_leaves_play_going_on_the_right_values(ServerBehaviour behaviour, bool applied)
    {
        // The same good body goes to whatever server is built, so the cases differ only in how the
        // answer is served.
        var (server, address) = LoopbackServer.For(behaviour, b => new LoopbackServer(b) { GoodBody = GoodAnswer });
        using var _ = server;
        using var h = new GameHarness(services: Fast(remoteSettings: address.ToString()));
        var remote = h.Game.RemoteSettings!;
        Wait(remote.Fetch, "the fetch");
        h.Step();

        Assert.Equal(applied ? RemoteFetchStatus.Applied : RemoteFetchStatus.Failed, remote.Status);
        var s = h.Settings;
        if (applied)
        {
            // The fallback of 1 for update_everyweek matters: reading 0 then proves the key was
            // stored, as a missing key would give 1.
            Assert.Equal(("4,4,3", "5,15", 0, 90), (s.GetString("AdSetting_play"), s.GetString("level_show_rate"), s.GetInt("update_everyweek", 1), s.GetInt("Offline_Inter_Time")));
            Assert.Equal([4, 4, 3], remote.AdPlays);
            Assert.True(File.Exists(Path.Combine(h.DataDir, RemoteSettings.CacheFileName)));
        }
        else
        {
            // The first-run values and the readers' defaults.
            Assert.Equal("10,25", s.GetString("level_show_rate"));
            Assert.False(s.HasKey("AdSetting_play"));
            // AdPlays has its own fallback: with no stored AdSetting_play it still gives five
            // entries, so the pacing rule has numbers to work with.
            Assert.Equal([3, 3, 2, 2, 2], remote.AdPlays);
            // A failed fetch must leave no cache, or the next start would take its values from an
            // answer that was refused.
            Assert.False(File.Exists(Path.Combine(h.DataDir, RemoteSettings.CacheFileName)));
        }
        // Play goes on: the first level runs and frames keep coming.
        Assert.True(h.Controller.IsPlaying);
        // The scene clock is compared across a second of play, which shows that a failed or
        // hanging fetch does not hold up the frames.
        double before = h.Scene.Time.Time;
        h.Run(1f);
        Assert.True(h.Scene.Time.Time > before);
    }

    [Fact]
    public void Each_value_is_checked_alone_and_the_bad_ones_are_left_out()
    {
        // Three good values, six bad ones and one unknown key. The bad ones include a list that is
        // not numbers, a word for a number, a negative, a bare number for version, and
        // 99999999999, which is beyond the int limit of 2147483647.
        var answer = """
            {"AdSetting_play": "x,y", "AdSetting_level": "2,20", "update_everyweek": "yes", "Offline_Icon_Win": -5,
             "level_show_rate": "5,15", "version": 3, "ads_inter_allow_home": 0, "AnalyticsCollectorAddress": "https://elsewhere.example/",
             "PackageName": "com.other; rm -rf ~", "Offline_Inter_Time": 99999999999}
            """u8.ToArray();
        using var server = new LoopbackServer(ServerBehaviour.Good) { GoodBody = answer };
        var lines = new List<string>();
        // Attached before the harness starts so that no early line is missed. The list is locked
        // here and when read below, because a log line may arrive from another thread.
        using var sink = Log.AddSink(l => { lock (lines) lines.Add(l); });
        using var h = new GameHarness(services: Fast(remoteSettings: server.Address.ToString()));
        Wait(h.Game.RemoteSettings!.Fetch, "the fetch");
        h.Step();

        var s = h.Settings;
        Assert.Equal(RemoteFetchStatus.Applied, h.Game.RemoteSettings.Status);
        // Good values kept...
        Assert.Equal(("2,20", "5,15", 0), (s.GetString("AdSetting_level"), s.GetString("level_show_rate"), s.GetInt("ads_inter_allow_home", 1)));
        // ...bad ones left out: a key without a remote default keeps nothing, one with a default gets it.
        Assert.False(s.HasKey("AdSetting_play"));
        // No fallback is passed to GetInt, so 1, 20 and 120 are the defaults that took the place
        // of the refused values.
        Assert.Equal((1, 20, 120), (s.GetInt("update_everyweek"), s.GetInt("Offline_Icon_Win"), s.GetInt("Offline_Inter_Time")));
        Assert.Equal(Application.Version, s.GetString("version"));
        Assert.Equal(Application.Identifier, s.GetString("PackageName"));
        // Remote settings never reach the service addresses.
        Assert.False(s.HasKey(GameSettings.AnalyticsCollectorAddress));
        lock (lines)
        {
            // A refused value must be logged under its own key, while the unknown key is reported
            // in a separate line.
            foreach (var key in new[] { "AdSetting_play", "update_everyweek", "Offline_Icon_Win", "version", "PackageName", "Offline_Inter_Time" })
                Assert.Contains(lines, l => l.Contains($"remote settings: {key} = ") && l.Contains("ignored"));
            Assert.Contains(lines, l => l.Contains("unknown key(s) ignored: AnalyticsCollectorAddress"));
        }
    }

    [Fact]
    public void The_last_good_answer_is_used_at_the_next_start_when_the_service_cannot_be_reached()
    {
        var dir = Directory.CreateTempSubdirectory("rivulet-remote-").FullName;
        try
        {
            // The harness is declared after the server and so is disposed first: the game closes
            // while its server still stands.
            using (var server = new LoopbackServer(ServerBehaviour.Good) { GoodBody = GoodAnswer })
            using (var first = new GameHarness(dataDir: dir, services: Fast(remoteSettings: server.Address.ToString())))
            {
                Wait(first.Game.RemoteSettings!.Fetch, "the fetch");
                first.Step();
                Assert.Equal(RemoteFetchStatus.Applied, first.Game.RemoteSettings.Status);
            }
            // The stored settings are gone (a damaged file, say): the cache alone brings the values back.
            File.Delete(Path.Combine(dir, "settings.json"));
            using var second = new GameHarness(dataDir: dir, services: Fast(remoteSettings: LoopbackServer.RefusedAddress().ToString()));
            Wait(second.Game.RemoteSettings!.Fetch, "the fetch");
            second.Step();
            // Failed describes this start's fetch only. The values below come from the cache
            // written in the first run, so status and settings are checked apart.
            Assert.Equal(RemoteFetchStatus.Failed, second.Game.RemoteSettings.Status);
            Assert.Equal(("4,4,3", "5,15", 0), (second.Settings.GetString("AdSetting_play"), second.Settings.GetString("level_show_rate"), second.Settings.GetInt("update_everyweek", 1)));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void An_empty_value_stores_the_remote_default_and_lists_are_read_by_index()
    {
        var (values, error) = RemoteSettings.Parse("""{"level_show_rate": ""}"""u8);
        Assert.Null(error);
        using var h = new GameHarness();
        h.Game.RemoteSettings!.Apply(values!, "test");
        // The remote default "10,20" differs from the first-run value "10,25", so this shows that
        // Apply wrote the key and did not leave it alone.
        Assert.Equal("10,20", h.Settings.GetString("level_show_rate"));
        h.Settings.SetString("level_show_rate", "10,25");
        // An index past the end gives -2 instead of throwing: the list has two entries, and index
        // 2 asks for a third.
        Assert.Equal((10, 25, -2), (RemoteSettings.GetIntValue(h.Settings, "level_show_rate", 0), RemoteSettings.GetIntValue(h.Settings, "level_show_rate", 1), RemoteSettings.GetIntValue(h.Settings, "level_show_rate", 2)));
    }

    /// <summary>
    /// Parse gives either values or an error. An array is valid JSON but is refused because the top
    /// level must be an object, and a repeated key is refused in the same way as a body that breaks
    /// off.
    /// </summary>
    [Theory]
    [InlineData("", "the answer is empty")]
    [InlineData("[1,2]", "not an object")]
    [InlineData("{\"a\":", "not JSON")]
    [InlineData("{\"version\":\"1\",\"version\":\"2\"}", "not JSON")]
    public void An_unusable_answer_is_refused_whole(string body, string why)
    {
        var (values, error) = RemoteSettings.Parse(Encoding.UTF8.GetBytes(body));
        Assert.Null(values);
        Assert.Contains(why, error);
    }

    /// <summary>
    /// Enough levels or enough seconds is sufficient alone: three levels at 0 s pass, no levels at
    /// 50 s pass, two levels at 10 s do not. In the last two rows the play list is shorter than the
    /// level list, so its last entry, 3, serves level 40.
    /// </summary>
    [Theory]
    // highest level index, levels since the last interstitial, seconds since it, rewarded, stored lists → allowed
    [InlineData(0, 10, 1000, false, null, null, false)] // level 1: before the first band
    [InlineData(1, 3, 0, false, null, null, true)]      // level 2, three levels played
    [InlineData(1, 2, 10, false, null, null, false)]
    [InlineData(1, 0, 50, false, null, null, true)]     // 50 s passed
    [InlineData(1, 0, 60, true, null, null, false)]     // 25 s more after a rewarded advert
    [InlineData(39, 3, 0, false, "2,15", "3", true)]    // level 40: band 1, the play list's last entry
    [InlineData(39, 2, 0, false, "2,15", "3", false)]
    public void The_pacing_rule_follows_the_bands(int highest, int played, int seconds, bool rewarded, string? levels, string? plays, bool allowed)
    {
        var time = new ManualTime(new DateTimeOffset(2030, 5, 1, 12, 0, 0, TimeSpan.Zero));
        using var h = new GameHarness(services: Fast(time: time));
        // A null leaves the key unset, so that row runs on the built-in lists.
        if (levels != null) h.Settings.SetString("AdSetting_level", levels);
        if (plays != null) h.Settings.SetString("AdSetting_play", plays);
        var remote = h.Game.RemoteSettings!;
        // Must follow the two writes above, since it takes the stored lists into the rule.
        remote.LoadRule();
        h.Data.SluviaData!.HighestLevelIndex = highest;
        h.Data.UserReward = rewarded;
        remote.CountGame = played;
        // The time of the last advert is stored as local time in round-trip form. Moving it back
        // by the row's seconds sets the elapsed time without touching the clock.
        h.Settings.SetString("TimeToShowAds", time.GetLocalNow().DateTime.AddSeconds(-seconds).ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(allowed, remote.IsAllowShowInter());
        // Only the date changes here, so in the rows that expected false the answer has to turn to
        // yes.
        h.Settings.SetString("TimeToShowAds", "not a date");
        Assert.True(remote.IsAllowShowInter()); // any failure answers yes
    }
}
