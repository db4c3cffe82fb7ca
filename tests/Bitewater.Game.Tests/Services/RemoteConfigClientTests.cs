/*
 * Checks HttpConfigClient against a local server: good, broken, slow and redirected answers, and
 * the copy it keeps in the data folder. Fetch creates a client, starts the fetch, waits for the
 * background work and then steps one frame, because FetchCompleted is raised from a frame and not
 * from the worker. The recorded origins tell where the configuration came from: Remote for a fresh
 * answer, Cached for the kept one, Default for none. Expected warnings are announced to the host
 * before the fetch that causes them.
 */
using System.Text;
using Bitewater.Engine;
using Tovu;

namespace Bitewater.Game.Tests.Services;

public class RemoteConfigClientTests
{
    /// <summary>
    /// Holds a whole number, a text, a true/false value and a fraction, one for each kind of
    /// getter, with keys the schema knows.
    /// </summary>
    const string Good = """{ "Vungle_Interstitial_Priority": -1, "Privacy_Policy_URL": "https://example.test/p", "ShowStartingAd_Desktop": true, "EngineAds_Desktop_FillRate": 0.5 }""";

    sealed class Run
    {
        public readonly List<ConfigOrigin> origins = new();
        public HttpConfigClient client = null!;
    }

    // fetches once and steps a frame so the answer reaches the main thread
    static Run Fetch(GameTestHost host, string? url, string? cacheDir, TimeSpan? timeout = null)
    {
        var run = new Run { client = new HttpConfigClient(url, cacheDir, RemoteConfigManager.Schema, timeout) };
        // Subscribed before the fetch starts so that no answer can be missed. A list rather than a
        // single value also reveals an answer that is delivered twice.
        run.client.FetchCompleted += r => run.origins.Add(r.requestOrigin);
        run.client.FetchConfigs(new object(), new object());
        // The limit turns a fetch that hangs into a failed test. No frame runs during the wait, so
        // the answer is delivered by the step after it.
        Assert.True(run.client.Pending!.Wait(TimeSpan.FromSeconds(20)), "the fetch never finished");
        host.Step();
        return run;
    }

    static bool Finished(HttpConfigClient c) => c.Pending!.Wait(TimeSpan.FromSeconds(20));

    [Fact]
    public void A_good_answer_is_fresh_is_kept_in_the_data_folder_and_serves_the_next_run_when_the_server_is_gone()
    {
        using var dir = new TempDir();
        string url;
        // The server lives only inside this block, while url outlives it, so the second fetch asks
        // an address where nobody answers.
        using (var server = new LoopbackServer(_ => LoopbackAnswer.Json(Good)))
        {
            url = server.Url("/config.json");
            using var host = new GameTestHost(dir.Path);
            var run = Fetch(host, url, dir.Path);
            Assert.Equal([ConfigOrigin.Remote], run.origins);
            // The fallback of 750 differs from the -1 that was sent, so a value that went missing
            // would show.
            Assert.Equal(-1, run.client.appConfig.GetInt("Vungle_Interstitial_Priority", 750));
            Assert.True(run.client.appConfig.GetBool("ShowStartingAd_Desktop"));
            Assert.Equal(0.5f, run.client.appConfig.GetFloat("EngineAds_Desktop_FillRate"));
            Assert.Equal(NetworkReachability.Reachable, Application.InternetReachability);
            Assert.DoesNotContain(host.Log.Entries, e => e.Level != LogLevel.Info);
            Assert.True(File.Exists(dir.File(HttpConfigClient.CacheFileName)));
            // A leftover temporary file would mean that saving the kept answer was not carried
            // through.
            Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
        }
        // the server is gone: the kept answer serves, as a cached one
        using (var host = new GameTestHost(dir.Path))
        {
            host.ExpectLog(LogLevel.Warning, "RemoteConfig - could not fetch");
            var run = Fetch(host, url, dir.Path);
            Assert.Equal([ConfigOrigin.Cached], run.origins);
            Assert.Equal("https://example.test/p", run.client.appConfig.GetString("Privacy_Policy_URL"));
            Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);
            // The failed fetch may be reported only once, even though the kept answer served.
            Assert.Equal(1, host.Log.Lines(LogLevel.Warning).Count(l => l.StartsWith("RemoteConfig - could not fetch", StringComparison.Ordinal)));
        }
    }

    /// <summary>
    /// Pairs a kind of answer, built by the switch in the test below, with a piece of the warning
    /// it must cause.
    /// </summary>
    public static TheoryData<string, string> BadAnswers => new()
    {
        { "failing", "could not fetch" },
        { "garbage", "can't be used" },
        { "badutf8", "can't be used" },
        { "array", "can't be used" },
        { "huge", "more than" },
        { "redirectloop", "could not fetch" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void An_unusable_answer_gives_defaults_one_warning_and_no_cache(string kind, string warning)
    {
        using var dir = new TempDir();
        // In badutf8 the byte 0xC3 opens a two-byte character, but 0x28 cannot continue one. The
        // huge text alone has MaxBytes letters, so the JSON around it goes over the limit. The
        // redirect names the length of the path asked for: /config.json leads to /again12, then
        // /again8, then /again7, which leads to itself for ever.
        using var server = new LoopbackServer(path => kind switch
        {
            "failing" => new LoopbackAnswer(500, Encoding.UTF8.GetBytes("oops")),
            "garbage" => new LoopbackAnswer(200, Encoding.UTF8.GetBytes("<html>not json</html>"), "text/html"),
            "badutf8" => new LoopbackAnswer(200, [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}']),
            "array" => LoopbackAnswer.Json("[1, 2, 3]"),
            "huge" => LoopbackAnswer.Json("{\"Privacy_Policy_URL\": \"" + new string('a', ConfigDocument.MaxBytes) + "\"}"),
            _ => new LoopbackAnswer(302, [], Location: "/again" + path.Length),
        });
        using var host = new GameTestHost(dir.Path);
        host.ExpectLog(LogLevel.Warning, warning);
        var run = Fetch(host, server.Url("/config.json"), dir.Path);
        Assert.Equal([ConfigOrigin.Default], run.origins);
        Assert.Empty(run.client.appConfig.GetKeys());
        var warnings = host.Log.Lines(LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains(warning, warnings[0]);
        // A bad answer must not be kept, or it would be served again on the next run.
        Assert.False(File.Exists(dir.File(HttpConfigClient.CacheFileName)));
    }

    [Fact]
    public void Wrong_types_and_unknown_keys_are_left_out_with_one_warning_and_the_rest_is_used()
    {
        using var server = new LoopbackServer(_ => LoopbackAnswer.Json(
            """{ "Vungle_Interstitial_Priority": "high", "AdColony_Interstitial_Priority": 2.5, "EngineAds_TestMode": 1, "Mystery": true, "Applovin_Interstitial_Priority": 42 }"""));
        using var host = new GameTestHost();
        host.ExpectLog(LogLevel.Warning, "has values that can't be used (their defaults apply)");
        // Of the five entries only the last is usable: a text and 2.5 are no whole numbers, 1 is
        // not true or false, and Mystery is not in the schema. The origin is still Remote, since
        // the answer as a whole was accepted.
        var run = Fetch(host, server.Url("/c"), null);
        Assert.Equal([ConfigOrigin.Remote], run.origins);
        Assert.Equal(["Applovin_Interstitial_Priority"], run.client.appConfig.GetKeys());
        // All rejected entries share one warning, so the checks below look for each of them in the
        // same line.
        var warning = Assert.Single(host.Log.Lines(LogLevel.Warning));
        Assert.Contains("'Vungle_Interstitial_Priority' should be a whole number", warning);
        Assert.Contains("unknown key 'Mystery'", warning);
        Assert.Contains("'EngineAds_TestMode' should be true or false", warning);
    }

    [Fact]
    public void A_redirect_is_followed()
    {
        using var server = new LoopbackServer(path => path == "/old" ? new LoopbackAnswer(301, [], Location: "/new") : LoopbackAnswer.Json(Good));
        using var host = new GameTestHost();
        var run = Fetch(host, server.Url("/old"), null);
        Assert.Equal([ConfigOrigin.Remote], run.origins);
        // One request for /old and one for /new.
        Assert.Equal(2, server.Requests);
    }

    [Fact]
    public void A_slow_server_never_holds_up_a_frame_and_times_out_into_the_defaults()
    {
        // The server holds its answer until this gate opens, so the 300 ms timeout decides the
        // outcome.
        var gate = new TaskCompletionSource();
        using var server = new LoopbackServer(_ => LoopbackAnswer.Json(Good) with { HoldUntil = gate.Task });
        using var host = new GameTestHost();
        host.ExpectLog(LogLevel.Warning, "no answer within 0.3 s");
        var client = new HttpConfigClient(server.Url("/slow"), null, RemoteConfigManager.Schema, TimeSpan.FromMilliseconds(300));
        var origins = new List<ConfigOrigin>();
        client.FetchCompleted += r => origins.Add(r.requestOrigin);
        client.FetchConfigs(new object(), new object());
        // frames go on while the answer is out
        host.Step(5);
        Assert.True(client.IsFetching);
        // The frames went by without waiting for the server, and no answer has been delivered yet.
        Assert.Empty(origins);
        Assert.True(Finished(client));
        host.Step();
        // Releases the held answer before the server is disposed. The list is checked afterwards
        // and must still hold just the one Default.
        gate.SetResult();
        Assert.Equal([ConfigOrigin.Default], origins);
        Assert.Contains("no answer within 0.3 s", Assert.Single(host.Log.Lines(LogLevel.Warning)));
    }

    [Fact]
    public void Without_an_address_the_kept_answer_or_nothing_arrives_at_the_next_frame()
    {
        using var dir = new TempDir();
        using var host = new GameTestHost(dir.Path);
        var run = new Run { client = new HttpConfigClient(null, dir.Path, RemoteConfigManager.Schema) };
        run.client.FetchCompleted += r => run.origins.Add(r.requestOrigin);
        run.client.FetchConfigs(new object(), new object());
        // Even with nothing to download, the event is not raised inside FetchConfigs; callers can
        // count on it coming with a later frame.
        Assert.Empty(run.origins);
        host.Step();
        Assert.Equal([ConfigOrigin.Default], run.origins);

        // The file is written by hand, so the next client finds a kept answer although no fetch
        // ever succeeded.
        File.WriteAllText(dir.File(HttpConfigClient.CacheFileName), Good);
        var again = Fetch(host, null, dir.Path);
        Assert.Equal([ConfigOrigin.Cached], again.origins);
    }

    [Theory]
    [InlineData("ftp://example.test/c.json")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("config.json")]
    public void Only_http_and_https_addresses_are_taken(string url)
    {
        Assert.False(HttpConfigClient.TryParseAddress(url, out _, out var reason));
        Assert.NotEmpty(reason);
        // The constructor refuses the same addresses with an exception, so a client for one of
        // them can't be created.
        Assert.Throws<ArgumentException>(() => new HttpConfigClient(url, null, RemoteConfigManager.Schema));
    }

    [Theory]
    [InlineData("a FIFO")]
    [InlineData("a link to /dev/zero")]
    [InlineData("too large")]
    public async System.Threading.Tasks.Task A_kept_configuration_that_is_no_regular_file_or_too_large_is_passed_over_at_once(string what)
    {
        using var dir = new TempDir();
        var path = dir.File(HttpConfigClient.CacheFileName);
        // Puts something unreadable where the kept answer belongs: a pipe nobody writes to, a link
        // to an endless device, or a file one byte over the limit.
        switch (what)
        {
            case "a FIFO": System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit(); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            default: File.WriteAllBytes(path, new byte[ConfigDocument.MaxBytes + 1]); break;
        }
        using var host = new GameTestHost(dir.Path);
        host.ExpectLog(LogLevel.Warning, $"RemoteConfig - the kept configuration {path} is not read: " + (what == "too large" ? "it is larger than" : "it is not a regular file"));
        // Without an address the kept file is the only source, so passing it over must end in
        // Default.
        var run = new Run { client = new HttpConfigClient(null, dir.Path, RemoteConfigManager.Schema) };
        run.client.FetchCompleted += r => run.origins.Add(r.requestOrigin);
        // before, the open blocked the main thread on the FIFO, and /dev/zero was read until memory ran out
        await System.Threading.Tasks.Task.Run(() => run.client.FetchConfigs(new object(), new object())).WaitAsync(TimeSpan.FromSeconds(20));
        host.Step();
        Assert.Equal([ConfigOrigin.Default], run.origins);
    }
}
