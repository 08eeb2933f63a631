using System.Text;
using Seamwright.Engine.Services;

namespace Seamwright.Engine.Testing;

/// <summary>
/// A network whose answers a test writes in advance. Requests complete at once with the scripted answer for their
/// URL, unless the URL is held, in which case they stay pending until it is released. A URL with no answer fails,
/// and every request fails while <see cref="Reachability"/> is <see cref="NetworkReachability.NotReachable"/>.
/// </summary>
public sealed class ScriptedNetwork : INetwork
{
    private readonly Dictionary<string, Answer> _answers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private readonly List<ScriptedRequest> _pending = new();

    /// <inheritdoc />
    /// <remarks>Starts as <see cref="NetworkReachability.ReachableViaLocalAreaNetwork"/>.</remarks>
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The URL of every request asked for, in order, including those that failed.</summary>
    public List<string> Requests { get; } = new();

    /// <summary>The number of requests waiting for a held URL to be released.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Answers requests for <paramref name="url"/> with <paramref name="text"/> (sent as UTF-8) and <paramref name="status"/>; a status outside 200–299 makes them fail with the body still readable.</summary>
    public void Respond(string url, string text, int status = 200) => Respond(url, Encoding.UTF8.GetBytes(text), status);

    /// <summary>Answers requests for <paramref name="url"/> with <paramref name="bytes"/> and <paramref name="status"/>; a status outside 200–299 makes them fail with the body still readable.</summary>
    public void Respond(string url, byte[] bytes, int status = 200) => _answers[url] = new Answer(status, bytes, null);

    /// <summary>Makes requests for <paramref name="url"/> fail as if no response arrived, with <paramref name="error"/> as their error and status 0.</summary>
    public void Fail(string url, string error) => _answers[url] = new Answer(0, [], error);

    /// <summary>Keeps requests for <paramref name="url"/> pending until <see cref="Release"/> is called for it.</summary>
    public void Hold(string url) => _held.Add(url);

    /// <summary>Stops holding <paramref name="url"/> and completes its pending requests with the answer scripted for it now.</summary>
    public void Release(string url)
    {
        _held.Remove(url);
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Url != url)
                continue;
            Complete(_pending[i]);
            _pending.RemoveAt(i);
            i--;
        }
    }

    /// <inheritdoc />
    public IWebRequest GetText(string url) => Start(url);

    /// <inheritdoc />
    public IWebRequest GetBytes(string url) => Start(url);

    private ScriptedRequest Start(string url)
    {
        Requests.Add(url);
        var request = new ScriptedRequest(url);
        if (Reachability == NetworkReachability.NotReachable)
            request.Finish(0, "The network is not reachable", []);
        else if (_held.Contains(url))
            _pending.Add(request);
        else
            Complete(request);
        return request;
    }

    private void Complete(ScriptedRequest request)
    {
        if (!_answers.TryGetValue(request.Url, out Answer? answer))
        {
            request.Finish(0, "No scripted answer for " + request.Url, []);
            return;
        }
        string? error = answer.Error;
        if (error is null && (answer.Status < 200 || answer.Status > 299))
            error = "HTTP/1.1 " + answer.Status;
        request.Finish(answer.Status, error, answer.Body);
    }

    private sealed record Answer(int Status, byte[] Body, string? Error);

    private sealed class ScriptedRequest(string url) : IWebRequest
    {
        private byte[] _bytes = [];

        public string Url { get; } = url;
        public bool IsDone { get; private set; }
        public bool Succeeded => IsDone && Error is null;
        public int StatusCode { get; private set; }
        public string? Error { get; private set; }
        public string Text { get; private set; } = "";
        public byte[] Bytes => _bytes;

        public void Finish(int status, string? error, byte[] body)
        {
            StatusCode = status;
            Error = error;
            _bytes = (byte[])body.Clone();
            ReadOnlySpan<byte> text = body;
            if (text.StartsWith(Encoding.UTF8.Preamble))
                text = text[Encoding.UTF8.Preamble.Length..];
            Text = Encoding.UTF8.GetString(text);
            IsDone = true;
        }
    }
}
