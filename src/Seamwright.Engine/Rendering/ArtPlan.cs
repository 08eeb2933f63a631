namespace Seamwright.Engine.Rendering;

/// <summary>
/// The art a scene draws and the largest scale it draws each piece at (screen pixels per art pixel), worked out from
/// its objects before anything is drawn: what it shows (hidden objects too when asked), the rest being readied when
/// first drawn. Art a behaviour keeps aside to swap in later is not in it.
/// </summary>
public static class ArtPlan
{
    // An object scaled to almost nothing is waiting to grow in (a page, a bubble): planned at its full size.
    private const float GrowInBelow = 0.05f;
    // No room is added for pulses and pops that scale a sprite up for a moment: the rounding up to a raster scale
    // covers the small ones, and art drawn clearly larger than readied is readied again at that size.
    private const float Headroom = 1f;
    // Nothing is planned much larger than the screen (a backdrop not fitted to the view would be, under a zoomed
    // camera); art that does show larger is readied again at the size it is drawn. Twice the screen's side leaves
    // room for the till's counter, which its zoomed camera draws 1.7 times as wide as the window.
    private const float LargestOnScreen = 2f;

    /// <summary>
    /// Adds to <paramref name="into"/> every texture drawn by <paramref name="roots"/> and their children, each at the
    /// largest scale found, seen through <paramref name="camera"/> on <paramref name="screen"/>; objects hidden in
    /// themselves (and what is under them) only when <paramref name="includeHidden"/>.
    /// </summary>
    public static void Measure(IEnumerable<SceneObject> roots, Camera camera, ScreenInfo screen, Dictionary<Texture, float> into, bool includeHidden = true)
    {
        float ppu = camera.PixelsPerUnit;
        float canvasScale = MathF.Min(screen.Width / Canvas.ReferenceResolution.X, screen.Height / Canvas.ReferenceResolution.Y);
        var walk = new Walker(into, ppu, LargestOnScreen * MathF.Max(screen.Width, screen.Height), includeHidden);
        foreach (var root in roots)
        {
            // a canvas is laid out so that one of its units is a reference pixel, whatever its scale at build time
            bool canvas = root.GetComponent<Canvas>() != null;
            walk.Walk(root, canvas ? canvasScale / ppu : 1f, canvas);
        }
    }

    /// <summary>Adds <paramref name="texture"/> at <paramref name="scale"/> unless it is already planned larger.</summary>
    public static void Note(Dictionary<Texture, float> into, Texture texture, float scale)
    {
        if (!(scale > 0) || float.IsInfinity(scale)) return;
        if (!into.TryGetValue(texture, out float have) || scale > have) into[texture] = scale;
    }

    private readonly struct Walker(Dictionary<Texture, float> into, float ppu, float largestSide, bool includeHidden)
    {
        private void Add(Texture texture, float scale)
        {
            float side = MathF.Max(texture.Width, texture.Height);
            if (side * scale > largestSide) scale = largestSide / side;
            Note(into, texture, scale);
        }

        public void Walk(SceneObject o, float parentFactor, bool isCanvasRoot)
        {
            if (!includeHidden && !o.ActiveSelf) return;
            float factor = parentFactor;
            if (!isCanvasRoot)
            {
                var s = o.LocalScale;
                float own = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
                factor *= own < GrowInBelow ? 1f : own;
            }
            float worldScale = factor * ppu / Sprite.PixelsPerUnit * Headroom;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case SpriteRenderer { Sprite: { } sprite }:
                        Add(sprite.Texture, worldScale);
                        break;
                    case SpriteMeshRenderer { Mesh: { } mesh }:
                        Add(mesh.Sprite.Texture, worldScale);
                        break;
                    case Image { Sprite: { } sprite } img when img.Owner.GetComponent<UIRect>() is { } rect:
                    {
                        float sx = rect.Size.X / MathF.Max(1e-3f, sprite.Rect.Width), sy = rect.Size.Y / MathF.Max(1e-3f, sprite.Rect.Height);
                        Add(sprite.Texture, MathF.Max(sx, sy) * factor * ppu * Headroom);
                        break;
                    }
                    case ParticleEffect pe:
                        foreach (var sprite in pe.Sprites)
                        {
                            float size = MathF.Max(pe.StartSize.X, pe.StartSize.Y) * MathF.Max(1f, pe.EndSizeFactor);
                            Add(sprite.Texture, size * ppu / MathF.Max(1e-3f, sprite.Rect.Width) * Headroom);
                        }
                        break;
                }
            }
            for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i), factor, false);
        }
    }
}
