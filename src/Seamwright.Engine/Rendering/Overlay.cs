namespace Seamwright.Engine.Rendering;

/// <summary>A behaviour that draws in the immediate-mode overlay pass, after the world and the user interface.</summary>
public interface IOverlayDrawer
{
    /// <summary>Draws into the overlay; may be called more than once per frame.</summary>
    void OnGUI(OverlayContext gui);
}

/// <summary>
/// An overlay drawer that can tell, before a frame is drawn, that it will cover the whole screen with something
/// opaque in it (a fade held dark): the world and the user interface under it are then not drawn at all.
/// </summary>
public interface IScreenCover
{
    /// <summary>True when this frame's drawing will cover the whole screen, opaquely.</summary>
    bool CoversScreen { get; }
}

/// <summary>
/// The immediate-mode overlay: a current draw colour and depth, and textures drawn over screen rectangles.
/// Lower depths draw on top of higher ones.
/// </summary>
public sealed class OverlayContext
{
    private readonly struct Item
    {
        public Item(Texture? t, RectF r, Color c, int d, int s) { Texture = t; Rect = r; Color = c; Depth = d; Seq = s; }
        public readonly Texture? Texture;
        public readonly RectF Rect;
        public readonly Color Color;
        public readonly int Depth;
        public readonly int Seq;
    }

    private static readonly Comparison<Item> s_order = static (x, y) =>
    {
        int c = y.Depth.CompareTo(x.Depth);
        return c != 0 ? c : x.Seq.CompareTo(y.Seq);
    };
    private readonly List<Item> _items = new(64);

    /// <summary>The colour the next drawings are tinted with; white at the start of each pass.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The depth of the next drawings.</summary>
    public int Depth { get; set; }

    /// <summary>The screen width in pixels.</summary>
    public int ScreenWidth { get; internal set; }

    /// <summary>The screen height in pixels.</summary>
    public int ScreenHeight { get; internal set; }

    /// <summary>The real duration of the frame being drawn.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Draws <paramref name="texture"/> stretched over <paramref name="rect"/> (screen pixels, origin top left).</summary>
    public void DrawTexture(RectF rect, Texture? texture) => _items.Add(new Item(texture, rect, Color, Depth, _items.Count));

    internal void Begin(int w, int h, float dt)
    {
        _items.Clear();
        Color = Color.White;
        Depth = 0;
        ScreenWidth = w;
        ScreenHeight = h;
        DeltaTime = dt;
    }

    internal void Flush(IRenderer renderer)
    {
        _items.Sort(s_order);
        foreach (var it in _items)
        {
            if (it.Texture == null) { renderer.DrawRect(it.Rect, it.Color); continue; }
            var src = new RectF(0, 0, it.Texture.Width, it.Texture.Height);
            renderer.DrawSprite(new SpriteDraw(it.Texture, src, new System.Numerics.Vector2(it.Rect.X, it.Rect.Y),
                new System.Numerics.Vector2(it.Rect.Width, it.Rect.Height), default, 0, it.Color));
        }
    }
}

/// <summary>A layer drawn over everything, such as the advertising layer's banner and full-screen adverts.</summary>
public interface IScreenLayer
{
    /// <summary>True while the layer takes all pointer input (a full-screen advert).</summary>
    bool CapturesInput { get; }

    /// <summary>Receives the frame's pointer while <see cref="CapturesInput"/> is true.</summary>
    void HandlePointer(bool down, bool held, bool up, System.Numerics.Vector2 position);

    /// <summary>Draws the layer.</summary>
    void Draw(IRenderer renderer, int screenWidth, int screenHeight);
}
