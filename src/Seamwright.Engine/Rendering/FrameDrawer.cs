/*
 * Walks the active and surviving scenes once a frame and hands the renderer positioned quads,
 * rectangles and text in screen pixels. The world pass gathers visible components into a reused
 * list, sorts it and draws it; the canvas pass then recurses through each canvas and draws as it
 * goes. Both passes convert world units to pixels through view fields that DrawWorldOnly sets, so
 * it must run before any canvas or particle is drawn. A pressed button adds a temporary shrink,
 * held in fields while its subtree is drawn.
 */
using System.Numerics;

namespace Seamwright.Engine.Rendering;

/// <summary>
/// Turns the scene into draw commands in the frame's order: world renderers by sorting order (hierarchy order breaks
/// ties), then each canvas in hierarchy order. Allocation-free once its lists have grown.
/// </summary>
internal sealed class FrameDrawer
{
    private readonly struct WorldItem
    {
        public WorldItem(Component c, int order, int seq) { Component = c; Order = order; Seq = seq; }
        public readonly Component Component;
        public readonly int Order;
        /// <summary>
        /// Number of items collected before this one. List.Sort is not stable, so without it
        /// renderers of equal order could swap places between frames.
        /// </summary>
        public readonly int Seq;
    }

    // a cached delegate: sorting with an IComparer makes a new delegate on every call
    private static readonly Comparison<WorldItem> s_order = static (x, y) =>
    {
        int c = x.Order.CompareTo(y.Order);
        return c != 0 ? c : x.Seq.CompareTo(y.Seq);
    };
    private readonly Runtime _runtime;
    // room for the busiest scene's world (a garment's dots, the tape's marks) up front: things appearing in the
    // middle of play would otherwise grow it then
    private readonly List<WorldItem> _world = new(2048);
    private Camera _camera = null!;
    /// <summary>
    /// Pixels of the target picture per world unit, not always the camera's own figure.
    /// </summary>
    private float _ppu;
    private Vector2 _half;
    private Vector3 _camPos;
    private IRenderer _r = null!;
    private readonly TextFit _fit = new();

    // a pressed button's subtree is drawn slightly smaller, about its centre
    private bool _pressActive;
    /// <summary>
    /// In screen pixels, and meaningful only while a press is active.
    /// </summary>
    private Vector2 _pressCentre;
    private const float PressScale = 0.93f;

    public FrameDrawer(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// The canvases go through the same camera mapping as the world, so DrawUi relies on the fields
    /// DrawWorldOnly has just set for the full screen size.
    /// </summary>
    public void DrawScene(IRenderer renderer, Camera camera)
    {
        renderer.BeginWorld();
        DrawWorldOnly(renderer, camera, _runtime.Screen.Width, _runtime.Screen.Height);
        renderer.EndWorld();
        foreach (var canvas in _runtime.Ui.CanvasList) DrawUi(canvas.Owner);
    }

    /// <summary>
    /// The world alone (no canvas), as the camera sees it on the screen, drawn onto a picture of
    /// <paramref name="width"/> × <paramref name="height"/> pixels: the view is scaled to the picture's height.
    /// </summary>
    public void DrawWorldOnly(IRenderer renderer, Camera camera, int width, int height)
    {
        _r = renderer;
        _camera = camera;
        // A camera at 100 pixels per unit on a 1080-high screen gives 50 for a picture 540 high,
        // so the same vertical extent of world fits. Width only decides how much shows at the
        // sides.
        _ppu = camera.PixelsPerUnit * height / _runtime.Screen.Height;
        _half = new Vector2(width * 0.5f, height * 0.5f);
        _camPos = camera.Owner.Position;

        _world.Clear();
        var scenes = _runtime.Scenes;
        foreach (var r in scenes.Active.Roots) CollectWorld(r);
        // Survivors are collected second, so at equal sorting order they land on top of the active
        // scene.
        foreach (var r in scenes.Survivors.Roots) CollectWorld(r);
        _world.Sort(s_order);
        foreach (var item in _world) DrawWorld(item.Component);
    }

    private void CollectWorld(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        // Stops at a canvas with its whole subtree, which DrawUi walks later; going on would draw
        // its particles twice.
        if (o.GetComponent<Canvas>() != null) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is WorldRenderer wr) { if (wr.Enabled) _world.Add(new WorldItem(wr, wr.SortingOrder, _world.Count)); }
            else if (c is ParticleEffect pe && pe.HasParticles) _world.Add(new WorldItem(pe, pe.SortingOrder, _world.Count));
        }
        for (int i = 0; i < o.ChildCount; i++) CollectWorld(o.GetChild(i));
    }

    /// <summary>
    /// World y points up and screen y down, hence the minus. With the camera at (0, 0), 100 pixels
    /// per unit and a half size of (960, 540), world (1, 2) becomes (1060, 340).
    /// </summary>
    private Vector2 ToScreen(float wx, float wy) => new(_half.X + (wx - _camPos.X) * _ppu, _half.Y - (wy - _camPos.Y) * _ppu);

    private void DrawWorld(Component c)
    {
        switch (c)
        {
            case SpriteRenderer sr when sr.Sprite != null:
            {
                var m = sr.Owner.LocalToWorld;
                if (sr.Lift > 0)
                {
                    // Multiplying on the right moves the object in world space after its own
                    // rotation and scale, so the shadow falls right and down however the sprite is
                    // turned. It is drawn first to lie beneath the sprite, which is itself raised
                    // by half the lift.
                    var shadow = m * Matrix4x4.CreateTranslation(sr.Lift * 0.5f, -sr.Lift, 0);
                    DrawQuad(shadow, sr.Sprite, sr.Sprite.WorldSize, sr.Sprite.Pivot, new Color(0.1f, 0.05f, 0.1f, 0.3f * sr.Color.A), sr.FlipX, 1f, FillMethod.Horizontal, 0);
                    m *= Matrix4x4.CreateTranslation(0, sr.Lift * 0.5f, 0);
                }
                DrawQuad(m, sr.Sprite, sr.Sprite.WorldSize, sr.Sprite.Pivot, sr.Color, sr.FlipX, 1f, FillMethod.Horizontal, 0);
                break;
            }
            case SpriteMeshRenderer mr when mr.Mesh != null:
            {
                // Multiplied on the left, the offset is in the object's local space and so turns
                // and scales with it.
                var m = Matrix4x4.CreateTranslation(mr.Mesh.Offset.X, mr.Mesh.Offset.Y, 0) * mr.Owner.LocalToWorld;
                var s = mr.Mesh.Sprite;
                DrawQuad(m, s, s.WorldSize, s.Pivot, mr.Color, false, 1f, FillMethod.Horizontal, 0);
                break;
            }
            case TextMesh tm when tm.Text.Length > 0:
                DrawTextBox(tm.Owner.LocalToWorld, tm.BoxSize, new Vector2(0.5f, 0.5f), tm.Text, tm.FontSize, tm.Color, tm.Align);
                break;
            case ParticleEffect pe:
                pe.Draw(this);
                break;
        }
    }

    /// <summary>Draws one particle: a sprite at a world point with a size in world units.</summary>
    internal void DrawParticle(Sprite sprite, Vector3 world, float size, float rotation, Color color)
    {
        var p = ToScreen(world.X, world.Y);
        // Size is the width; the height follows the art's proportions. Size 0.5 at 100 pixels per
        // unit with 40 × 20 art gives 50 × 25 pixels.
        float w = size * _ppu, h = size * _ppu * sprite.Rect.Height / sprite.Rect.Width;
        var src = new RectF(sprite.Rect.X, sprite.Texture.Height - sprite.Rect.Y - sprite.Rect.Height, sprite.Rect.Width, sprite.Rect.Height);
        _r.DrawSprite(new SpriteDraw(sprite.Texture, src, p, new Vector2(w, h), new Vector2(w * 0.5f, h * 0.5f), -rotation, color));
    }

    private void DrawUi(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        bool startedPress = false;
        var button = o.GetComponent<Button>();
        // Only the outermost pressed button starts a press, so nested ones do not shrink twice.
        // The local flag records which call started it and must end it.
        if (!_pressActive && button is { IsPressed: true } && o.GetComponent<UIRect>() is { } br)
        {
            var b = br.WorldBounds;
            _pressCentre = ToScreen(b.Center.X, b.Center.Y);
            _pressActive = startedPress = true;
        }
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image img when img.Enabled:
                {
                    var rect = img.Rect;
                    var tint = img.Color;
                    // The flag is local to this call, so only images on the button's own object
                    // darken; its children just shrink.
                    if (startedPress && button!.Owner == o) tint = tint * new Color(0.88f, 0.88f, 0.88f, 1f);
                    if (rect.CoversScreen) DrawCover(rect, tint);
                    else if (img.Sprite == null) DrawSolid(o.LocalToWorld, rect.Size, rect.Pivot, tint);
                    else
                    {
                        var size = rect.Size;
                        var pivot = rect.Pivot;
                        if (img.PreserveAspect) FitAspect(img.Sprite, ref size, ref pivot);
                        DrawQuad(o.LocalToWorld, img.Sprite, size, pivot, tint, false, img.Filled ? img.FillAmount : 1f, img.FillMethod, img.FillOrigin);
                    }
                    break;
                }
                case TextLabel label when label.Enabled && label.Text.Length > 0:
                    DrawTextBox(o.LocalToWorld, label.Rect.Size, label.Rect.Pivot, label.Text, label.FontSize, label.Color, label.Align, label.ShrinkToFit, label);
                    break;
                case ParticleEffect pe when pe.HasParticles:
                    pe.Draw(this);
                    break;
            }
        }
        for (int i = 0; i < o.ChildCount; i++) DrawUi(o.GetChild(i));
        // Cleared only after the children are drawn, so the whole subtree shrinks but the siblings
        // that follow do not.
        if (startedPress) _pressActive = false;
    }

    /// <summary>
    /// Shrinks one side of the box to the sprite's proportions: 200 × 100 art in a 100 × 100 box
    /// becomes 100 × 50. The pivot stays the same fraction, so the picture shrinks towards that
    /// point.
    /// </summary>
    private static void FitAspect(Sprite s, ref Vector2 size, ref Vector2 pivot)
    {
        float sa = s.Rect.Width / s.Rect.Height, ra = size.X / size.Y;
        if (sa > ra) size = new Vector2(size.X, size.X / sa);
        else size = new Vector2(size.Y * sa, size.Y);
    }

    /// <summary>
    /// Pulls a point towards the button's centre: one 100 pixels away ends up 93 away. Sizes need
    /// PressSize as well, or the parts would close up without shrinking.
    /// </summary>
    private Vector2 Press(Vector2 p) => _pressActive ? _pressCentre + (p - _pressCentre) * PressScale : p;
    private float PressSize => _pressActive ? PressScale : 1f;

    private void DrawQuad(in Matrix4x4 m, Sprite sprite, Vector2 size, Vector2 pivot, Color tint, bool flipX, float fill, FillMethod method, int origin)
    {
        // The matrix rows are the object's x and y axes in world space; their lengths give scale
        // and their direction gives rotation.
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        float det = ax.X * ay.Y - ax.Y * ay.X;
        // A zero determinant means the object is squashed flat and has no area to draw.
        if (det == 0) return;
        bool mirror = det < 0;
        // A rotation cannot express a reflection, so the x axis is negated and the art and pivot
        // are mirrored instead. Scale (-1, 1) gives angle 0, flipped art and pivot 0.2 turned to
        // 0.8; scale (1, -1) gives 180 degrees plus the flip, which together turn the art upside
        // down.
        if (mirror) { ax = -ax; flipX = !flipX; pivot = new Vector2(1 - pivot.X, pivot.Y); }
        float lenX = ax.Length(), lenY = ay.Length();
        float angle = MathF.Atan2(ax.Y, ax.X) * (180f / MathF.PI);
        float w = size.X * lenX * _ppu * PressSize, h = size.Y * lenY * _ppu * PressSize;
        if (w < 0.01f || h < 0.01f) return;

        var r = sprite.Rect;
        // Sprite rectangles are measured from the texture's bottom, source regions from its top: y
        // 0 and height 64 in a 256-high texture start at 192.
        float sx = r.X, sy = sprite.Texture.Height - r.Y - r.Height, sw = r.Width, sh = r.Height;
        float ox = pivot.X * w, oy = (1 - pivot.Y) * h;
        if (fill < 1f)
        {
            if (fill <= 0f) return;
            if (method == FillMethod.Horizontal)
            {
                bool fromRight = origin == 1 ^ mirror;
                // Moves the quad's left edge while keeping the pivot in place, so it needs the
                // full width, before the fill shrinks it. Unmirrored, with width 200, pivot 0.5
                // and fill 0.25, ox goes from 100 to -50 and the 50 pixels drawn end at the old
                // right edge.
                if (fromRight) { sx += sw * (1 - fill); ox -= w * (1 - fill); }
                sw *= fill;
                w *= fill;
            }
            else
            {
                bool fromTop = origin == 1;
                // Filling from the bottom skips the top of the art and lowers the quad: height 80
                // at fill 0.25 starts 60 pixels further down.
                if (!fromTop) { sy += sh * (1 - fill); oy -= h * (1 - fill); }
                sh *= fill;
                h *= fill;
            }
        }
        // Negated only after the fill, whose cropping works on a positive width.
        if (flipX) sw = -sw;
        var pos = Press(ToScreen(m.M41, m.M42));
        // The angle is anticlockwise with y up, while the renderer turns clockwise, hence the
        // sign.
        _r.DrawSprite(new SpriteDraw(sprite.Texture, new RectF(sx, sy, sw, sh), pos, new Vector2(w, h), new Vector2(ox, oy), -angle, tint));
    }

    private void DrawCover(UIRect rect, Color tint)
    {
        var b = rect.WorldBounds;
        // The top left corner on screen comes from the smallest x and the largest y, since y is
        // flipped.
        var a = ToScreen(b.Min.X, b.Max.Y);
        var c = ToScreen(b.Max.X, b.Min.Y);
        if (c.X - a.X < 0.5f || c.Y - a.Y < 0.5f) return;
        _r.DrawRect(new RectF(a.X, a.Y, c.X - a.X, c.Y - a.Y), tint);
    }

    private void DrawSolid(in Matrix4x4 m, Vector2 size, Vector2 pivot, Color tint)
    {
        float lenX = new Vector2(m.M11, m.M12).Length(), lenY = new Vector2(m.M21, m.M22).Length();
        float w = size.X * lenX * _ppu * PressSize, h = size.Y * lenY * _ppu * PressSize;
        var pos = Press(ToScreen(m.M41, m.M42));
        _r.DrawRect(new RectF(pos.X - pivot.X * w, pos.Y - (1 - pivot.Y) * h, w, h), tint);
    }

    private void DrawTextBox(in Matrix4x4 m, Vector2 size, Vector2 pivot, string text, float fontSize, Color color, TextAlign align, bool shrink = false, TextLabel? label = null)
    {
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        float lenX = ax.Length(), lenY = ay.Length();
        float angle = MathF.Atan2(ax.Y, ax.X) * (180f / MathF.PI);
        float w = size.X * lenX * _ppu * PressSize, h = size.Y * lenY * _ppu * PressSize;
        // Only the vertical scale sizes the font, so stretching an object sideways widens its box
        // but not its letters.
        float px = fontSize * lenY * _ppu * PressSize;
        if (px < 1f) return;
        var pos = Press(ToScreen(m.M41, m.M42));
        var rect = new RectF(pos.X - pivot.X * w, pos.Y - (1 - pivot.Y) * h, w, h);
        if (shrink) (text, px) = _fit.Fit(_r, text, w, h, px);
        // Runs after the fit, so the group is given the size this label needs by itself and
        // returns the one to draw at.
        if (shrink && label?.SizeGroup is { } group) px = group.Share(label, px);
        _r.DrawText(new TextDraw(text, rect, px, color, align, -angle));
    }
}
