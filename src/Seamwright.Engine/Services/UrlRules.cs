namespace Seamwright.Engine.Services;

/// <summary>The rule every URL opener applies before it hands an address to the system.</summary>
public static class UrlRules
{
    /// <summary>The longest address passed on; longer ones are refused rather than cut.</summary>
    public const int MaxLength = 2000;

    private static readonly char[] AuthorityEnds = ['/', '\\', '?', '#'];

    /// <summary>
    /// Tells whether <paramref name="url"/> is an absolute http or https address with a host, written out in full
    /// ("http://" or "https://"), at most <see cref="MaxLength"/> characters and free of spaces, control characters
    /// and user information. Anything else (file:, javascript:, relative paths, "http:/x",
    /// "https://store.example@evil.example/") is refused.
    /// </summary>
    public static bool IsWebAddress(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > MaxLength)
            return false;
        if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
            && !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return false;
        foreach (char c in url)
        {
            if (c <= ' ' || char.IsControl(c))
                return false;
        }
        // user information makes the part before '@' look like the host to a reader while the link goes to another
        int authority = url.IndexOf("://", StringComparison.Ordinal) + 3;
        int authorityEnd = url.IndexOfAny(AuthorityEnds, authority);
        if (url.AsSpan(authority, (authorityEnd < 0 ? url.Length : authorityEnd) - authority).Contains('@'))
            return false;
        return Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.UserInfo.Length == 0
            && uri.HostNameType is UriHostNameType.Dns or UriHostNameType.IPv4 or UriHostNameType.IPv6
            && uri.Host.Length > 0;
    }
}
