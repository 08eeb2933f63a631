using System.Text;
using Seamwright.Engine.Services;

namespace Seamwright.Desktop.Services;

/// <summary>A request filled in on a pool thread and read on the main thread once <see cref="BackgroundOperation.IsDone"/> is true.</summary>
internal sealed class SystemWebRequest : BackgroundOperation, IWebRequest
{
    private readonly bool _decodeText;
    private int _statusCode;
    private string? _error;
    private byte[] _bytes = [];
    private string? _text;

    public SystemWebRequest(string url, bool decodeText, TimeSpan maxWait) : base(maxWait)
    {
        Url = url;
        _decodeText = decodeText;
    }

    public string Url { get; }
    public bool Succeeded => IsDone && _error is null;
    public int StatusCode => IsDone ? _statusCode : 0;
    public string? Error => IsDone ? _error : null;
    public byte[] Bytes => IsDone ? _bytes : [];
    public string Text => IsDone ? _text ??= Decode(_bytes) : "";

    /// <summary>Sets the results, then marks the request finished; only the first call counts.</summary>
    public void Complete(int statusCode, string? error, byte[] body)
    {
        if (!Claim()) return;
        Write(statusCode, error, body);
        Finished();
    }

    protected override void TimedOut() => Write(0, "The request to " + Url + " timed out", []);

    private void Write(int statusCode, string? error, byte[] body)
    {
        _statusCode = statusCode;
        _error = error;
        _bytes = body;
        // Text requests decode off the main thread; byte requests (pictures) only if someone asks.
        if (_decodeText)
            _text = Decode(body);
    }

    private static string Decode(byte[] body)
    {
        ReadOnlySpan<byte> text = body;
        if (text.StartsWith(Encoding.UTF8.Preamble))
            text = text[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(text);
    }
}
