using System.Numerics;

namespace Seamwright.Engine.Rendering;

/// <summary>Horizontal placement of text inside its rectangle.</summary>
public enum TextAlign
{
    /// <summary>Flush left.</summary>
    Left,
    /// <summary>Centred.</summary>
    Center,
    /// <summary>Flush right.</summary>
    Right,
}

/// <summary>One textured quad in screen pixels (origin top left, y down).</summary>
public readonly struct SpriteDraw
{
    /// <summary>Creates a draw command.</summary>
    public SpriteDraw(Texture texture, RectF source, Vector2 position, Vector2 size, Vector2 origin, float rotationDegrees, Color tint)
    {
        Texture = texture; Source = source; Position = position; Size = size; Origin = origin; RotationDegrees = rotationDegrees; Tint = tint;
    }

    /// <summary>The texture to sample.</summary>
    public readonly Texture Texture;
    /// <summary>The region to sample, in art pixels of the texture's nominal size, origin top left; a negative width or height mirrors.</summary>
    public readonly RectF Source;
    /// <summary>Screen position of the rotation origin.</summary>
    public readonly Vector2 Position;
    /// <summary>Size on screen in pixels (always positive).</summary>
    public readonly Vector2 Size;
    /// <summary>The rotation origin, in screen pixels from the quad's top-left corner.</summary>
    public readonly Vector2 Origin;
    /// <summary>Clockwise rotation on screen, in degrees.</summary>
    public readonly float RotationDegrees;
    /// <summary>Colour multiplied with the texture.</summary>
    public readonly Color Tint;
}

/// <summary>One line (or a few lines split at '\n') of text in screen pixels.</summary>
public readonly struct TextDraw
{
    /// <summary>Creates a text command.</summary>
    public TextDraw(string text, RectF rect, float fontSize, Color color, TextAlign align, float rotationDegrees = 0f)
    {
        Text = text; Rect = rect; FontSize = fontSize; Color = color; Align = align; RotationDegrees = rotationDegrees;
    }

    /// <summary>The text.</summary>
    public readonly string Text;
    /// <summary>The box the text is placed in; text is centred vertically in it.</summary>
    public readonly RectF Rect;
    /// <summary>Font size in screen pixels (the height of a line).</summary>
    public readonly float FontSize;
    /// <summary>Text colour.</summary>
    public readonly Color Color;
    /// <summary>Horizontal alignment in the box.</summary>
    public readonly TextAlign Align;
    /// <summary>Clockwise rotation about the box centre, in degrees.</summary>
    public readonly float RotationDegrees;
}

/// <summary>
/// The drawing backend. The engine calls it once per frame, already in draw order:
/// world sprites by sorting order, then the UI canvas, then the overlay pass, then the advertising layer.
/// </summary>
public interface IRenderer
{
    /// <summary>
    /// Readies the textures a scene uses at the given screen scale (screen pixels per art pixel), before its first frame
    /// is drawn; a texture in <paramref name="drawScales"/> is readied at the scale given there instead.
    /// </summary>
    void PrepareTextures(IReadOnlyCollection<Texture> textures, float screenPixelsPerArtPixel, IReadOnlyDictionary<Texture, float>? drawScales = null);
    /// <summary>
    /// Starts readying textures, each at the scale given (screen pixels per art pixel), on other threads, and returns at
    /// once; a texture at scale 0 is only made known (it is readied when first drawn). <paramref name="newScene"/> marks a scene change: art that neither this scene nor the one before asked for
    /// or drew may then be let go, and <see cref="TakeReadied"/> counts what this scene still waits for.
    /// </summary>
    void Ready(IReadOnlyDictionary<Texture, float> scales, bool newScene) { }
    /// <summary>As <see cref="Ready"/>, for art of a scene to come: it waits behind what the scene on screen asks for.</summary>
    void ReadyAhead(IReadOnlyDictionary<Texture, float> scales) => Ready(scales, newScene: false);
    /// <summary>
    /// Takes in art readied on other threads, for about <paramref name="budget"/> of the calling thread's time, and
    /// returns how many of the textures the latest scene asked for cannot be drawn yet. While not
    /// <paramref name="settled"/> (the window is being resized) art drawn larger than it was readied is drawn scaled
    /// and not readied again.
    /// </summary>
    int TakeReadied(TimeSpan budget, bool settled) => 0;
    /// <summary>
    /// Pictures the last finished frame had to leave out because their art was still being readied (art first drawn
    /// after the scene's plan, such as what a scene shows later): while there are any, the scene is not all there.
    /// </summary>
    int MissedLastFrame => 0;
    /// <summary>Starts a frame, clearing to <paramref name="clearColor"/>.</summary>
    void BeginFrame(Color clearColor);
    /// <summary>Marks where the world's draws begin (the camera's view, under every canvas).</summary>
    void BeginWorld() { }
    /// <summary>Marks where the world's draws end: what follows (canvases, overlay, screen layers) is drawn over it at the window's size.</summary>
    void EndWorld() { }
    /// <summary>Draws a textured quad.</summary>
    void DrawSprite(in SpriteDraw draw);
    /// <summary>Draws text.</summary>
    void DrawText(in TextDraw draw);
    /// <summary>Fills a rectangle with a colour.</summary>
    void DrawRect(RectF rect, Color color);
    /// <summary>Ends the frame.</summary>
    void EndFrame();
    /// <summary>Width in pixels of <paramref name="text"/> at <paramref name="fontSize"/>, for layout.</summary>
    float MeasureText(string text, float fontSize);
    /// <summary>Draw calls issued since the last <see cref="BeginFrame"/>.</summary>
    int DrawCalls { get; }
}

/// <summary>A renderer that draws nothing and counts calls: used headless and in tests.</summary>
public sealed class NullRenderer : IRenderer
{
    /// <summary>Draw calls in the current frame.</summary>
    public int DrawCalls { get; private set; }

    /// <inheritdoc/>
    public void PrepareTextures(IReadOnlyCollection<Texture> textures, float screenPixelsPerArtPixel, IReadOnlyDictionary<Texture, float>? drawScales = null) { }
    /// <inheritdoc/>
    public void BeginFrame(Color clearColor) => DrawCalls = 0;
    /// <inheritdoc/>
    public void DrawSprite(in SpriteDraw draw) => DrawCalls++;
    /// <inheritdoc/>
    public void DrawText(in TextDraw draw) => DrawCalls++;
    /// <inheritdoc/>
    public void DrawRect(RectF rect, Color color) => DrawCalls++;
    /// <inheritdoc/>
    public void EndFrame() { }
    /// <inheritdoc/>
    public float MeasureText(string text, float fontSize) => text.Length * fontSize * 0.5f;
}
