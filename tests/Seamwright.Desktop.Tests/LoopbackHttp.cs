using System.Net;
using System.Net.Sockets;

namespace Seamwright.Desktop.Tests;

/// <summary>Test servers on 127.0.0.1: a free port, and an HttpListener started on one.</summary>
internal static class LoopbackHttp
{
    /// <summary>A loopback port that was free a moment ago (nothing listens on it).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Starts a listener on a free loopback port; the port may be taken between the probe and the start, so it tries again.</summary>
    public static HttpListener Start(out int port)
    {
        for (int attempt = 0; ; attempt++)
        {
            port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return listener;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
    }
}
