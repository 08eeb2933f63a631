using Seamwright.Engine.Services;

namespace Seamwright.Desktop.Host;

/// <summary>The app as the game sees it: its package identifier and a quit request that ends the loop after the frame.</summary>
public sealed class DesktopApplication : IApplication
{
    public string PackageIdentifier => "com.fennaroo.seamwright";
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
}
