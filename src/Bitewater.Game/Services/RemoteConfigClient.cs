/*
 * Fetches a typed key-value document over http or https and exposes the result as lookups with
 * defaults. FetchConfigs starts Work on a pool thread, which downloads, parses and keeps the
 * answer, or falls back to the kept copy, and packs the result into an Outcome. Deliver takes that
 * Outcome, posted through the host's services when there are any, logs its warnings, replaces
 * appConfig and raises FetchCompleted. IsFetching stays up from the request until Deliver, so one
 * client runs one fetch at a time.
 */
using System.Net.Http;
using Bitewater.Engine;

namespace Tovu;

/// <summary>
/// The numbers are relied on: RemoteConfigManager casts the origin to int and switches on 0, 1 and
/// 2.
/// </summary>
public enum ConfigOrigin { Default = 0, Cached = 1, Remote = 2 }

/// <summary>What a finished fetch reports.</summary>
public sealed class ConfigResponse
{
    public ConfigOrigin requestOrigin { get; init; }
}

/// <summary>The configuration in force: the keys of the last answer and typed lookups with defaults.</summary>
public sealed class RuntimeConfig
{
    readonly Dictionary<string, ConfigValue> values;

    /// <summary>
    /// The entries are copied, so later changes to the caller's dictionary don't show here. Keys
    /// compare ordinally: a key in another letter case is a different key.
    /// </summary>
    public RuntimeConfig(IReadOnlyDictionary<string, ConfigValue>? values = null) =>
        this.values = values is null ? new(StringComparer.Ordinal) : new(values, StringComparer.Ordinal);

    public static RuntimeConfig Empty { get; } = new();

    public IReadOnlyCollection<string> GetKeys() => values.Keys;
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// A key that is present with another type is treated like a missing one: the default comes
    /// back and nothing is thrown.
    /// </summary>
    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Type == ConfigValueType.String ? v.Text : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Type == ConfigValueType.Int ? (int)v.Number : defaultValue;

    public bool GetBool(string key, bool defaultValue = false) =>
        values.TryGetValue(key, out var v) && v.Type == ConfigValueType.Bool ? v.Flag : defaultValue;

    /// <summary>
    /// Int values are accepted as well, so a rate stored as the whole number 1 reads as 1.0 instead
    /// of falling to the default. GetInt doesn't do the reverse: a Float entry gives its default.
    /// </summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Type is ConfigValueType.Float or ConfigValueType.Int ? (float)v.Number : defaultValue;
}

/// <summary>A remote key-value configuration client: fetch, a completion carrying the origin, the values.</summary>
public interface IRemoteConfigClient
{
    RuntimeConfig appConfig { get; }
    bool IsFetching { get; }
    event Action<ConfigResponse>? FetchCompleted;
    void FetchConfigs(object userAttributes, object appAttributes);
}

/// <summary>
/// Fetches the configuration document over http or https with a time limit, off the main thread; the
/// answer is delivered on the main thread at the start of a frame. The last good answer is kept in the data
/// folder (written atomically) and used when the service can't be reached or answers with something unusable.
/// </summary>
public sealed class HttpConfigClient : IRemoteConfigClient
{
    public const string CacheFileName = "remote-config.json";
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);
    public const int MaxRedirects = 3;

    readonly Uri? address;
    readonly string? cachePath;
    readonly IReadOnlyDictionary<string, ConfigValueType> schema;
    readonly TimeSpan timeout;
    // the answer goes back to the host the client was made in, whichever thread asks for the fetch
    readonly GameHost? host = GameHost.Current;

    /// <summary>
    /// Carries a finished fetch from the worker to Deliver, so that logging and state changes
    /// happen there. Reached says whether a server answered at all, which is separate from Origin:
    /// a 404 gives Reached true with a Cached or Default origin.
    /// </summary>
    sealed record Outcome(ConfigDocument Document, ConfigOrigin Origin, List<string> Warnings, bool Reached, string Info);

    public HttpConfigClient(string? url, string? cacheDirectory, IReadOnlyDictionary<string, ConfigValueType> schema, TimeSpan? timeout = null)
    {
        if (url is not null)
        {
            if (!TryParseAddress(url, out var uri, out var reason)) throw new ArgumentException(reason, nameof(url));
            address = uri;
        }
        cachePath = cacheDirectory is null ? null : Path.Combine(cacheDirectory, CacheFileName);
        this.schema = schema;
        this.timeout = timeout ?? DefaultTimeout;
    }

    /// <summary>Absolute http or https addresses only.</summary>
    public static bool TryParseAddress(string text, out Uri address, out string reason)
    {
        address = null!;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri))
        {
            reason = $"'{text}' is not an absolute http or https address";
            return false;
        }
        // Uri lowers the scheme, so an address written with HTTP in capitals passes, while an ftp
        // one parses as absolute and is refused here.
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"the remote configuration address must use http or https, not {uri.Scheme} ('{text}')";
            return false;
        }
        if (string.IsNullOrEmpty(uri.Host))
        {
            reason = $"'{text}' has no host";
            return false;
        }
        address = uri;
        reason = "";
        return true;
    }

    public RuntimeConfig appConfig { get; private set; } = RuntimeConfig.Empty;
    public bool IsFetching { get; private set; }
    /// <summary>The fetch under way (tests wait on it; the game never does).</summary>
    public Task? Pending { get; private set; }
    public event Action<ConfigResponse>? FetchCompleted;

    // the address without its query, which may carry a token
    string Shown => address is null ? "" : address.GetLeftPart(UriPartial.Path);

    public void FetchConfigs(object userAttributes, object appAttributes)
    {
        // A call during a running fetch is dropped, not queued; its caller hears of the running
        // one through FetchCompleted.
        if (IsFetching) return;
        IsFetching = true;
        var services = PlatformServices.For(host);
        if (address is null)
        {
            // nothing to wait for: the kept answer is read now and delivered at the next frame, the same frame every run
            var local = FromCache(new List<string>(), false, "RemoteConfig - no remote configuration address set");
            Pending = Task.CompletedTask;
            if (services is not null) services.Post(() => Deliver(local, services));
            else Deliver(local, null);
            return;
        }
        // Work handles the failures it expects, so a failed task here means some other exception.
        // The kept answer is read even then, because without an outcome to deliver IsFetching
        // would stay true and block later fetches. Pending ends once the outcome has been posted,
        // which can be before Deliver has run.
        Pending = Task.Run(Work).ContinueWith(t =>
        {
            var outcome = t.IsCompletedSuccessfully ? t.Result
                : FromCache(["RemoteConfig - the fetch failed: " + t.Exception?.GetBaseException().Message], false, "");
            if (services is not null) services.Post(() => Deliver(outcome, services));
            else Deliver(outcome, null);
        }, TaskScheduler.Default);
    }

    void Deliver(Outcome o, PlatformServices? services)
    {
        // Cleared first, so a FetchCompleted handler may start the next fetch. appConfig is
        // replaced before the event, because handlers read the new values from it.
        IsFetching = false;
        foreach (var w in o.Warnings) Log.Warning(w);
        if (o.Info.Length > 0) Log.Info(o.Info);
        if (services is not null) services.InternetReachability = o.Reached ? NetworkReachability.Reachable : NetworkReachability.NotReachable;
        appConfig = new RuntimeConfig(o.Document.Values);
        FetchCompleted?.Invoke(new ConfigResponse { requestOrigin = o.Origin });
    }

    async Task<Outcome> Work()
    {
        var warnings = new List<string>();

        byte[] body;
        try
        {
            body = await Download();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException or InvalidDataException)
        {
            // An oversized answer or an error status proves that a server answered, so a 404
            // counts as reached. A failed name lookup has no status code and a timeout is a
            // cancellation, so both count as not reached.
            bool reached = e is InvalidDataException || (e is HttpRequestException h && h.StatusCode is not null);
            string why = e is TaskCanceledException or OperationCanceledException ? $"no answer within {timeout.TotalSeconds:0.###} s" : e.Message;
            warnings.Add($"RemoteConfig - could not fetch the configuration from {Shown}: {why}");
            return FromCache(warnings, reached, "");
        }

        var doc = ConfigDocument.Parse(body, schema, out var error);
        if (doc is null)
        {
            warnings.Add($"RemoteConfig - the configuration from {Shown} can't be used: {error}");
            return FromCache(warnings, true, "");
        }
        if (doc.Problems.Count > 0)
            warnings.Add($"RemoteConfig - the configuration from {Shown} has values that can't be used (their defaults apply): {doc.DescribeProblems()}");
        if (cachePath is not null)
        {
            // The parsed document is written, not the received bytes. A failed write costs only
            // the kept copy: the fresh answer is still returned as Remote.
            try { AtomicFile.Write(cachePath, doc.ToJson()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                warnings.Add($"RemoteConfig - could not keep the configuration in {cachePath}: {e.Message}");
            }
        }
        return new Outcome(doc, ConfigOrigin.Remote, warnings, true, "");
    }

    async Task<byte[]> Download()
    {
        using var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = MaxRedirects,
            ConnectTimeout = timeout,
        };
        // HttpClient's own limit is switched off because with ResponseHeadersRead it would stop
        // counting once the headers are in. The one token below covers connecting, headers and
        // body together, so a server that trickles bytes is still cut off after the timeout.
        using var http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        using var cts = new CancellationTokenSource(timeout);
        using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cts.Token);
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}", null, response.StatusCode);
        // ContentLength is null when the server doesn't declare a size, for example with a chunked
        // answer; then the read loop below enforces the limit.
        if (response.Content.Headers.ContentLength is long length && length > ConfigDocument.MaxBytes)
            throw new InvalidDataException($"the answer is {length} bytes, more than the {ConfigDocument.MaxBytes} allowed");
        await using var stream = await response.Content.ReadAsStreamAsync(cts.Token);
        // The one extra byte tells a full answer from an oversized one: with a limit of 10 the
        // buffer holds 11, so a total of 10 is accepted and a total of 11 is refused. A single
        // read may return fewer bytes than asked, hence the loop.
        var buffer = new byte[ConfigDocument.MaxBytes + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(total), cts.Token);
            if (n == 0) break;
            total += n;
        }
        if (total > ConfigDocument.MaxBytes) throw new InvalidDataException($"the answer is more than the {ConfigDocument.MaxBytes} bytes allowed");
        return buffer[..total];
    }

    Outcome FromCache(List<string> warnings, bool reached, string info)
    {
        if (cachePath is null) return new Outcome(ConfigDocument.Empty, ConfigOrigin.Default, warnings, reached, info);
        try
        {
            // a FIFO or a device planted under the name is refused at the open, never waited on or read without end
            if (!NamedFile.TryRead(cachePath, ConfigDocument.MaxBytes, out var bytes, out var problem))
            {
                if (problem != NamedFile.NoSuchFile) warnings.Add($"RemoteConfig - the kept configuration {cachePath} is not read: {problem}");
                return new Outcome(ConfigDocument.Empty, ConfigOrigin.Default, warnings, reached, info);
            }
            var doc = ConfigDocument.Parse(bytes, schema, out var error);
            if (doc is null)
            {
                warnings.Add($"RemoteConfig - the kept configuration {cachePath} can't be used: {error}");
                return new Outcome(ConfigDocument.Empty, ConfigOrigin.Default, warnings, reached, info);
            }
            // A kept document without values is reported as Default, since no lookup can find
            // anything in it.
            return new Outcome(doc, doc.Values.Count > 0 ? ConfigOrigin.Cached : ConfigOrigin.Default, warnings, reached, info);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warnings.Add($"RemoteConfig - could not read the kept configuration {cachePath}: {e.Message}");
            return new Outcome(ConfigDocument.Empty, ConfigOrigin.Default, warnings, reached, info);
        }
    }
}
