using System.Numerics;
using Seamwright.Engine.Rendering;

namespace Seamwright.Engine;

/// <summary>
/// The root of a screen-space user interface. Its object follows the camera and is scaled so that one local unit is one
/// pixel of the 1920×1080 reference screen, fitted to the window and letterboxed where the aspect differs. Children are
/// placed in reference pixels from the screen centre, y up, and drawn after the world in hierarchy order.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The reference resolution.</summary>
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    /// <summary>Canvases draw in this order, lowest first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per reference pixel.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = Runtime.Screen;
            return MathF.Min(s.Width / ReferenceResolution.X, s.Height / ReferenceResolution.Y);
        }
    }
}

/// <summary>The rectangle of a user-interface object, in its own local units (reference pixels under an unscaled canvas).</summary>
public sealed class UIRect : Component
{
    /// <summary>Width and height.</summary>
    public Vector2 Size { get; set; } = new(100, 100);
    /// <summary>The object's position within the rectangle, as fractions from the bottom left.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>
    /// When true the rectangle is the whole window, whatever its size, place or the scale of its parents (dims and
    /// flashes, which must cover the window at every shape and while their pop-up grows or shrinks); an image on it
    /// draws as a plain rectangle of its colour.
    /// </summary>
    public bool CoversScreen { get; set; }

    /// <summary>The world box of the rectangle.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var own = WorldRenderer.QuadBounds(Owner, Size, Pivot);
            // a page scaled to nothing (collapsed, or not yet grown in) takes its cover with it
            if (!CoversScreen || Runtime.Scenes.Active.MainCamera is not { } cam || IsCollapsed(own)) return own;
            return ViewBounds(cam);
        }
    }

    private static bool IsCollapsed(in Bounds b) => b.Max.X - b.Min.X < 1e-3f || b.Max.Y - b.Min.Y < 1e-3f;

    private Bounds ViewBounds(Camera cam)
    {
        var s = Runtime.Screen;
        var a = cam.ScreenToWorldPoint(new Vector3(0, 0, 0));
        var b = cam.ScreenToWorldPoint(new Vector3(s.Width, s.Height, 0));
        return new Bounds(Vector3.Min(a, b) with { Z = 0 }, Vector3.Max(a, b) with { Z = 0 });
    }
}

/// <summary>How a filled image is cut.</summary>
public enum FillMethod
{
    /// <summary>Cut across: fills from <see cref="Image.FillOrigin"/> 0 left, 1 right.</summary>
    Horizontal,
    /// <summary>Cut up or down: fills from <see cref="Image.FillOrigin"/> 0 bottom, 1 top.</summary>
    Vertical,
}

/// <summary>Base of the drawn user-interface elements.</summary>
public abstract class Graphic : Component
{
    /// <summary>The tint.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>When true, a press on the element stops there: it takes the press from what lies under it.</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>A switched-off element draws nothing and takes no press.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The element's rectangle (added on first use).</summary>
    public UIRect Rect => Owner.GetComponent<UIRect>() ?? Owner.AddComponent<UIRect>();
}

/// <summary>A screen-space image: a sprite stretched over its rectangle, optionally filled part-way.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The sprite; null draws a plain rectangle of <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Whether <see cref="FillAmount"/> cuts the image.</summary>
    public bool Filled { get; set; }

    /// <summary>How the fill cuts.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where filling starts (see <see cref="FillMethod"/>).</summary>
    public int FillOrigin { get; set; }

    /// <summary>The share shown, always within 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}

/// <summary>A screen-space text label.</summary>
public sealed class TextLabel : Graphic
{
    /// <summary>Creates a label that does not take presses.</summary>
    public TextLabel()
    {
        RaycastTarget = false;
        Color = Color.Black;
    }

    private string _text = "";

    /// <summary>The text; null is taken as no text.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }
    /// <summary>Line height in local units (reference pixels).</summary>
    public float FontSize { get; set; } = 48f;
    /// <summary>Horizontal alignment in the rectangle.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>
    /// Fits the text to its rectangle where it would leave it (texts that change with the language): first broken into
    /// more lines at spaces, then drawn smaller only as far as still needed.
    /// </summary>
    public bool ShrinkToFit { get; set; }
    /// <summary>Labels drawn at one size, the smallest that any of them fits at; null for a label on its own.</summary>
    public Rendering.TextSizeGroup? SizeGroup { get; set; }
}

/// <summary>The listeners of a button press.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> _listeners = new();
    // listeners change while a scene is built; presses come in play, so the copy a press walks is made on change
    private Action[] _snapshot = Array.Empty<Action>();

    /// <summary>Adds a listener.</summary>
    public void AddListener(Action listener) { _listeners.Add(listener); _snapshot = _listeners.ToArray(); }
    /// <summary>Removes a listener.</summary>
    public void RemoveListener(Action listener) { _listeners.Remove(listener); _snapshot = _listeners.ToArray(); }
    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() { _listeners.Clear(); _snapshot = Array.Empty<Action>(); }
    /// <summary>The number of listeners.</summary>
    public int Count => _listeners.Count;

    /// <summary>Calls every listener, in the order they were added; a listener added or removed meanwhile counts from the next press.</summary>
    public void Invoke()
    {
        foreach (var l in _snapshot) l();
    }

    internal ClickEvent Clone()
    {
        var c = new ClickEvent();
        c._listeners.AddRange(_listeners);
        c._snapshot = c._listeners.ToArray();
        return c;
    }
}

/// <summary>
/// A button: acts when the pointer goes down on it, if it is active and interactable and its object is the topmost
/// press target under the pointer (or an ancestor of it).
/// </summary>
public sealed class Button : Component
{
    /// <summary>Whether a press acts.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The press listeners.</summary>
    public ClickEvent OnClick { get; private set; } = new();

    /// <summary>True while the pointer that pressed it is held (drawn pressed).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>A switched-off button takes no press.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// When true (the default), the press goes through the run's <see cref="ActionGuard"/>: it does nothing while what an
    /// earlier press started is still running, and what it starts holds the guard in turn. Keys that only type turn it off.
    /// </summary>
    public bool Guarded { get; set; } = true;

    /// <inheritdoc/>
    protected override void OnCloned()
    {
        OnClick = OnClick.Clone();
        IsPressed = false;
    }
}
