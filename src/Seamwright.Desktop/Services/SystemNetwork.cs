using System.Net.NetworkInformation;
using Seamwright.Engine.Services;

namespace Seamwright.Desktop.Services;

/// <summary>
/// The machine's network: reachability read from its interfaces, GET requests run on the thread pool. In a real-time
/// run the game loop never waits; given a holding <see cref="Arrivals"/> gate (fixed-step runs), an answer enters in
/// the frame after its request, which waits for it at most for the request's time-out. Offline (<c>--offline</c>) it
/// reports no reachability and fails every request at once.
/// </summary>
/// <remarks>
/// A redirect is followed only to the same host (never from https down to http), at most
/// <see cref="MaxRedirects"/> times: a promotion server cannot send the game's requests to another machine.
/// </remarks>
public sealed class SystemNetwork : INetwork, IDisposable
{
    private const long ReachabilityRefreshMs = 2000;
    private const int MaxBodyBytes = 32 * 1024 * 1024;
    internal const int MaxRedirects = 3;

    private readonly HttpClient? _client;
    private readonly TimeSpan _maxWait;
    private volatile NetworkReachability _reachability;
    private long _reachabilityReadAt;
    private int _reading;
    private readonly ReachabilityRead? _read;

    /// <summary>Creates the network; <paramref name="timeout"/> bounds each request as a whole (10 seconds when not given).</summary>
    public SystemNetwork(bool offline, TimeSpan? timeout = null)
    {
        Offline = offline;
        var bound = timeout ?? TimeSpan.FromSeconds(10);
        // the client's own time-out ends a request first; the margin keeps the two from racing
        _maxWait = bound + TimeSpan.FromSeconds(1);
        if (offline)
            return;
        _client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false })
        {
            Timeout = bound,
            MaxResponseContentBufferSize = MaxBodyBytes,
        };
        _reachability = ReadReachability();
        _reachabilityReadAt = Environment.TickCount64;
        _read = new ReachabilityRead(this);
    }

    /// <summary>The gate through which answers enter the game; none: they are read as they finish.</summary>
    public ArrivalGate? Arrivals { get; set; }

    /// <summary>True when the network was created offline.</summary>
    public bool Offline { get; }

    public NetworkReachability Reachability
    {
        get
        {
            if (Offline)
                return NetworkReachability.NotReachable;
            RefreshReachability();
            return _reachability;
        }
    }

    // Reading the interfaces is several system calls and about 100 KB of garbage. The game asks a few times a level (an
    // advert's load, the rate-us box): an answer older than two seconds is read again off the game's thread, and the
    // asker has the last one meanwhile. Polled on a timer instead, the reads alone would bring a collection a minute.
    private void RefreshReachability()
    {
        if (_read is null || Environment.TickCount64 - Interlocked.Read(ref _reachabilityReadAt) < ReachabilityRefreshMs) return;
        if (Interlocked.CompareExchange(ref _reading, 1, 0) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(_read, preferLocal: false);
    }

    // one work item for every read, so that asking allocates nothing on the game's thread
    private sealed class ReachabilityRead(SystemNetwork network) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            network._reachability = ReadReachability();
            Interlocked.Exchange(ref network._reachabilityReadAt, Environment.TickCount64);
            Volatile.Write(ref network._reading, 0);
        }
    }

    public IWebRequest GetText(string url) => Start(url, decodeText: true);

    public IWebRequest GetBytes(string url) => Start(url, decodeText: false);

    public void Dispose()
    {
        _client?.Dispose();
    }

    private static NetworkReachability ReadReachability()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable())
                return NetworkReachability.NotReachable;
            foreach (NetworkInterface nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException)
        {
        }
        return NetworkReachability.NotReachable;
    }

    private SystemWebRequest Start(string url, bool decodeText)
    {
        var request = new SystemWebRequest(url, decodeText, _maxWait);
        Arrivals?.Track(request);
        if (_client is null)
        {
            request.Complete(0, "The game is offline", []);
            return request;
        }
        HttpClient client = _client;
        _ = Task.Run(() => FetchAsync(client, request));
        return request;
    }

    private static async Task FetchAsync(HttpClient client, SystemWebRequest request)
    {
        try
        {
            var address = new Uri(request.Url, UriKind.Absolute);
            HttpResponseMessage response = await client.GetAsync(address, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
            string? refused = null;
            for (int redirects = 0; IsRedirect(response) && response.Headers.Location is { } location; redirects++)
            {
                var next = new Uri(address, location);
                refused = redirects == MaxRedirects ? $"more than {MaxRedirects} redirects"
                    : !SameHost(address, next) ? "a redirect to another host"
                    : null;
                if (refused != null)
                    break;
                response.Dispose();
                address = next;
                response = await client.GetAsync(address, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
            }
            using (response)
            {
                byte[] body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                int status = (int)response.StatusCode;
                string? error = response.IsSuccessStatusCode
                    ? null
                    : $"HTTP/{response.Version} {status} {response.ReasonPhrase}".TrimEnd() + (refused == null ? "" : $" ({refused}, not followed)");
                request.Complete(status, error, body);
            }
        }
        catch (Exception e)
        {
            // Whatever went wrong (refused, timed out, bad address, body too big) is the request's result, not a crash.
            request.Complete(0, e.Message, []);
        }
    }

    private static bool IsRedirect(HttpResponseMessage response) => (int)response.StatusCode is >= 300 and <= 399;

    private static bool SameHost(Uri from, Uri to) =>
        (to.Scheme == Uri.UriSchemeHttps || (to.Scheme == Uri.UriSchemeHttp && from.Scheme == Uri.UriSchemeHttp))
        && string.Equals(from.IdnHost, to.IdnHost, StringComparison.OrdinalIgnoreCase);
}
