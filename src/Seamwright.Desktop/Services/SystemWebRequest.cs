using System.Text;
using Seamwright.Engine.Services;

namespace Seamwright.Desktop.Services;

/// <summary>A request filled in on a pool thread and read on the main thread once <see cref="IsDone"/> is true.</summary>
internal sealed class SystemWebRequest : IWebRequest
{
    private readonly bool _decodeText;
    private volatile bool _done;
    private int _statusCode;
    private string? _error;
    private byte[] _bytes = [];
    private string? _text;

    public SystemWebRequest(string url, bool decodeText)
    {
        Url = url;
        _decodeText = decodeText;
    }

    public string Url { get; }
    public bool IsDone => _done;
    public bool Succeeded => _done && _error is null;
    public int StatusCode => _done ? _statusCode : 0;
    public string? Error => _done ? _error : null;
    public byte[] Bytes => _done ? _bytes : [];
    public string Text => _done ? _text ??= Decode(_bytes) : "";

    /// <summary>Sets the results, then marks the request done; called once.</summary>
    public void Complete(int statusCode, string? error, byte[] body)
    {
        _statusCode = statusCode;
        _error = error;
        _bytes = body;
        // Text requests decode off the main thread; byte requests (pictures) only if someone asks.
        if (_decodeText)
            _text = Decode(body);
        _done = true;
    }

    private static string Decode(byte[] body)
    {
        ReadOnlySpan<byte> text = body;
        if (text.StartsWith(Encoding.UTF8.Preamble))
            text = text[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(text);
    }
}
