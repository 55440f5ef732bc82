/*
 * Runs the connectivity probe and the internet clock against a loopback server that answers well,
 * badly or not at all. Each server test puts the address into the settings before the game starts,
 * waits with Eventually until a counter of finished checks or requests has moved, and then reads
 * the state. Other tests leave the address out or report no network. Device time comes from
 * ManualTime where the test has to tell it from the server's time.
 */
using Rivulet.Engine;
using static Rivulet.Game.Tests.ServiceTestKit;

namespace Rivulet.Game.Tests;

/// <summary>The connectivity probe and the time source against a real server on this machine.</summary>
public class NetworkTests
{
    private const string ServerDate = "Date: Tue, 15 Nov 2033 08:12:31 GMT";
    /// <summary>
    /// The same instant as ServerDate; change the two together.
    /// </summary>
    private static readonly DateTime ServerTime = new(2033, 11, 15, 8, 12, 31, DateTimeKind.Utc);

    [Theory]
    // A 2xx answer of any kind proves the way out works; anything else is offline.
    [InlineData(ServerBehaviour.Good, NetworkState.Online)]
    [InlineData(ServerBehaviour.Empty, NetworkState.Online)]
    [InlineData(ServerBehaviour.Garbage, NetworkState.Online)]
    [InlineData(ServerBehaviour.WrongContentType, NetworkState.Online)]
    [InlineData(ServerBehaviour.ServerError, NetworkState.Offline)]
    [InlineData(ServerBehaviour.Hang, NetworkState.Offline)]
    [InlineData(ServerBehaviour.Refused, NetworkState.Offline)]
    [InlineData(ServerBehaviour.HugeBody, NetworkState.Online)]
    public void Each_probe_answer_gives_its_state_and_play_goes_on(ServerBehaviour behaviour, NetworkState expected)
    {
        // The good answer is a 204 with no body, so the probe must accept a success that carries
        // no content.
        var (server, address) = LoopbackServer.For(behaviour, b => new LoopbackServer(b) { GoodStatus = 204, GoodBody = [] });
        using var _ = server;
        using var h = new GameHarness(services: Fast(), settings: s => s.SetString(GameSettings.ConnectivityProbeAddress, address.ToString()));
        var net = h.Game.Connectivity!;
        Eventually.Until(h, () => net.ChecksDone > 0, "the first check");
        // Read after ChecksDone has moved, because the state is Unknown until a check has
        // finished.
        Assert.Equal(expected, net.State);
        Assert.Equal(expected == NetworkState.Online, net.HaveInternet);
        // Being offline shows nothing by itself; only a feature that needs the network says so.
        h.Run(1f);
        Assert.True(h.Controller.IsPlaying);
        Assert.False(h.Game.UI!.Offline.IsShown);
        // EnsureOnline both answers and acts: when offline it returns false and opens the offline
        // notice. The notice is therefore checked as hidden before this call and as shown after
        // it.
        Assert.Equal(expected == NetworkState.Online, net.EnsureOnline());
        Assert.Equal(expected == NetworkState.Offline, h.Game.UI.Offline.IsShown);
    }

    [Fact]
    public void Without_a_probe_address_nothing_is_checked_and_nothing_is_held_back()
    {
        using var h = new GameHarness(services: Fast());
        var net = h.Game.Connectivity!;
        h.Run(40f); // past the repeat interval
        Assert.Equal((NetworkState.Unknown, false, 0), (net.State, net.HaveInternet, net.ChecksDone));
        // HaveInternet is false here, yet EnsureOnline lets the player through: Unknown does not
        // count as offline.
        Assert.True(net.EnsureOnline());
        Assert.False(h.Game.UI!.Offline.IsShown);
    }

    [Fact]
    public void A_device_without_network_is_offline_at_once_without_a_request()
    {
        using var server = new LoopbackServer(ServerBehaviour.Good);
        // A public-looking address that is never asked: the device says there is no network.
        var options = new ServiceOptions { IsNetworkAvailable = () => false, FindNotifier = () => null };
        using var h = new GameHarness(services: options, settings: s => s.SetString(GameSettings.ConnectivityProbeAddress, "https://probe.invalid/"));
        var net = h.Game.Connectivity!;
        Eventually.Until(h, () => net.ChecksDone > 0, "the first check");
        Assert.Equal(NetworkState.Offline, net.State);
        bool? told = null;
        net.CheckInternet(ok => told = ok);
        // told starts as null, which would fail this check, so the callback must have run before
        // CheckInternet returned. Check being null shows that no request was left running.
        Assert.False(told);
        Assert.Null(net.Check);
    }

    [Theory]
    // Only a successful answer with a believable Date header sets the clock; the rest leave the device's.
    [InlineData(ServerBehaviour.Good, ServerDate, true)]
    [InlineData(ServerBehaviour.Empty, null, false)]
    [InlineData(ServerBehaviour.Garbage, "Date: garbage", false)]
    [InlineData(ServerBehaviour.WrongContentType, ServerDate, true)]
    [InlineData(ServerBehaviour.ServerError, ServerDate, false)]
    [InlineData(ServerBehaviour.Hang, ServerDate, false)]
    [InlineData(ServerBehaviour.Refused, ServerDate, false)]
    [InlineData(ServerBehaviour.HugeBody, ServerDate, true)]
    public void Each_time_answer_sets_the_clock_or_leaves_the_device_clock(ServerBehaviour behaviour, string? header, bool internet)
    {
        // Set more than two years before the server's date, so the clock's value shows which
        // source it came from.
        var device = new ManualTime(new DateTimeOffset(2031, 3, 1, 12, 0, 0, TimeSpan.Zero));
        var (server, address) = LoopbackServer.For(behaviour, b => new LoopbackServer(b) { Headers = header != null ? [header] : [] });
        using var _ = server;
        var lines = new List<string>();
        // Log lines can arrive from another thread, so the list is locked both when written and
        // when read.
        using var sink = Log.AddSink(l => { lock (lines) lines.Add(l); });
        using var h = new GameHarness(services: Fast(time: device), settings: s => s.SetString(GameSettings.TimeSourceAddress, address.ToString()));
        var time = h.Game.Time!;
        Eventually.Until(h, () => time.RequestsDone > 0, "the time request");

        Assert.Equal(internet, h.Game.Clock.IsInternetTime);
        // The manual clock does not run by itself, which allows an exact comparison instead of a
        // range.
        Assert.Equal(internet ? ServerTime : device.GetUtcNow().UtcDateTime, h.Game.Clock.UtcNow);
        lock (lines) Assert.Contains(lines, l => l.StartsWith(internet ? "Internet Utc Time: " : "Offline Utc Time: "));
        h.Run(1f);
        Assert.True(h.Controller.IsPlaying);
    }

    [Fact]
    public void The_daily_gift_goes_by_internet_time_once_it_has_answered()
    {
        using var server = new LoopbackServer(ServerBehaviour.Good) { Headers = [ServerDate] };
        using var h = new GameHarness(settings: s => s.SetString(GameSettings.TimeSourceAddress, server.Address.ToString()));
        Eventually.Until(h, () => h.Game.Time!.RequestsDone > 0, "the time request");
        // One more step lets the day clock take over the time that has just arrived.
        h.Step();
        // The day is the player's local one, so the expected date is converted too and holds in
        // whatever time zone the tests run.
        Assert.Equal(ServerTime.ToLocalTime().Date, h.Game.DayClock!.Today);
    }

    [Fact]
    public void The_internet_time_runs_on_when_the_device_clock_is_changed()
    {
        var device = new ManualTime(new DateTimeOffset(2031, 3, 1, 12, 0, 0, TimeSpan.Zero));
        using var server = new LoopbackServer(ServerBehaviour.Good) { Headers = [ServerDate] };
        using var h = new GameHarness(services: Fast(time: device), settings: s => s.SetString(GameSettings.TimeSourceAddress, server.Address.ToString()));
        Eventually.Until(h, () => h.Game.Time!.RequestsDone > 0, "the time request");
        Assert.True(h.Game.Clock.IsInternetTime);

        // Real time passing and a changed wall clock are separate here. The game clock must add
        // the 90 minutes, 08:12:31 to 09:42:31, and ignore the jump to 2040.
        device.Advance(TimeSpan.FromMinutes(90));
        device.SetWallClock(new DateTimeOffset(2040, 1, 1, 0, 0, 0, TimeSpan.Zero)); // the player winds the clock on
        Assert.Equal(ServerTime.AddMinutes(90), h.Game.Clock.UtcNow);

        // Asked again, it says so to whoever listens.
        int updates = 0;
        // Subscribed after the first answer, so the count covers the second request alone.
        h.Game.Clock.Updated += () => updates++;
        h.Game.Time!.GetInternetTime();
        Eventually.Until(h, () => h.Game.Time.RequestsDone > 1, "the second time request");
        // The server still sends the same date, so the clock goes back from 09:42:31 to 08:12:31.
        // This shows that a new answer replaces the running time.
        Assert.Equal((1, ServerTime), (updates, h.Game.Clock.UtcNow));
    }

    /// <summary>
    /// The +0000 row names the same instant as the GMT row and is still refused: the form has to
    /// match, not just the meaning.
    /// </summary>
    [Theory]
    [InlineData("Tue, 15 Nov 1994 08:12:31 GMT", true)]
    [InlineData("Tue, 15 Nov 1994 08:12:31 +0000", false)]
    [InlineData("15 Nov 1994", false)]
    [InlineData("", false)]
    public void A_date_header_is_read_in_its_one_form(string header, bool parses)
    {
        Assert.Equal(parses, InternetTime.TryParseDate(header, out var utc));
        // Kind is compared separately because DateTime equality ignores it. A result not marked as
        // UTC would be shifted wrongly by a later conversion to local time.
        if (parses) Assert.Equal((new DateTime(1994, 11, 15, 8, 12, 31), DateTimeKind.Utc), (utc, utc.Kind));
    }

    [Fact]
    public void Without_a_time_source_the_device_clock_is_the_games_clock()
    {
        var device = new ManualTime(new DateTimeOffset(2031, 3, 1, 12, 0, 0, TimeSpan.Zero));
        using var h = new GameHarness(services: Fast(time: device));
        DateTime? told = null;
        h.Game.Time!.GetInternetTime(t => told = t);
        // There is nothing to wait for without an address, so the callback has already been given
        // the device time when GetInternetTime returns.
        Assert.Equal(device.GetUtcNow().UtcDateTime, told);
        Assert.False(h.Game.Clock.IsInternetTime);
        Assert.Equal(DateTimeKind.Local, h.Game.Clock.LocalNow.Kind);
    }
}
