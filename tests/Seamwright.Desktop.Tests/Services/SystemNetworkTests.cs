using System.Net;
using System.Net.Sockets;
using System.Text;
using Seamwright.Desktop.Services;
using Seamwright.Engine;
using Seamwright.Engine.Services;

namespace Seamwright.Desktop.Tests.Services;

public sealed class SystemNetworkTests : IDisposable
{
    /// <summary>
    /// 0x89 and 255 aren't valid UTF-8 here, so a detour through text would change the bytes.
    /// </summary>
    private static readonly byte[] Picture = [0x89, (byte)'P', (byte)'N', (byte)'G', 0, 1, 2, 255];

    private readonly LoopbackServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Polls every 5 ms for at most 15 seconds, so a request that never ends fails the test instead
    /// of hanging it.
    /// </summary>
    private static IWebRequest WaitDone(IWebRequest request)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!request.IsDone && DateTime.UtcNow < deadline)
            Thread.Sleep(5);
        Assert.True(request.IsDone, "the request never finished");
        return request;
    }

    [Fact]
    public void Text_bytes_and_error_statuses_arrive_as_the_server_sent_them()
    {
        using var network = new SystemNetwork(offline: false);

        IWebRequest text = WaitDone(network.GetText(_server.Url("promo.json")));
        Assert.True(text.Succeeded);
        Assert.Equal(200, text.StatusCode);
        Assert.Null(text.Error);
        Assert.Equal("{\"name\":\"Stoff für Kleider\"}", text.Text);

        IWebRequest bytes = WaitDone(network.GetBytes(_server.Url("icon.png")));
        Assert.True(bytes.Succeeded);
        Assert.Equal(Picture, bytes.Bytes);

        IWebRequest missing = WaitDone(network.GetText(_server.Url("missing")));
        Assert.False(missing.Succeeded);
        Assert.Equal(404, missing.StatusCode);
        Assert.NotNull(missing.Error);
        Assert.Contains("404", missing.Error);
        Assert.Equal("no such promotion", missing.Text);
    }

    [Fact]
    public void A_request_never_blocks_the_caller_and_is_only_done_when_the_answer_is_in()
    {
        using var network = new SystemNetwork(offline: false);

        IWebRequest request = network.GetText(_server.Url("held"));
        Assert.True(_server.HeldRequestArrived.Wait(TimeSpan.FromSeconds(10)));
        Assert.False(request.IsDone);
        Assert.Equal("", request.Text);
        Assert.Equal(0, request.StatusCode);

        _server.ReleaseHeld.Set();
        WaitDone(request);
        Assert.True(request.Succeeded);
        Assert.Equal("at last", request.Text);
    }

    [Fact]
    public void Network_failures_and_timeouts_are_results_with_status_zero()
    {
        using var network = new SystemNetwork(offline: false, timeout: TimeSpan.FromMilliseconds(300));

        IWebRequest slow = WaitDone(network.GetText(_server.Url("held")));
        Assert.False(slow.Succeeded);
        Assert.Equal(0, slow.StatusCode);
        Assert.False(string.IsNullOrEmpty(slow.Error));

        IWebRequest refused = WaitDone(network.GetText($"http://127.0.0.1:{LoopbackServer.ClosedPort()}/promo.json"));
        Assert.False(refused.Succeeded);
        Assert.Equal(0, refused.StatusCode);
        Assert.False(string.IsNullOrEmpty(refused.Error));

        IWebRequest notWeb = WaitDone(network.GetText("file:///etc/hostname"));
        Assert.False(notWeb.Succeeded);
        Assert.Equal("", notWeb.Text);
    }

    // A promotion server's redirect must not take the game's requests to another machine, nor round in circles.
    [Theory]
    [InlineData("hop/2", true, 4)]
    [InlineData("hop/3", false, 4)]
    [InlineData("to-this-host", true, 2)]
    [InlineData("to-another-host", false, 1)]
    [InlineData("to-itself", false, 4)]
    public void Redirects_are_followed_only_to_the_same_host_and_only_a_few_times(string path, bool arrives, int requests)
    {
        Assert.Equal(3, SystemNetwork.MaxRedirects);
        using var network = new SystemNetwork(offline: false);

        IWebRequest request = WaitDone(network.GetText(_server.Url(path)));

        Assert.Equal(arrives, request.Succeeded);
        if (arrives)
        {
            Assert.Equal("{\"name\":\"Stoff für Kleider\"}", request.Text);
        }
        else
        {
            Assert.Equal(302, request.StatusCode);
            Assert.Contains("not followed", request.Error);
        }
        Thread.Sleep(100);
        Assert.Equal(requests, _server.RequestCount);
    }

    [Fact]
    public void Offline_reports_no_network_and_fails_at_once_without_asking()
    {
        using var network = new SystemNetwork(offline: true);

        Assert.Equal(NetworkReachability.NotReachable, network.Reachability);
        IWebRequest text = network.GetText(_server.Url("promo.json"));
        IWebRequest bytes = network.GetBytes(_server.Url("icon.png"));

        foreach (IWebRequest request in new[] { text, bytes })
        {
            Assert.True(request.IsDone);
            Assert.False(request.Succeeded);
            Assert.Equal(0, request.StatusCode);
            Assert.False(string.IsNullOrEmpty(request.Error));
        }
        Thread.Sleep(100);
        Assert.Equal(0, _server.RequestCount);
    }

    [Fact]
    public void Under_a_holding_gate_a_server_that_never_answers_holds_the_next_frame_only_for_the_request_time_out()
    {
        // accepts the connection and says nothing
        var silent = new TcpListener(IPAddress.Loopback, 0);
        // The system completes connections to a listening socket by itself, so the client connects
        // though no accept is ever called.
        silent.Start();
        try
        {
            int port = ((IPEndPoint)silent.LocalEndpoint).Port;
            using var network = new SystemNetwork(offline: false, timeout: TimeSpan.FromMilliseconds(300));
            var runtime = Runtime.CreateForTests();
            // With Holds set, RunFrame waits for outstanding arrivals; the assignment below ties
            // the network's requests to the same gate.
            runtime.Arrivals.Holds = true;
            network.Arrivals = runtime.Arrivals;

            var request = network.GetText($"http://127.0.0.1:{port}/pennon-ads/api/getAdPs?id=7");
            Assert.False(request.IsDone);
            // Starts after the request, so the lower bound of 0.2 seconds leaves room for the part
            // of the 300 ms already gone.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            runtime.RunFrame(1 / 60f);
            Assert.True(request.IsDone);
            Assert.False(request.Succeeded);
            Assert.False(string.IsNullOrEmpty(request.Error));
            // the client's own time-out, and the margin the gate leaves it, bound the wait
            Assert.InRange(clock.Elapsed.TotalSeconds, 0.2, 5);
        }
        finally
        {
            silent.Stop();
        }
    }

    /// <summary>A small HTTP server on a free loopback port, answering a fixed set of paths.</summary>
    private sealed class LoopbackServer : IDisposable
    {
        private readonly HttpListener _listener;
        private readonly CancellationTokenSource _stop = new();
        private int _requestCount;

        public LoopbackServer()
        {
            _listener = LoopbackHttp.Start(out int port);
            Port = port;
            _ = Task.Run(ServeAsync);
        }

        public int Port { get; private set; }
        /// <summary>
        /// Written on the accept loop and read on the test's thread, hence Volatile here and
        /// Interlocked there.
        /// </summary>
        public int RequestCount => Volatile.Read(ref _requestCount);
        public ManualResetEventSlim HeldRequestArrived { get; } = new();
        public ManualResetEventSlim ReleaseHeld { get; } = new();

        public string Url(string path) => $"http://127.0.0.1:{Port}/{path}";

        public static int ClosedPort() => LoopbackHttp.FreePort();

        private async Task ServeAsync()
        {
            while (!_stop.IsCancellationRequested)
            {
                HttpListenerContext context;
                try
                {
                    context = await _listener.GetContextAsync();
                }
                catch (Exception) when (_stop.IsCancellationRequested)
                {
                    return;
                }
                // Counted on arrival, before any answer, so held requests count too. Answers run
                // as tasks of their own, which keeps a held one from blocking the accept loop.
                Interlocked.Increment(ref _requestCount);
                _ = Task.Run(() => Answer(context));
            }
        }

        private void Answer(HttpListenerContext context)
        {
            HttpListenerResponse response = context.Response;
            try
            {
                string path = context.Request.Url!.AbsolutePath;
                if (path.StartsWith("/hop/", StringComparison.Ordinal))
                {
                    // Drops the five characters of "/hop/": "/hop/2" gives 2 and redirects to
                    // "/hop/1", while "/hop/0" leads to promo.json.
                    int left = int.Parse(path[5..], System.Globalization.CultureInfo.InvariantCulture);
                    Redirect(response, left == 0 ? "/promo.json" : $"/hop/{left - 1}");
                    return;
                }
                switch (path)
                {
                    case "/to-this-host":
                        Redirect(response, Url("promo.json"));
                        break;
                    case "/to-another-host":
                        Redirect(response, $"http://localhost:{Port}/promo.json");
                        break;
                    case "/to-itself":
                        // A relative location, which the client resolves against /to-itself and so
                        // lands on it again.
                        Redirect(response, "to-itself");
                        break;
                    case "/promo.json":
                        Send(response, 200, Encoding.UTF8.GetBytes("{\"name\":\"Stoff für Kleider\"}"));
                        break;
                    case "/icon.png":
                        Send(response, 200, Picture);
                        break;
                    case "/held":
                        HeldRequestArrived.Set();
                        // The token ends this wait when the server is disposed, as in the time-out
                        // test, where nothing releases it.
                        ReleaseHeld.Wait(_stop.Token);
                        Send(response, 200, "at last"u8.ToArray());
                        break;
                    default:
                        Send(response, 404, "no such promotion"u8.ToArray());
                        break;
                }
            }
            catch (Exception e) when (e is OperationCanceledException or HttpListenerException or IOException or ObjectDisposedException)
            {
            }
        }

        private static void Redirect(HttpListenerResponse response, string location)
        {
            response.RedirectLocation = location;
            Send(response, 302, []);
        }

        private static void Send(HttpListenerResponse response, int status, byte[] body)
        {
            response.StatusCode = status;
            // The length is set before the body is written, since the headers go out with the
            // first write and can't change after it.
            response.ContentLength64 = body.Length;
            response.OutputStream.Write(body);
            response.Close();
        }

        public void Dispose()
        {
            // Cancel comes first: Close makes the accept loop's pending call fail, and the loop
            // exits quietly only if it finds _stop cancelled.
            _stop.Cancel();
            _listener.Close();
        }
    }
}
