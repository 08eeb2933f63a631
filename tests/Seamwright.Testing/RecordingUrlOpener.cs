using Seamwright.Engine.Services;

namespace Seamwright.Engine.Testing;

/// <summary>A URL opener that opens nothing: it applies the real opener's rule and records what it accepted or refused.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    /// <summary>The addresses accepted, in order.</summary>
    public List<string> Opened { get; } = new();

    /// <summary>The addresses refused by <see cref="UrlRules.IsWebAddress"/>, in order.</summary>
    public List<string> Refused { get; } = new();

    /// <inheritdoc />
    public bool Open(string url)
    {
        if (!UrlRules.IsWebAddress(url))
        {
            Refused.Add(url);
            return false;
        }
        Opened.Add(url);
        return true;
    }
}
