namespace Seamwright.Engine.Services;

/// <summary>The rule every URL opener applies before it hands an address to the system.</summary>
public static class UrlRules
{
    /// <summary>
    /// Tells whether <paramref name="url"/> is an absolute http or https address with a host, written out in full
    /// ("http://" or "https://") and free of spaces and control characters. Anything else (file:, javascript:,
    /// relative paths, "http:/x") is refused.
    /// </summary>
    public static bool IsWebAddress(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return false;
        if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
            && !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return false;
        foreach (char c in url)
        {
            if (c <= ' ' || c == '\u007f')
                return false;
        }
        return Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0;
    }
}
