namespace Seamwright.Engine.Rendering;

/// <summary>One draw command kept by a <see cref="RecordingRenderer"/>.</summary>
public readonly struct RecordedDraw
{
    private RecordedDraw(int kind, SpriteDraw sprite, TextDraw text, RectF rect, Color color)
    {
        Kind = kind; Sprite = sprite; Text = text; Rect = rect; Color = color;
    }

    /// <summary>0 a sprite, 1 a text, 2 a filled rectangle.</summary>
    public readonly int Kind;
    /// <summary>The sprite, when <see cref="Kind"/> is 0.</summary>
    public readonly SpriteDraw Sprite;
    /// <summary>The text, when <see cref="Kind"/> is 1.</summary>
    public readonly TextDraw Text;
    /// <summary>The rectangle, when <see cref="Kind"/> is 2.</summary>
    public readonly RectF Rect;
    /// <summary>The rectangle's colour, when <see cref="Kind"/> is 2.</summary>
    public readonly Color Color;

    internal static RecordedDraw Of(in SpriteDraw d) => new(0, d, default, default, default);
    internal static RecordedDraw Of(in TextDraw d) => new(1, default, d, default, default);
    internal static RecordedDraw Of(RectF r, Color c) => new(2, default, default, r, c);
}

/// <summary>
/// Keeps a frame's draw commands instead of drawing them, so that they can be painted later, elsewhere (a photo is
/// painted off the game's thread). Text is measured by the renderer given, so that it is laid out as on screen.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly IRenderer? _measure;

    /// <summary>Measures text with <paramref name="measure"/> (a rough measure when null).</summary>
    public RecordingRenderer(IRenderer? measure = null) => _measure = measure;

    /// <summary>The colour the frame was cleared to.</summary>
    public Color ClearColor { get; private set; }

    /// <summary>The commands of the last frame, in draw order.</summary>
    public List<RecordedDraw> Draws { get; } = new();

    /// <inheritdoc/>
    public int DrawCalls => Draws.Count;

    /// <inheritdoc/>
    public void PrepareTextures(IReadOnlyCollection<Texture> textures, float screenPixelsPerArtPixel, IReadOnlyDictionary<Texture, float>? drawScales = null) { }

    /// <inheritdoc/>
    public void BeginFrame(Color clearColor)
    {
        ClearColor = clearColor;
        Draws.Clear();
    }

    /// <inheritdoc/>
    public void DrawSprite(in SpriteDraw draw) => Draws.Add(RecordedDraw.Of(draw));

    /// <inheritdoc/>
    public void DrawText(in TextDraw draw) => Draws.Add(RecordedDraw.Of(draw));

    /// <inheritdoc/>
    public void DrawRect(RectF rect, Color color) => Draws.Add(RecordedDraw.Of(rect, color));

    /// <inheritdoc/>
    public void EndFrame() { }

    /// <inheritdoc/>
    public float MeasureText(string text, float fontSize) => _measure?.MeasureText(text, fontSize) ?? text.Length * fontSize * 0.5f;
}
