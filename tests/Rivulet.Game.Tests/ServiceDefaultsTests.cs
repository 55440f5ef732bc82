using System.Diagnostics;
using Rivulet.Engine;

namespace Rivulet.Game.Tests;

/// <summary>Out of the box the game names no outside address and sends nothing anywhere.</summary>
public class ServiceDefaultsTests
{
    private static readonly string[] AddressKeys =
        [GameSettings.RemoteSettingsAddress, GameSettings.AnalyticsCollectorAddress, GameSettings.ConnectivityProbeAddress, GameSettings.TimeSourceAddress];

    [Fact]
    public void Nothing_in_the_default_settings_names_an_outside_address()
    {
        // Every outgoing request of this process, as the HTTP stack announces it.
        var requests = new List<Uri>();
        using var listener = new HttpRequestWatcher(u => { lock (requests) requests.Add(u); });
        using (var server = new LoopbackServer(ServerBehaviour.Good))
        {
            // The watcher sees the game's own client: a request to this machine shows up.
            ServiceTestKit.Wait(ServiceHttp.Client.GetAsync(server.Address), "a request to this machine");
            lock (requests) Assert.Contains(server.Address, requests);
        }

        using var h = new GameHarness(services: new ServiceOptions { FindNotifier = () => null });
        h.Run(45f); // past the connectivity repeat
        h.Scene.SetApplicationFocus(false);
        h.Scene.SetApplicationFocus(true);
        h.Settings.Save(force: true);

        foreach (var key in AddressKeys) Assert.Equal("", h.Settings.GetString(key, ""));
        var settingsFile = File.ReadAllText(Path.Combine(h.DataDir, "settings.json"));
        Assert.DoesNotContain("://", settingsFile);
        Assert.Equal((RemoteFetchStatus.NotConfigured, NetworkState.Unknown, false), (h.Game.RemoteSettings!.Status, h.Game.Connectivity!.State, h.Game.Clock.IsInternetTime));
        Assert.Null(h.Game.Connectivity.ProbeAddress);
        Assert.Null(h.Game.Time!.TimeSource);
        Assert.Empty(new ServiceOptions().RemoteSettingsAddress ?? "");

        // The shipped content names no address either (links.json, when there is one, holds only what a build puts there).
        var content = Resources.Root;
        foreach (var file in Directory.EnumerateFiles(content, "*.json", SearchOption.AllDirectories))
            Assert.False(File.ReadAllText(file).Contains("://"), $"{Path.GetRelativePath(content, file)} names an address");

        lock (requests) Assert.DoesNotContain(requests, u => !ServiceAddress.IsLoopback(u));
    }

    [Theory]
    [InlineData("https://config.example/rivulet.json", true)]
    [InlineData("http://127.0.0.1:8080/x", true)]
    [InlineData("http://localhost/x", true)]
    [InlineData("http://[::1]:9/x", true)]
    [InlineData("http://config.example/rivulet.json", false)] // plain http off this machine
    [InlineData("https://user:secret@config.example/", false)] // a password in the address
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://config.example/", false)]
    [InlineData("config.example/rivulet.json", false)]
    [InlineData("https://config.example/\nInjected: header", false)]
    public void Only_safe_service_addresses_are_taken(string address, bool taken)
    {
        Assert.Equal(taken, ServiceAddress.TryParse(address, out _, out var error));
        Assert.Equal(taken, error == null);
        Assert.Equal(taken, GameSettings.Rules[GameSettings.AnalyticsCollectorAddress].Valid!(address));
    }

    [Fact]
    public void The_log_shows_an_address_without_its_query()
        => Assert.Equal("https://collector.example:8443/batch", ServiceAddress.Describe(new Uri("https://collector.example:8443/batch?token=abc")));
}

/// <summary>Sees every request HttpClient starts in this process (its diagnostic events).</summary>
public sealed class HttpRequestWatcher : IDisposable, IObserver<DiagnosticListener>, IObserver<KeyValuePair<string, object?>>
{
    private readonly Action<Uri> _seen;
    private readonly List<IDisposable> _subscriptions = new();

    public HttpRequestWatcher(Action<Uri> seen)
    {
        _seen = seen;
        _subscriptions.Add(DiagnosticListener.AllListeners.Subscribe(this));
    }

    public void OnNext(DiagnosticListener listener)
    {
        if (listener.Name == "HttpHandlerDiagnosticListener") lock (_subscriptions) _subscriptions.Add(listener.Subscribe(this));
    }

    public void OnNext(KeyValuePair<string, object?> e)
    {
        if (e.Key != "System.Net.Http.HttpRequestOut.Start" && e.Key != "System.Net.Http.Request") return;
        var request = e.Value?.GetType().GetProperty("Request")?.GetValue(e.Value) as HttpRequestMessage;
        if (request?.RequestUri is { } uri) _seen(uri);
    }

    public void OnCompleted() { }
    public void OnError(Exception error) { }

    public void Dispose()
    {
        lock (_subscriptions) foreach (var s in _subscriptions) s.Dispose();
    }
}
