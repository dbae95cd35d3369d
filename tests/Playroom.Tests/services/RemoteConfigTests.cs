using Motorix;
using Qex;
using TestPeers;

namespace Playroom.Tests.Services;

[Collection(nameof(LoopbackPeers))]
public sealed class RemoteConfigTests : IDisposable
{
    private const string Document = """{"СuttingScreenViewEvent": 3, "big": 3000000000, "flag": true, "name": "party", "deals": "{\"a\": 1, \"b\": [1, \"two\"]}"}""";
    private readonly LocalHttpServer _server = LocalHttpServer.Start();
    private readonly string _data = Directory.CreateTempSubdirectory("remote-config").FullName;
    private QexTestHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        _server.Dispose();
        Directory.Delete(_data, true);
    }

    private QexTestHost Game(string? url = null, NetworkReachability network = NetworkReachability.ReachableViaLocalAreaNetwork)
    {
        _host?.Dispose();
        _host = new QexTestHost(QexTestHost.Scenes("InitScene", "MainMenu"), new ProjectSettingsContainer { remote_config_url = url ?? _server.Url("config.json") });
        _host.Engine.App.PersistentDataPath = _data;
        _host.Engine.App.Reachability = network;
        QexHttp.Policy = HttpPolicy.LoopbackForTests;
        _host.Host.Boot();
        _host.Step(2);
        return _host;
    }

    private bool Done()
    {
        _ = RemoteConfig.service; // made on first use
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!RemoteConfig.IsUpdated && DateTime.UtcNow < until)
        {
            Thread.Sleep(2);
            _host!.Step();
        }
        return RemoteConfig.IsUpdated;
    }

    [Fact]
    public void Without_an_address_the_empty_service_answers_every_default_at_once()
    {
        Game(url: string.Empty); // analytics asks for its sampling factor at start, so the service exists by now
        Assert.Equal(1, RemoteConfig.GetInt("СuttingScreenViewEvent", 1, false));
        Assert.True(RemoteConfig.IsUpdated);
        Assert.Equal("RemoteConfig update", RemoteConfig.service.identifier);
        bool called = false;
        RemoteConfig.Update(() => called = true);
        Assert.True(called); // before returning
        Assert.Throws<KeyNotFoundException>(() => RemoteConfig.GetInt("СuttingScreenViewEvent", 7, true));
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void The_key_is_spelt_with_a_Cyrillic_first_letter() =>
        Assert.Equal('\u0421', RemoteConfig.key_cutting_screen_view_event[0]);

    [Fact]
    public void Fresh_values_arrive_once_for_every_waiting_caller_on_the_same_frame()
    {
        _server.Put("config.json", Document, etag: "v1");
        Game();
        var frames = new List<int>();
        RemoteConfig.Update(() => frames.Add(_host!.Engine.Time.FrameCount));
        RemoteConfig.Update(() => frames.Add(_host!.Engine.Time.FrameCount));
        Assert.Equal("Remote Config update", RemoteConfig.service.identifier);
        Assert.True(Done());
        _host!.Step(3);
        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0], frames[1]);

        Assert.Equal(3, RemoteConfig.GetInt("СuttingScreenViewEvent", 1));
        Assert.Equal(9, RemoteConfig.GetInt("big", 9)); // 3000000000 does not fit 32 bits
        Assert.Throws<OverflowException>(() => RemoteConfig.GetInt("big", 9, true));
        Assert.True(RemoteConfig.GetBool("flag", false));
        Assert.Equal("party", RemoteConfig.GetString("name", ""));
        var deals = RemoteConfig.GetDictionary("deals", new());
        Assert.Equal(1L, deals["a"]);
        Assert.Equal([1L, "two"], (List<object?>)deals["b"]!);
        Assert.Equal("fallback", RemoteConfig.GetString("missing", "fallback"));
    }

    [Fact]
    public void The_next_start_reads_the_cache_first_and_an_unchanged_document_costs_a_304()
    {
        _server.Put("config.json", Document, etag: "v1");
        Game();
        Assert.True(Done());
        Game();
        Assert.Equal(3, RemoteConfig.GetInt("СuttingScreenViewEvent", 1)); // the cache, before the answer
        Assert.True(Done());
        Assert.Equal("\"v1\"", _server.Requests[^1].IfNoneMatch);
        Assert.Equal(3, RemoteConfig.GetInt("СuttingScreenViewEvent", 1));
    }

    [Theory]
    [InlineData("{\"СuttingScreenViewEvent\": ")] // cut short
    [InlineData("[1, 2, 3]")] // no object
    [InlineData("<html>maintenance</html>")]
    public void A_damaged_document_keeps_the_cached_values(string damaged)
    {
        _server.Put("config.json", Document, etag: "v1");
        Game();
        Assert.True(Done());
        _server.Put("config.json", damaged, etag: "v2");
        Game();
        Assert.True(Done());
        Assert.Equal(3, RemoteConfig.GetInt("СuttingScreenViewEvent", 1));
        Game();
        Assert.True(Done());
        Assert.Equal("\"v1\"", _server.Requests[^1].IfNoneMatch); // the cache still holds v1
    }

    [Theory]
    [InlineData(HttpFault.ServerError)]
    [InlineData(HttpFault.NotFound)]
    [InlineData(HttpFault.DropMidBody)]
    public void A_failed_fetch_is_done_all_the_same_with_what_it_had(HttpFault fault)
    {
        _server.Put("config.json", Document).FailAlways("config.json", fault);
        Game();
        Assert.True(Done());
        Assert.Equal(1, RemoteConfig.GetInt("СuttingScreenViewEvent", 1));
    }

    [Fact]
    public void Offline_nothing_is_asked_and_the_cached_values_serve()
    {
        _server.Put("config.json", Document, etag: "v1");
        Game();
        Assert.True(Done());
        int asked = _server.Requests.Count;
        Game(network: NetworkReachability.NotReachable);
        Assert.True(Done());
        Assert.Equal(asked, _server.Requests.Count);
        Assert.Equal(3, RemoteConfig.GetInt("СuttingScreenViewEvent", 1));
    }

    [Fact]
    public void A_plain_http_address_is_refused_and_the_empty_service_stands_in()
    {
        Game(url: "http://config.example.org/playroom.json");
        QexHttp.Policy = HttpPolicy.Shipped;
        Assert.Equal(1, RemoteConfig.GetInt("СuttingScreenViewEvent", 1));
        Assert.IsType<RemoteConfig.InvalidService>(RemoteConfig.service);
        Assert.True(_host!.Logged(LogKind.Error, "RemoteConfig: the address 'http://config.example.org/playroom.json' is not https"));
    }
}
