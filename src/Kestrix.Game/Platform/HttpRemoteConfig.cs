using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Kestrix.Engine;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Platform;

/// <summary>
/// Remote configuration on the desktop: a fetch is an HTTP GET of a JSON object of integer values, sent with no
/// cache, bounded by a timeout and a size cap. No address, no network, a refused, failing or throttling
/// server, a slow one or a body that is not such an object all fail the fetch, and the values in force stay.
/// The fetch runs off the main thread; callers move its continuation back (the task ends after the info is set).
/// Messaging: the desktop registers at start and gets a token; it receives no messages.
/// </summary>
public sealed class HttpRemoteConfig : IRemoteConfigSdk
{
    // Redirects are followed here, not by the handler: one to another scheme (file://, ftp://) is refused with its reason.
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// Guards _defaults, _active, _fetched and _info, which FetchFrom changes or replaces from a
    /// pool thread while others read them. It is held only for short assignments and lookups, never
    /// across an await.
    /// </summary>
    private readonly object _gate = new();
    private readonly IClock _clock;
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;
    /// <summary>
    /// Before any fetch the status is already Success, so a FetchTime of DateTime.MinValue is what
    /// shows that none has succeeded yet.
    /// </summary>
    private ConfigInfo _info = new(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);
    private bool _tokenSent;
    private event Action<string>? _tokenReceived;

    public HttpRemoteConfig(string? serverAddress, TimeSpan timeout, int maxResponseBytes, IClock clock)
    {
        ServerAddress = serverAddress ?? "";
        Timeout = timeout;
        MaxResponseBytes = maxResponseBytes;
        _clock = clock;
    }

    public string ServerAddress { get; }
    public TimeSpan Timeout { get; }
    public int MaxResponseBytes { get; }
    public int Requests { get; private set; }

    public event Action<string>? TokenReceived
    {
        add
        {
            _tokenReceived += value;
            // The first subscription alone creates and posts a token. The posted call reads the
            // handler list when it runs, so handlers added or removed before then are taken into
            // account.
            if (_tokenSent) return;
            _tokenSent = true;
            // The desktop registers for messages once; the token arrives a frame later, like the phone's.
            string token = Guid.NewGuid().ToString("N");
            PlatformHost.Ensure();
            MainThread.Post(() => _tokenReceived?.Invoke(token));
        }
        remove => _tokenReceived -= value;
    }

    public event Action<string>? MessageReceived;

    /// <summary>No desktop push channel exists; a message handed in here reaches the handlers on the main thread.</summary>
    public void Deliver(string from) => MainThread.Post(() => MessageReceived?.Invoke(from));

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        lock (_gate)
        {
            // Each call replaces the whole set of defaults. Values become culture-independent
            // text, so that ConfigValue can parse numbers the same way under any system language.
            _defaults.Clear();
            foreach (var (key, value) in defaults)
                _defaults[key] = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        }
        return Task.CompletedTask;
    }

    public ConfigInfo Info
    {
        get { lock (_gate) return _info; }
    }

    public ConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            // An active value hides the default of the same key; with neither, the ConfigValue
            // holds null and its LongValue is 0.
            if (_active.TryGetValue(key, out var v)) return new ConfigValue(v);
            return _defaults.TryGetValue(key, out var d) ? new ConfigValue(d) : new ConfigValue(null);
        }
    }

    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            // Returns true once per stored fetch: a second call without a new fetch finds nothing
            // waiting and returns false. The active set is replaced, not merged, so a key absent
            // from the new answer falls back to its default.
            if (_fetched == null) return Task.FromResult(false);
            _active = _fetched;
            _fetched = null;
        }
        return Task.FromResult(true);
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        // Pending must be set before any check or request, because FetchFrom later uses it to tell
        // whether a failure has already been recorded. The other fields keep their earlier values.
        lock (_gate) _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
        Requests++;
        string address = ServerAddress;
        // Failures found before the request come back as a faulted task, not as an exception
        // thrown from this call, so callers handle them the same way as network failures.
        if (address.Length == 0) return Fail(FetchFailureReason.Error, "no remote configuration server address");
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return Fail(FetchFailureReason.Error, "the server address is not an http(s) address");
        // A server on this machine needs no network; any other does.
        if (!uri.IsLoopback && Application.InternetReachability == NetworkReachability.NotReachable)
            return Fail(FetchFailureReason.Error, "no network");
        return Task.Run(() => FetchFrom(uri));
    }

    private Task Fail(FetchFailureReason reason, string why)
    {
        lock (_gate) _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = reason };
        Log.Info($"remote config: fetch failed: {why}");
        return Task.FromException(new RemoteConfigFetchException(why));
    }

    private async Task FetchFrom(Uri uri)
    {
        using var cts = new CancellationTokenSource(Timeout);
        Dictionary<string, string> values;
        try
        {
            using var response = await Get(uri, cts.Token).ConfigureAwait(false);
            bool throttled = response.StatusCode == HttpStatusCode.TooManyRequests
                || (response.StatusCode == HttpStatusCode.ServiceUnavailable && response.Headers.RetryAfter != null);
            if (throttled)
            {
                var until = _clock.UtcNow + RetryAfter(response.Headers.RetryAfter);
                lock (_gate)
                    _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = until };
                Log.Info($"remote config: fetch throttled by the server ({(int)response.StatusCode})");
                throw new RemoteConfigFetchException($"throttled by the server ({(int)response.StatusCode})");
            }
            if (!response.IsSuccessStatusCode) throw Error($"the server answered {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength is long len && len > MaxResponseBytes)
                throw Error($"the answer is larger than {MaxResponseBytes} bytes");
            byte[] body = await ReadCapped(response.Content, cts.Token).ConfigureAwait(false);
            values = Parse(body);
        }
        catch (RemoteConfigFetchException e)
        {
            if (Info.LastFetchStatus == LastFetchStatus.Pending) throw Error(e.Message);
            throw;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            throw Error(e is OperationCanceledException ? $"no answer within {Timeout.TotalSeconds:0.###} s" : e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever else the exchange threw still ends the fetch with its reason, never a fetch left pending.
            throw Error($"{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}");
        }
        lock (_gate)
        {
            _fetched = values;
            _info = _info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = _clock.UtcNow };
        }
    }

    /// <summary>The first answer that is no redirect, after at most three http(s) redirects.</summary>
    private static async Task<HttpResponseMessage> Get(Uri uri, CancellationToken token)
    {
        for (int redirects = 0; ; redirects++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true, NoStore = true };
            request.Headers.Pragma.Add(new NameValueHeaderValue("no-cache"));
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location || redirects == MaxRedirects)
                return response;
            response.Dispose();
            var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
            if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                throw new RemoteConfigFetchException($"the server redirected to {next.Scheme}://, not an http(s) address");
            uri = next;
        }
    }

    private const int MaxRedirects = 3;

    private RemoteConfigFetchException Error(string why)
    {
        lock (_gate) _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
        Log.Info($"remote config: fetch failed: {why}");
        return new RemoteConfigFetchException(why);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "A Retry-After date is the server's wall-clock time: the wait is what is left of it on the real clock.")]
    private static TimeSpan RetryAfter(RetryConditionHeaderValue? header)
    {
        if (header?.Delta is TimeSpan d) return d;
        if (header?.Date is DateTimeOffset date) return date.UtcDateTime - DateTime.UtcNow;
        return TimeSpan.FromMinutes(1);
    }

    private async Task<byte[]> ReadCapped(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) break;
            buffer.Write(chunk, 0, n);
            // Checked after each chunk, so memory use passes the cap by at most one chunk of 8192
            // bytes. A body of exactly the cap is accepted: with 65536, eight full chunks pass and
            // one more byte fails.
            if (buffer.Length > MaxResponseBytes) throw new RemoteConfigFetchException($"the answer is larger than {MaxResponseBytes} bytes");
        }
        return buffer.ToArray();
    }

    /// <summary>A JSON object; each member keeps its raw text, so a non-integer value later reads as 0.</summary>
    internal static Dictionary<string, string> Parse(byte[] body)
    {
        JsonDocument doc;
        // Keeps the parser's message only up to its first full stop, so the log entry stays short.
        try { doc = JsonDocument.Parse(body); }
        catch (JsonException e) { throw new RemoteConfigFetchException($"the answer is not JSON: {e.Message.Split('.')[0]}"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new RemoteConfigFetchException("the answer is not a JSON object");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            // A repeated name keeps its last value. The raw text is a separate string, so it stays
            // valid after the document is disposed.
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == JsonValueKind.Number ? p.Value.GetRawText() : "";
            return values;
        }
    }

    /// <summary>The remote configuration as the settings asset and the command line give it.</summary>
    public static HttpRemoteConfig FromContent(string? addressOverride, IClock clock)
    {
        Kestrix.Game.RemoteConfig.RemoteConfigSettings settings;
        try { settings = Resources.Load<Kestrix.Game.RemoteConfig.RemoteConfigSettings>(Kestrix.Game.RemoteConfig.RemoteConfigManager.SettingsPath); }
        catch (ResourceException) { settings = new Kestrix.Game.RemoteConfig.RemoteConfigSettings(); }
        string address = !string.IsNullOrEmpty(addressOverride) ? addressOverride : settings.serverAddress;
        float timeout = settings.fetchTimeoutSeconds > 0 ? settings.fetchTimeoutSeconds : 5f;
        int cap = settings.maxResponseBytes > 0 ? settings.maxResponseBytes : 64 * 1024;
        return new HttpRemoteConfig(address, TimeSpan.FromSeconds(timeout), cap, clock);
    }
}

/// <summary>Why a fetch failed; its message is one line for the log.</summary>
public sealed class RemoteConfigFetchException : Exception
{
    public RemoteConfigFetchException(string message) : base(message) { }
    public RemoteConfigFetchException(string message, Exception inner) : base(message, inner) { }
    public RemoteConfigFetchException() { }
}
