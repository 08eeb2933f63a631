using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Scenes;

namespace Seamwright.Game.Shared;

/// <summary>
/// Keeps a backdrop (centred on the camera's start) covering the whole view, with as little cropped as the window's
/// shape allows; or, with <see cref="Contain"/>, whole inside the view, for a picture with a frame that must not be cut.
/// </summary>
public sealed class CoverView : GameBehaviour
{
    /// <summary>Keep the picture's own place and size (a camera pans across it); it is only continued, as below.</summary>
    public bool Fixed { get; set; }

    /// <summary>Fit the whole picture inside the view instead of covering it; the camera's colour shows around it.</summary>
    public bool Contain { get; set; }

    /// <summary>
    /// In a window taller than 16:9, cover only the 16:9 band (so the room keeps the scale of what stands in it) and
    /// continue the picture's top rows above it and its bottom rows below it, each copy mirrored from the one before
    /// so that stripes, ropes and floorboards run on without a seam.
    /// </summary>
    public bool ExtendTall { get; set; }

    /// <summary>
    /// In a window wider than the picture, cover only the view's height (so the room keeps the scale of what stands in
    /// it) and continue the picture's side columns to the left and right, mirrored as the rows are.
    /// </summary>
    public bool ExtendWide { get; set; }

    /// <summary>The picture's columns that continue sideways (art pixels from each side).</summary>
    public float SideColumns { get; set; } = 90;

    /// <summary>The picture's rows that continue upwards (art pixels from its top).</summary>
    public float TopRows { get; set; } = 96;

    /// <summary>The picture's rows that continue downwards (art pixels from its bottom).</summary>
    public float BottomRows { get; set; } = 300;

    private Camera? _camera;
    private int _w, _h;
    private float _ppu;

    protected override void Awake()
    {
        Owner.Require<SpriteRenderer>();
        Fit();
    }

    protected override void Update()
    {
        var s = Runtime.Screen;
        // the camera's closeness or kept aspect can change after the scene wakes (a scene's Start sets them)
        if (_camera == null || s.Width != _w || s.Height != _h || _camera.PixelsPerUnit != _ppu) Fit();
    }

    private void Fit()
    {
        _camera = Runtime.Scenes.Active.MainCamera;
        if (_camera == null) return;
        var s = Runtime.Screen;
        _w = s.Width;
        _h = s.Height;
        _ppu = _camera.PixelsPerUnit;
        if (!Fixed) FitNow(Owner, _camera, s, Runtime.Scenes.Active, Contain, ExtendTall, ExtendWide);
        if (ExtendTall) Extend(Owner, _camera, s, TopRows, BottomRows);
        if (ExtendWide) ExtendSideways(Owner, _camera, s, SideColumns);
    }

    /// <summary>
    /// Scales <paramref name="backdrop"/> to cover <paramref name="camera"/>'s view on <paramref name="screen"/> and
    /// notes in <paramref name="scene"/> the scale it is drawn at. Called as the scene is built too, so that a scene
    /// built aside to ready its art ahead, which never wakes, asks for the backdrop at the size it will be drawn.
    /// </summary>
    public static void FitNow(SceneObject backdrop, Camera camera, ScreenInfo screen, Scene scene, bool contain = false, bool extendTall = false, bool extendWide = false)
    {
        if (backdrop.GetComponent<SpriteRenderer>()?.Sprite is not { } sprite) return;
        var size = sprite.WorldSize;
        float ppu = camera.PixelsPerUnit;
        float viewW = screen.Width / ppu, viewH = screen.Height / ppu;
        float k = contain ? MathF.Min(viewW / size.X, viewH / size.Y) : MathF.Max(viewW / size.X, viewH / size.Y) * 1.01f;
        if (extendTall && !contain)
        {
            // the room's own height is the 16:9 band of the camera it was built for; a camera that comes closer later
            // sees the room at the same scale as what stands in it, not a room zoomed to cover its view
            float band = MathF.Min(viewH, RoomHeightOf(backdrop, camera));
            k = MathF.Max(viewW / size.X, band / size.Y) * 1.01f;
        }
        // wider than the picture: its height covers the view's and its sides go on
        if (extendWide && !contain && viewW * size.Y > viewH * size.X) k = viewH / size.Y * 1.01f;
        backdrop.LocalScale = new Vector3(k, k, 1);
        // drawn at k times its size: readied at that scale, not at the camera's (a zoomed camera would ask far more)
        scene.DrawScales[sprite.Texture] = k * ppu / Engine.Rendering.Sprite.PixelsPerUnit;
    }

    // the height the room was built to be seen at: its camera's view at the size it had when the backdrop came
    private static float RoomHeightOf(SceneObject backdrop, Camera camera)
    {
        var cover = backdrop.GetComponent<CoverView>();
        if (cover == null) return 2 * camera.OrthographicSize;
        if (cover.RoomHeight <= 0) cover.RoomHeight = 2 * camera.OrthographicSize;
        return cover.RoomHeight;
    }

    /// <summary>The height of the view the room was built for (world units); set as the backdrop is first fitted.</summary>
    public float RoomHeight { get; set; }

    /// <summary>
    /// Lays copies of the backdrop's top rows above it and of its bottom rows below it, as far as
    /// <paramref name="camera"/>'s view reaches on <paramref name="screen"/>; none where the backdrop covers the view.
    /// </summary>
    public static void Extend(SceneObject backdrop, Camera camera, ScreenInfo screen, float topRows, float bottomRows) =>
        Continue(backdrop, camera, screen, across: false, topRows, bottomRows);

    /// <summary>As <see cref="Extend"/>, with copies of the picture's side columns to its right and left.</summary>
    public static void ExtendSideways(SceneObject backdrop, Camera camera, ScreenInfo screen, float columns) =>
        Continue(backdrop, camera, screen, across: true, columns, columns);

    // the picture's last rows (or columns) before its top (right) edge and its first ones, copied past both edges
    private static void Continue(SceneObject backdrop, Camera camera, ScreenInfo screen, bool across, float last, float first)
    {
        if (backdrop.GetComponent<SpriteRenderer>() is not { Sprite: { } sprite } renderer) return;
        float k = across ? backdrop.LocalScale.X : backdrop.LocalScale.Y, ppu = camera.PixelsPerUnit;
        float halfArt = (across ? sprite.WorldSize.X : sprite.WorldSize.Y) / 2;
        float eye = across ? camera.Owner.Position.X - backdrop.Position.X : camera.Owner.Position.Y - backdrop.Position.Y;
        float halfView = (across ? screen.Width : screen.Height) / ppu / 2;
        // how far the view reaches past the picture's edges, in the picture's own units
        float past = (eye + halfView) / k - halfArt, before = -(eye - halfView) / k - halfArt;
        var r = sprite.Rect;
        // a few rows short of the picture's very edge, whose filtering against the clear border beyond would show as a seam
        const float edge = 3;
        // the copies start over those rows of the picture, which they repeat
        float start = halfArt - edge / Engine.Rendering.Sprite.PixelsPerUnit;
        if (across)
        {
            Tiles(backdrop, renderer, "SideRight", new RectF(r.X + r.Width - last, r.Y, last - edge, r.Height), start, past, +1, across);
            Tiles(backdrop, renderer, "SideLeft", new RectF(r.X + edge, r.Y, first - edge, r.Height), start, before, -1, across);
        }
        else
        {
            Tiles(backdrop, renderer, "WallAbove", new RectF(r.X, r.Y + r.Height - last, r.Width, last - edge), start, past, +1, across);
            Tiles(backdrop, renderer, "FloorBelow", new RectF(r.X, r.Y + edge, r.Width, first - edge), start, before, -1, across);
        }
    }

    private static void Tiles(SceneObject backdrop, SpriteRenderer art, string name, RectF rows, float halfArt, float reach, int side, bool across)
    {
        var holder = backdrop.FindChild(name);
        float tile = (across ? rows.Width : rows.Height) / Engine.Rendering.Sprite.PixelsPerUnit;
        int count = reach > 0.001f ? (int)MathF.Ceiling(reach / tile) : 0;
        if (holder == null)
        {
            if (count == 0) return;
            holder = new SceneObject(backdrop.Runtime, name, backdrop);
        }
        var piece = new Engine.Rendering.Sprite(art.Sprite!.Texture, rows, new Vector2(0.5f, 0.5f), art.Sprite.Name);
        for (int i = holder.ChildCount; i < count; i++)
        {
            var o = new SceneObject(backdrop.Runtime, name + i.ToString(System.Globalization.CultureInfo.InvariantCulture), holder);
            var sr = o.AddComponent<SpriteRenderer>();
            sr.Sprite = piece;
            sr.SortingOrder = art.SortingOrder;
            // the first copy is the rows' mirror image, so it meets the picture's edge row for row
            float mirror = i % 2 == 0 ? -1 : 1, along = side * (halfArt + tile * (i + 0.5f));
            o.LocalScale = across ? new Vector3(mirror, 1, 1) : new Vector3(1, mirror, 1);
            o.LocalPosition = across ? new Vector3(along, 0, 0) : new Vector3(0, along, 0);
        }
        for (int i = 0; i < holder.ChildCount; i++) holder.GetChild(i).SetActive(i < count);
    }
}
