using Seamwright.Engine.Rendering;
using Seamwright.Engine.Services;

namespace Seamwright.Engine;

/// <summary>The services a run is given: the real ones by the desktop host, doubles by tests.</summary>
public sealed class RuntimeServices
{
    /// <summary>The preference store.</summary>
    public required IPreferenceStore Preferences { get; init; }
    /// <summary>The diagnostic log.</summary>
    public required ILog Log { get; init; }
    /// <summary>The one random source.</summary>
    public required IRandomSource Random { get; init; }
    /// <summary>Reachability and GET requests.</summary>
    public required INetwork Network { get; init; }
    /// <summary>Opens web addresses.</summary>
    public required IUrlOpener UrlOpener { get; init; }
    /// <summary>The app: package identifier and quitting.</summary>
    public required IApplication Application { get; init; }
    /// <summary>The analytics service.</summary>
    public required IAnalytics Analytics { get; init; }
    /// <summary>The advertising service.</summary>
    public required IAdvertisingService Advertising { get; init; }
    /// <summary>Sound output and the master volume.</summary>
    public required IAudio Audio { get; init; }
    /// <summary>Art and sound by name.</summary>
    public required IAssetSource Assets { get; init; }
    /// <summary>The drawing backend.</summary>
    public IRenderer Renderer { get; init; } = new NullRenderer();
    /// <summary>Decodes downloaded pictures into pixels.</summary>
    public IImageDecoder ImageDecoder { get; init; } = new NoImageDecoder();
    /// <summary>Where the pictures of the game go.</summary>
    public IPhotoAlbum Photos { get; init; } = new NoPhotoAlbum();
    /// <summary>The local date and time: the desktop's clock, or one a test sets.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;
}
