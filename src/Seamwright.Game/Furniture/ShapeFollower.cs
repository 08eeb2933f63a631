using Seamwright.Engine;

namespace Seamwright.Game.Shared;

/// <summary>
/// A behaviour that lays its object out for the window's shape: once as the scene is built (the builder's screen,
/// for a scene built aside too), and again whenever the window's size changes.
/// </summary>
public abstract class ShapeFollower : GameBehaviour
{
    private int _w, _h;

    /// <summary>Lays the object out for <paramref name="screen"/> now, and remembers its size.</summary>
    public void Follow(ScreenInfo screen)
    {
        _w = screen.Width;
        _h = screen.Height;
        Fit(screen);
    }

    /// <summary>Places and sizes the object for <paramref name="screen"/>.</summary>
    protected abstract void Fit(ScreenInfo screen);

    protected override void Update()
    {
        var s = Runtime.Screen;
        if (s.Width != _w || s.Height != _h) Follow(s);
    }
}
