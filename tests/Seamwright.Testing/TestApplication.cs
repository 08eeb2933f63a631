using Seamwright.Engine.Services;

namespace Seamwright.Engine.Testing;

/// <summary>An app that only notes that it was asked to quit.</summary>
public sealed class TestApplication : IApplication
{
    /// <inheritdoc />
    public string PackageIdentifier { get; set; } = "com.fennaroo.seamwright";

    /// <inheritdoc />
    public bool QuitRequested { get; private set; }

    /// <summary>How many times <see cref="Quit"/> was called.</summary>
    public int QuitCount { get; private set; }

    /// <inheritdoc />
    public void Quit()
    {
        QuitRequested = true;
        QuitCount++;
    }
}
