namespace Seamwright.Engine.Services;

/// <summary>The persistent store of named 32-bit integers. A key that was never written reads as the default.</summary>
public interface IPreferenceStore
{
    /// <summary>Returns the value under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key was never written.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Writes <paramref name="value"/> under <paramref name="key"/>; durable stores persist it before returning.</summary>
    void SetInt(string key, int value);

    /// <summary>Tells whether <paramref name="key"/> has ever been written.</summary>
    bool HasKey(string key);

    /// <summary>Returns a copy of every key and value, for inspection.</summary>
    IReadOnlyDictionary<string, int> Snapshot();
}

/// <summary>The game's diagnostic log: one line per call, worded by the caller.</summary>
public interface ILog
{
    /// <summary>Writes one diagnostic line.</summary>
    void Write(string line);

    /// <summary>Writes one line made of <paramref name="text"/> followed by <paramref name="more"/>; a log may write the two without joining them first.</summary>
    void Write(string text, string more) => Write(text + more);

    /// <summary>Writes one line made of <paramref name="text"/> followed by <paramref name="number"/> in invariant decimal.</summary>
    void Write(string text, int number) => Write(text + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>The one seedable random source of a run.</summary>
public interface IRandomSource
{
    /// <summary>Returns an integer drawn uniformly from [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); returns the minimum when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>Returns a float drawn uniformly from [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    float Range(float min, float max);
}

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability
{
    /// <summary>No connection.</summary>
    NotReachable = 0,
    /// <summary>Reachable through mobile data.</summary>
    ReachableViaCarrierDataNetwork = 1,
    /// <summary>Reachable through a local network.</summary>
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>Something that finishes later; polled on the main thread by timed sequences.</summary>
public interface IAsyncOperation
{
    /// <summary>True once the operation has finished, successfully or not.</summary>
    bool IsDone { get; }
}

/// <summary>A GET request in flight. Its results are readable once <see cref="IAsyncOperation.IsDone"/> is true.</summary>
public interface IWebRequest : IAsyncOperation
{
    /// <summary>The address asked for.</summary>
    string Url { get; }
    /// <summary>True when the request completed with a success status.</summary>
    bool Succeeded { get; }
    /// <summary>The HTTP status code, or 0 when no response arrived.</summary>
    int StatusCode { get; }
    /// <summary>The text of the failure (network error or error status); null on success.</summary>
    string? Error { get; }
    /// <summary>The response body as text (UTF-8); empty when there is none.</summary>
    string Text { get; }
    /// <summary>The response body as bytes; empty when there is none.</summary>
    byte[] Bytes { get; }
}

/// <summary>Network reachability and plain GET requests that never block the caller.</summary>
public interface INetwork
{
    /// <summary>The device's current reachability.</summary>
    NetworkReachability Reachability { get; }

    /// <summary>Starts a GET of <paramref name="url"/> whose body is read as text.</summary>
    IWebRequest GetText(string url);

    /// <summary>Starts a GET of <paramref name="url"/> whose body is kept as bytes.</summary>
    IWebRequest GetBytes(string url);
}

/// <summary>Opens web addresses in the system's browser or store.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>; returns false when it was refused (not http or https) or could not be opened.</summary>
    bool Open(string url);
}

/// <summary>The app itself, as the platform sees it.</summary>
public interface IApplication
{
    /// <summary>The app's package identifier.</summary>
    string PackageIdentifier { get; }

    /// <summary>Asks the app to quit at the end of the current frame.</summary>
    void Quit();

    /// <summary>True once <see cref="Quit"/> was called.</summary>
    bool QuitRequested { get; }
}

/// <summary>The analytics service: initialised once, then fed design events.</summary>
public interface IAnalytics
{
    /// <summary>Starts the service.</summary>
    void Initialize();

    /// <summary>Records one design event.</summary>
    void DesignEvent(string eventId, float value);
}
