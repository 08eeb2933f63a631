/*
 * Serves prepared HTTP answers on the loopback address, so that tests can drive the promotion code
 * over real sockets. The constructor starts the listener, sets three good answers and launches the
 * background loop in ServeAsync. That loop takes one request at a time, records it in Seen, looks
 * its path and query up in the shared answer table and writes the result. Tests change the table
 * through the write-only properties or Fail, even while the loop runs. Stopping the listener is
 * what ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using SkiaSharp;

namespace Seamwright.Desktop.Tests.Promo;

/// <summary>One request as the promotion server saw it.</summary>
internal sealed record SeenRequest(string Method, string PathAndQuery, bool HasBody, IReadOnlyList<string> Headers);

/// <summary>
/// A promotion server on 127.0.0.1 and a free port, answering the three promotion resources with what a test sets;
/// anything else is 404.
/// </summary>
internal sealed class PromoTestServer : IDisposable
{
    public const string PicturePath = "/pennon-ads/api/getAdImg?id=7";
    public const string LinkPath = "/pennon-ads/api/getAdPs?id=7";
    public const string SwitchPath = "/pennon-ads/api/getAdStatus?id=7";

    private readonly HttpListener _listener;
    /// <summary>
    /// Keyed by the exact path with its query, so id=8 misses the entry for id=7. Concurrent,
    /// because a test writes it while the loop reads.
    /// </summary>
    private readonly ConcurrentDictionary<string, (int Status, byte[] Body)> _answers = new();

    public PromoTestServer()
    {
        _listener = LoopbackHttp.Start(out int port);
        Port = port;
        // The three defaults go in before the loop starts, so no request can meet a half-filled
        // table.
        Picture = Png(1120, 630);
        Link = "https://play.google.com/store/apps/details?id=com.fennaroo.bakery";
        Switch = "true";
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; private set; }
    public string BaseAddress => $"http://127.0.0.1:{Port}";
    public ConcurrentQueue<SeenRequest> Seen { get; } = new();

    /// <summary>
    /// Each setter replaces status and body together, so setting a value after Fail also brings the
    /// status back to 200.
    /// </summary>
    public byte[] Picture { set => _answers[PicturePath] = (200, value); }
    public string Link { set => _answers[LinkPath] = (200, Encoding.UTF8.GetBytes(value)); }
    public string Switch { set => _answers[SwitchPath] = (200, Encoding.UTF8.GetBytes(value)); }

    /// <summary>Answers <paramref name="pathAndQuery"/> with an error status.</summary>
    public void Fail(string pathAndQuery, int status) => _answers[pathAndQuery] = (status, Encoding.UTF8.GetBytes("not here"));

    /// <summary>A real PNG of a flat colour.</summary>
    public static byte[] Png(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(new SKColor(0xff, 0x7a, 0xb6));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static int FreePort() => LoopbackHttp.FreePort();

    public void Stop()
    {
        if (_listener.IsListening) _listener.Stop();
    }

    public void Dispose()
    {
        Stop();
        _listener.Close();
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                // Stopping the listener makes this pending call throw. The filter below takes any
                // exception as the normal end once listening is over.
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (!_listener.IsListening)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            var req = context.Request;
            string pathAndQuery = req.Url!.PathAndQuery;
            // Recorded before the answer is written, so a client that holds its answer finds its
            // request in Seen.
            Seen.Enqueue(new SeenRequest(req.HttpMethod, pathAndQuery, req.HasEntityBody, req.Headers.AllKeys.Select(k => k!).ToList()));
            var (status, body) = _answers.TryGetValue(pathAndQuery, out var a) ? a : (404, Encoding.UTF8.GetBytes("no such promotion"));
            try
            {
                context.Response.StatusCode = status;
                // The length must be set before the first body byte goes out. If the client hangs
                // up or the listener stops meanwhile, the catch below drops this answer only.
                context.Response.ContentLength64 = body.Length;
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
            }
        }
    }
}
