using System.Numerics;

namespace Seamwright.Engine.Rendering;

/// <summary>Drawing helpers for screen layers that paint straight onto the screen (adverts, the grown-ups' question).</summary>
public static class ScreenDraw
{
    /// <summary>Draws a whole texture stretched over a screen rectangle, or the fallback colour when there is no texture.</summary>
    public static void Picture(IRenderer renderer, Texture? texture, RectF rect, Color fallback)
    {
        if (texture == null)
        {
            renderer.DrawRect(rect, fallback);
            return;
        }
        renderer.DrawSprite(new SpriteDraw(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(rect.X, rect.Y),
            new Vector2(rect.Width, rect.Height), Vector2.Zero, 0, Color.White));
    }

    /// <summary>
    /// Draws a pill-shaped texture over a screen rectangle of any width: its round ends (half its height each) keep their
    /// shape and only the straight middle stretches. A rectangle narrower than its height draws the whole picture.
    /// </summary>
    public static void Pill(IRenderer renderer, Texture? texture, RectF rect, Color fallback)
    {
        float cap = rect.Height / 2, sourceCap = texture == null ? 0 : texture.Height / 2f;
        if (texture == null || rect.Width <= 2 * cap || texture.Width <= 2 * sourceCap)
        {
            Picture(renderer, texture, rect, fallback);
            return;
        }
        float middle = texture.Width - 2 * sourceCap;
        Slice(renderer, texture, 0, sourceCap, rect.X, cap, rect);
        Slice(renderer, texture, sourceCap, middle, rect.X + cap, rect.Width - 2 * cap, rect);
        Slice(renderer, texture, texture.Width - sourceCap, sourceCap, rect.Right - cap, cap, rect);
    }

    private static void Slice(IRenderer renderer, Texture texture, float sourceX, float sourceWidth, float x, float width, RectF rect) =>
        renderer.DrawSprite(new SpriteDraw(texture, new RectF(sourceX, 0, sourceWidth, texture.Height), new Vector2(x, rect.Y),
            new Vector2(width, rect.Height), Vector2.Zero, 0, Color.White));

    /// <summary>
    /// Draws centred text in a screen rectangle, raised by <paramref name="lift"/> pixels (negative moves it up), made
    /// smaller where it would not fit the rectangle.
    /// </summary>
    public static void Text(IRenderer renderer, string text, RectF rect, float size, Color color, float lift = 0) =>
        renderer.DrawText(new TextDraw(text, new RectF(rect.X, rect.Y + lift, rect.Width, rect.Height), FitSize(renderer, text, rect.Width, rect.Height, size), color, TextAlign.Center));

    /// <summary>
    /// The font size at most <paramref name="size"/> at which every line of <paramref name="text"/> fits
    /// <paramref name="width"/> and all its lines fit <paramref name="height"/>.
    /// </summary>
    public static float FitSize(IRenderer renderer, string text, float width, float height, float size)
    {
        if (size <= 0 || text.Length == 0) return size;
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        float fit = size;
        if (lines * size > height && height > 0) fit = height / lines;
        float measured = renderer.MeasureText(text, fit);
        if (measured > width && measured > 0) fit *= width / measured;
        return fit;
    }
}
