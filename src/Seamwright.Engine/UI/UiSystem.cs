using System.Numerics;

namespace Seamwright.Engine;

/// <summary>
/// Places the canvases, finds the topmost press target under a screen point and delivers button presses:
/// a button acts when the pointer goes down on it (young children's taps often slide before they lift).
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new(16);
    private Button? _pressed;
    private Graphic? _hit;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>The canvases of the active scene and the survivors, in drawing order (valid after layout).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal List<Canvas> CanvasList => _canvases;

    /// <summary>When true, the button under the pointer is looked up every frame (a window shows a hand cursor over it).</summary>
    public bool TrackHover { get; set; }

    /// <summary>True when the pointer is over a button that would act on a press (for the hand cursor).</summary>
    public bool PointerOverButton { get; private set; }

    /// <summary>Puts every canvas root at the camera and scales it so one local unit is one reference pixel.</summary>
    public void Layout()
    {
        _canvases.Clear();
        Collect(_runtime.Scenes.Active.Roots);
        Collect(_runtime.Scenes.Survivors.Roots);
        // stable insertion sort by sorting order; a handful of canvases
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortingOrder > c.SortingOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        var cam = _runtime.Scenes.Active.MainCamera;
        if (cam == null) return;
        var camPos = cam.Owner.Position;
        float ppu = cam.PixelsPerUnit;
        foreach (var canvas in _canvases)
        {
            float s = canvas.ScaleFactor / ppu;
            var o = canvas.Owner;
            var p = new Vector3(camPos.X, camPos.Y, 0);
            if (o.LocalPosition != p) o.LocalPosition = p;
            var sc = new Vector3(s, s, 1);
            if (o.LocalScale != sc) o.LocalScale = sc;
        }
    }

    private void Collect(List<SceneObject> roots)
    {
        foreach (var r in roots)
        {
            if (!r.ActiveInHierarchy) continue;
            var c = r.GetComponent<Canvas>();
            if (c != null) _canvases.Add(c);
        }
    }

    /// <summary>The topmost element under a screen point that takes presses, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        _hit = null;
        for (int i = _canvases.Count - 1; i >= 0 && _hit == null; i--) RaycastIn(_canvases[i].Owner, screen);
        return _hit;
    }

    // the last element drawn under the point wins, so walk children backwards
    private void RaycastIn(SceneObject o, Vector2 screen)
    {
        if (!o.ActiveInHierarchy) return;
        for (int i = o.ChildCount - 1; i >= 0 && _hit == null; i--) RaycastIn(o.GetChild(i), screen);
        if (_hit != null) return;
        var g = o.GetComponent<Graphic>();
        if (g == null || !g.Enabled || !g.RaycastTarget) return;
        var r = ScreenRect(g.Rect);
        // an element scaled to nothing (a page waiting to grow in) takes no press, not even at its one point
        if (r.Width > 0.5f && r.Height > 0.5f && r.Contains(screen)) _hit = g;
    }

    /// <summary>The button that a press at this element would reach: on the element or its nearest ancestor.</summary>
    public static Button? ButtonFor(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            var b = o.GetComponent<Button>();
            if (b != null) return b;
            if (o.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }

    /// <summary>True when the button would act on a press now.</summary>
    public static bool CanPress(Button b) => b.Enabled && b.Interactable && b.Owner.ActiveInHierarchy;

    /// <summary>The screen rectangle (pixels, origin top left) of a user-interface rectangle.</summary>
    public RectF ScreenRect(UIRect rect) => ScreenRect(rect.WorldBounds);

    /// <summary>The screen rectangle (pixels, origin top left) of a world box, seen through the active camera.</summary>
    public RectF ScreenRect(in Bounds b)
    {
        var cam = _runtime.Scenes.Active.MainCamera;
        if (cam == null) return default;
        var a = cam.WorldToScreenPoint(b.Min);
        var c = cam.WorldToScreenPoint(b.Max);
        return new RectF(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y), MathF.Abs(c.X - a.X), MathF.Abs(c.Y - a.Y));
    }

    /// <summary>The centre of an object on screen: its user-interface rectangle, the box of what it draws, or its position.</summary>
    public Vector2 ScreenCentre(SceneObject o)
    {
        var rect = o.GetComponent<UIRect>();
        if (rect != null)
        {
            var r = ScreenRect(rect);
            return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        }
        var centre = o.GetComponent<WorldRenderer>()?.Bounds.Center ?? o.Position;
        return _runtime.MainCamera?.WorldToScreenPoint(centre) ?? Vector2.Zero;
    }

    /// <summary>
    /// Frame step 3: a press on an element that takes presses is used up (the world under it does not see it); on an
    /// interactable button it calls the listeners, unless the button is guarded and the run's guard is busy.
    /// </summary>
    internal void HandlePointer(Input.PointerInput input, bool pointerAvailable)
    {
        bool look = pointerAvailable && (input.RawPointerDown || TrackHover);
        var hit = look ? Raycast(input.PointerPosition) : null;
        var hover = ButtonFor(hit?.Owner);
        PointerOverButton = hover != null && CanPress(hover);

        if (_pressed != null && (!input.RawPointerHeld || _pressed.Owner.IsDestroyed))
        {
            _pressed.IsPressed = false;
            _pressed = null;
        }
        if (!pointerAvailable || !input.RawPointerDown || hit == null) return;
        input.TakePress();
        if (hover == null || !CanPress(hover)) return;
        var guard = _runtime.Guard;
        if (hover.Guarded && !guard.TryBegin()) return;
        _pressed = hover;
        hover.IsPressed = true;
        long probe = _runtime.ProbeStart();
        try { hover.OnClick.Invoke(); }
        finally
        {
            if (hover.Guarded) guard.End();
        }
        _runtime.ProbeEnd(probe, "press on", hover.Owner);
    }
}
