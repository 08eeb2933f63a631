using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Scenes;

namespace Seamwright.Game.Shared;

/// <summary>
/// Builds a scene's objects declaratively: camera, canvas, sprites, images, labels and buttons in the house style.
/// Layout files use it; they hold placement and art, never game logic.
/// </summary>
public sealed class SceneBuilder
{
    public SceneBuilder(SceneContext context)
    {
        Context = context;
        Runtime = context.Runtime;
    }

    public SceneContext Context { get; }
    public Runtime Runtime { get; }
    public Scene Scene => Context.Scene;

    public Sprite Art(string name) => Context.Sprite(name);

    /// <summary>True when the art exists (so a layout can fall back while a picture is still being drawn).</summary>
    public bool HasArt(string name) => Runtime.Assets.Source.TextureNames.Contains(name);

    /// <summary>
    /// A full-screen world backdrop behind everything, kept covering the camera's view at any window shape (or, with
    /// <paramref name="contain"/>, kept whole inside it; with <paramref name="extendTall"/>, continued above and below
    /// in a tall window; with <paramref name="extendWide"/>, continued sideways in a window wider than the picture).
    /// </summary>
    public SceneObject Backdrop(string art, string name = "Background", int sortingOrder = -100, bool contain = false, bool extendTall = false, float bottomRows = 300, bool extendWide = false)
    {
        var o = Sprite(name, art, Vector3.Zero, sortingOrder);
        var cover = o.AddComponent<CoverView>();
        cover.Contain = contain;
        cover.ExtendTall = extendTall;
        cover.ExtendWide = extendWide;
        cover.BottomRows = bottomRows;
        if (Scene.MainCamera is { } camera)
        {
            // a camera framing a tall window closely still sees the room at the scale it was built for
            cover.RoomHeight = 2 * (camera.Owner.GetComponent<TallFraming>()?.roomSize ?? camera.OrthographicSize);
            CoverView.FitNow(o, camera, Runtime.Screen, Scene, contain, extendTall, extendWide);
            if (extendTall) CoverView.Extend(o, camera, Runtime.Screen, cover.TopRows, cover.BottomRows);
            if (extendWide) CoverView.ExtendSideways(o, camera, Runtime.Screen, cover.SideColumns);
        }
        return o;
    }

    public SoundClip Clip(string name) => Context.Clip(name);

    public Camera Camera(float orthographicSize = 5.4f, Color? background = null, Vector3? position = null)
    {
        var o = new SceneObject(Runtime, "Main Camera") { LocalPosition = position ?? new Vector3(0, 0, -10) };
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = orthographicSize;
        if (background is { } bg) cam.BackgroundColor = bg;
        Scene.MainCamera = cam;
        return cam;
    }

    public SceneObject Empty(string name, SceneObject? parent = null, Vector3? position = null)
    {
        var o = new SceneObject(Runtime, name, parent);
        if (position is { } p) o.LocalPosition = p;
        return o;
    }

    public SceneObject Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var o = new SceneObject(Runtime, name);
        o.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return o;
    }

    /// <summary>A world sprite; <paramref name="scale"/> multiplies the art's own size.</summary>
    public SceneObject Sprite(string name, string art, Vector3 position, int sortingOrder = 0, SceneObject? parent = null, float scale = 1f)
    {
        var o = Empty(name, parent, position);
        if (scale != 1f) o.LocalScale = new Vector3(scale, scale, 1);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = Art(art);
        sr.SortingOrder = sortingOrder;
        return o;
    }

    /// <summary>A world text label.</summary>
    public SceneObject WorldText(string name, string text, Vector3 position, float fontSize, Color color, SceneObject? parent = null, int sortingOrder = 0, Vector2? box = null)
    {
        var o = Empty(name, parent, position);
        var tm = o.AddComponent<TextMesh>();
        tm.Text = text;
        tm.FontSize = fontSize;
        tm.Color = color;
        tm.SortingOrder = sortingOrder;
        if (box is { } b) tm.BoxSize = b;
        return o;
    }

    /// <summary>A user-interface rectangle at <paramref name="position"/> (reference pixels from the parent's pivot, y up).</summary>
    public SceneObject Rect(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var o = Empty(name, parent, new Vector3(position, 0));
        o.AddComponent<UIRect>().Size = size;
        return o;
    }

    public Image Image(string name, SceneObject parent, string? art, Vector2 position, Vector2 size, Color? color = null)
    {
        var o = Rect(name, parent, position, size);
        var img = o.AddComponent<Image>();
        if (art != null) img.Sprite = Art(art);
        if (color is { } c) img.Color = c;
        return img;
    }

    public TextLabel Label(string name, SceneObject parent, string text, Vector2 position, Vector2 size, float fontSize, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var o = Rect(name, parent, position, size);
        var l = o.AddComponent<TextLabel>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color ?? Palette.Outline;
        l.Align = align;
        return l;
    }

    /// <summary>A house-style button: the art stretched over the rectangle, with an optional icon and label on it.</summary>
    public Button Button(string name, SceneObject parent, string art, Vector2 position, Vector2 size, Action? onClick = null, string? icon = null, string? label = null, float labelSize = 56f)
    {
        var img = Image(name, parent, art, position, size);
        var o = img.Owner;
        var b = o.AddComponent<Button>();
        if (onClick != null) b.OnClick.AddListener(onClick);
        float iconSize = MathF.Min(size.X, size.Y) * 0.62f;
        if (icon != null)
        {
            var iconPos = label == null ? new Vector2(0, size.Y * 0.04f) : new Vector2(-size.X / 2 + size.Y * 0.55f, size.Y * 0.04f);
            var ic = Image("Icon", o, icon, iconPos, new Vector2(iconSize, iconSize));
            ic.RaycastTarget = false;
        }
        if (label != null)
        {
            // beside an icon the label has the room right of it, so a long one never runs over the icon; on the house
            // pill buttons a label also keeps clear of the round ends and their thick outline
            float end = IsPill(art) ? size.Y * 0.4f : size.X * 0.05f;
            var labelPos = icon == null ? new Vector2(0, size.Y * 0.05f) : new Vector2((size.Y * 0.9f - end) / 2, size.Y * 0.05f);
            float labelWidth = icon == null ? size.X - 2 * end : size.X - size.Y * 0.9f - end;
            Label("Label", o, label, labelPos, new Vector2(labelWidth, size.Y * 0.7f), labelSize, Palette.White).ShrinkToFit = true;
        }
        return b;
    }

    private static bool IsPill(string art) => art.StartsWith("button_", StringComparison.Ordinal) && !art.StartsWith("button_round", StringComparison.Ordinal);

    public T Add<T>(SceneObject on) where T : Component, new() => on.AddComponent<T>();
}
