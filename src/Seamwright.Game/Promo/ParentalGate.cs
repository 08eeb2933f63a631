using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Scenes;
using Seamwright.Engine.Services;
using Seamwright.Game.Flow;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Promo;

/// <summary>
/// Stands in front of the URL opener: every link that would leave the game, and the grown-ups' corner, first show a
/// question for grown-ups: two sums in a row, written in words in the grown-ups' language ("What is seven plus five?"),
/// answered on big number buttons. A link's host is shown in plain words before anything opens. Only two right
/// answers hand the link to the opener behind; a wrong answer, the close button or the back key close the question and
/// nothing else happens. The question covers the screen and takes every press and the back key while it is up.
/// </summary>
/// <remarks>
/// Each sum is of two numbers from two to nine that make ten or more, so each answer takes two presses and the first
/// wrong one ends the question: a child mashing the number buttons gets through about once in ten thousand openings.
/// Callers never learn the outcome: <see cref="Open(string)"/> returns true as soon as the question is asked.
/// </remarks>
public sealed class ParentalGate : IUrlOpener, IScreenLayer
{
    /// <summary>Sums asked in a row before the question lets anything through.</summary>
    public const int Sums = 2;

    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];
    private static readonly string[] ArtNames = ["panel", "panel_ribbon", "button_blue", "button_round_orange", "icon_close"];

    // reference layout at 1920×1080, from the screen centre, y down
    private static readonly RectF PanelRef = Centred(0, 40, 1240, 920);
    private static readonly RectF RibbonRef = Centred(0, -395, 760, 150);
    private static readonly RectF QuestionRef = Centred(0, -245, 1120, 90);
    private static readonly RectF HintRef = Centred(0, -172, 1120, 50);
    // the line saying where a link goes sits above the panel's dashed border, not on it
    private static readonly RectF DestinationRef = Centred(0, 355, 1120, 56);
    private static readonly RectF CancelRef = Centred(575, -375, 160, 160);
    private const float KeyWidth = 170, KeyHeight = 140, KeyPitch = 205;
    private const float PressScale = 0.92f;

    private readonly IUrlOpener _inner;
    private readonly Texture?[] _art = new Texture?[ArtNames.Length];
    private Runtime? _runtime;
    private string? _pending;
    private Action? _onRight;
    private Action? _onOpened;
    private string _hint = "";
    private string _destination = "";
    private int _sum;
    private int _answer;
    private int _typed;
    private int _typedCount;
    private int _pressed = -2;
    private int _width = 1920, _height = 1080;

    public ParentalGate(IUrlOpener inner) => _inner = inner;

    /// <summary>True while the question is on screen.</summary>
    public bool IsOpen => _pending != null;

    /// <summary>The question on screen, or "" when none is.</summary>
    public string Question { get; private set; } = "";

    /// <summary>The link waiting for the answer, or null.</summary>
    public string? PendingLink => _pending;

    /// <summary>Puts the question on the run's screen; without this, links that would leave the game are refused.</summary>
    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        _width = runtime.Screen.Width;
        _height = runtime.Screen.Height;
        runtime.ScreenLayers.Add(this);
        for (int i = 0; i < ArtNames.Length; i++) _art[i] = runtime.Assets.Source.FindTexture(ArtNames[i]);
        // the question may come up in any scene, so every scene readies its pictures
        foreach (var t in _art)
            if (t != null) runtime.Scenes.KeepReady(t);
    }


    /// <summary>The line under the question that says where the link goes, or "" when nothing leaves the game.</summary>
    public string Destination => _destination;

    /// <summary>Finds the question standing in front of a run's URL opener, or null when there is none.</summary>
    public static ParentalGate? Of(Runtime runtime) => runtime.Services.UrlOpener as ParentalGate;

    /// <inheritdoc/>
    public bool Open(string url) => Open(url, null);

    /// <summary>
    /// Asks the question about <paramref name="url"/>, and after the right answers opens it and, if the opener opened
    /// it, runs <paramref name="opened"/>: what only a page really opened may note.
    /// </summary>
    public bool Open(string url, Action? opened)
    {
        if (!UrlRules.IsWebAddress(url) || _runtime == null) return false;
        if (IsOpen) return true;
        _pending = url;
        _onRight = null;
        _onOpened = opened;
        _hint = GrownUpTexts.Get("gate.hint");
        _destination = GrownUpTexts.Format("gate.goes", new Uri(url, UriKind.Absolute).IdnHost);
        Begin();
        return true;
    }

    /// <summary>Asks the question, then runs <paramref name="onRight"/> after the right answers; false without a screen.</summary>
    public bool Ask(Action onRight, string hintKey)
    {
        if (_runtime == null) return false;
        if (IsOpen) return true;
        _pending = "";
        _onRight = onRight;
        _onOpened = null;
        _hint = GrownUpTexts.Get(hintKey);
        _destination = "";
        Begin();
        return true;
    }

    private void Begin()
    {
        _sum = 0;
        NewSum();
    }

    private void NewSum()
    {
        var random = _runtime!.Services.Random;
        int a = random.Range(2, 10);
        int b = random.Range(10 - a, 10);
        _answer = a + b;
        _typed = 0;
        _typedCount = 0;
        Question = GrownUpTexts.Format(_sum == 0 ? "gate.question" : "gate.again", GrownUpTexts.Get("number." + a), GrownUpTexts.Get("number." + b));
    }

    /// <summary>Presses a number button, as a click on it would.</summary>
    public void Press(int digit)
    {
        if (_pending == null || digit is < 0 or > 9) return;
        _typed = _typed * 10 + digit;
        _typedCount++;
        // the first wrong digit ends it: mashing cannot wander on to the right answer
        bool onTrack = _typedCount == 1 ? digit == _answer / 10 : _typed == _answer;
        if (!onTrack)
        {
            Close();
            return;
        }
        if (_typedCount < 2) return;
        if (++_sum < Sums)
        {
            NewSum();
            return;
        }
        var link = _pending;
        var then = _onRight;
        var opened = _onOpened;
        Close();
        if (then != null) then();
        else if (_inner.Open(link)) opened?.Invoke();
    }

    /// <summary>Closes the question; the link is not opened.</summary>
    public void Cancel() => Close();

    private void Close()
    {
        _pending = null;
        _onRight = null;
        _onOpened = null;
        _destination = "";
        Question = "";
        _typedCount = 0;
        _typed = 0;
        _pressed = -2;
    }

    // ---- screen layer -------------------------------------------------------

    /// <inheritdoc/>
    public bool CapturesInput => _pending != null;

    /// <inheritdoc/>
    public void HandlePointer(bool down, bool held, bool up, Vector2 position)
    {
        if (_pending == null) return;
        if (_runtime is { Input.BackDown: true })
        {
            Cancel();
            return;
        }
        if (!held) _pressed = -2;
        if (!down) return;
        if (CancelRect.Contains(position))
        {
            Cancel();
            return;
        }
        for (int d = 0; d <= 9; d++)
        {
            if (!KeyRect(d).Contains(position)) continue;
            _pressed = d;
            Press(d);
            return;
        }
    }

    /// <summary>The screen rectangle of a number button at the current screen size.</summary>
    public RectF KeyRect(int digit)
    {
        // 1 to 5 on the top row, 6 to 9 and 0 below
        int slot = digit == 0 ? 9 : digit - 1;
        float x = (slot % 5 - 2) * KeyPitch, y = slot < 5 ? 80 : 240;
        return ToScreen(Centred(x, y, KeyWidth, KeyHeight));
    }

    /// <summary>The screen rectangle of the close button at the current screen size.</summary>
    public RectF CancelRect => ToScreen(CancelRef);

    private float Scale => MathF.Min(_width / 1920f, _height / 1080f);

    private RectF ToScreen(RectF r)
    {
        float s = Scale;
        return new RectF(_width * 0.5f + r.X * s, _height * 0.5f + r.Y * s, r.Width * s, r.Height * s);
    }

    private static RectF Centred(float x, float y, float w, float h) => new(x - w / 2, y - h / 2, w, h);

    /// <inheritdoc/>
    public void Draw(IRenderer renderer, int screenWidth, int screenHeight)
    {
        _width = screenWidth;
        _height = screenHeight;
        if (_pending == null) return;
        float s = Scale;
        renderer.DrawRect(new RectF(0, 0, screenWidth, screenHeight), Palette.Outline.WithAlpha(0.82f));
        Picture(renderer, 0, ToScreen(PanelRef), Palette.Cream);
        Picture(renderer, 1, ToScreen(RibbonRef), Palette.Tangerine);
        Text(renderer, GrownUpTexts.Get("gate.title"), ToScreen(RibbonRef), 60 * s, Palette.White, -8 * s);
        Text(renderer, Question, ToScreen(QuestionRef), 64 * s, Palette.Outline, 0);
        Text(renderer, _hint, ToScreen(HintRef), 38 * s, Palette.Outline.WithAlpha(0.6f), 0);
        if (_destination.Length > 0) Text(renderer, _destination, ToScreen(DestinationRef), 42 * s, Palette.Outline, 0);

        for (int i = 0; i < 2; i++)
        {
            var box = ToScreen(Centred(i == 0 ? -72 : 72, -78, 120, 130));
            renderer.DrawRect(box, Palette.Outline);
            var inner = Inset(box, 7 * s);
            renderer.DrawRect(inner, Palette.White);
            if (i < _typedCount) Text(renderer, Digits[i == 0 && _typedCount == 2 ? _typed / 10 : _typed % 10], inner, 96 * s, Palette.Outline, 0);
        }

        for (int d = 0; d <= 9; d++)
        {
            var key = Pressed(KeyRect(d), d);
            Picture(renderer, 2, key, Palette.Sky);
            Text(renderer, Digits[d], key, 96 * s, Palette.White, -6 * s);
        }

        var cancel = Pressed(CancelRect, -1);
        Picture(renderer, 3, cancel, Palette.Tangerine);
        float icon = cancel.Width * 0.62f;
        Picture(renderer, 4, new RectF(cancel.X + (cancel.Width - icon) / 2, cancel.Y + (cancel.Height - icon) / 2 - cancel.Height * 0.04f, icon, icon), Palette.White);
    }

    private RectF Pressed(RectF r, int which)
    {
        if (_pressed != which) return r;
        float w = r.Width * PressScale, h = r.Height * PressScale;
        return new RectF(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    private static RectF Inset(RectF r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    private void Picture(IRenderer renderer, int art, RectF rect, Color fallback) => ScreenDraw.Picture(renderer, _art[art], rect, fallback);

    private static void Text(IRenderer renderer, string text, RectF rect, float size, Color color, float lift) => ScreenDraw.Text(renderer, text, rect, size, color, lift);
}
