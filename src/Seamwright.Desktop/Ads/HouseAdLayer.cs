using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Scenes;
using Seamwright.Game.Flow;
using Seamwright.Game.Promo;
using Seamwright.Game.Shared;

namespace Seamwright.Desktop.Ads;

/// <summary>
/// Draws the house adverts over everything: the banner full width at the top of the window, and an interstitial or
/// rewarded advert over the whole window with a big close button in the top right corner. Each advert carries an
/// "Ad" tag in the player's language, its badge as wide as the word needs. A press that starts on the banner is taken by it (and leads nowhere); while a full-screen advert is up it
/// takes every press, and the close button or the back key close it. Drawing allocates nothing.
/// </summary>
public sealed class HouseAdLayer : IScreenLayer
{
    private const int Banner = 0, Card = 1, Badge = 2, Mascot = 3, RoundButton = 4, CloseIcon = 5;
    private static readonly string[] ArtNames = ["ad_banner", "ad_card", "ad_badge", "mascot_spool", "button_round_orange", "icon_close"];

    // the adverts' words in the player's language (looked up as drawn: a lookup allocates nothing)
    private static readonly string[] Titles = ["ad.title.0", "ad.title.1", "ad.title.2"];
    private static readonly string[] Lines = ["ad.line.0", "ad.line.1", "ad.line.2"];
    private const string BannerText = "ad.banner";
    private const string AdTag = "ad.tag";
    private const string GameName = "Seamwright";

    private static readonly Color StripColor = Color.FromHex("ffe88a");
    private static readonly Color CoverColor = Color.FromHex("9fdcff");

    private readonly HouseAdService _service;
    private readonly Runtime _runtime;
    private readonly Texture?[] _art = new Texture?[ArtNames.Length];
    private RectF _bannerRect;
    private bool _bannerPress;

    internal HouseAdLayer(HouseAdService service, Runtime runtime)
    {
        _service = service;
        _runtime = runtime;
        for (int i = 0; i < ArtNames.Length; i++) _art[i] = runtime.Assets.Source.FindTexture(ArtNames[i]);
        // adverts come up in any scene, so every scene readies their pictures with its own
        foreach (var t in _art)
            if (t != null) runtime.Scenes.KeepReady(t);
    }


    /// <summary>The banner's height for a screen: the band the scenes keep clear.</summary>
    public static float BannerHeight(int screenHeight) => AdBand.Height(screenHeight);

    /// <summary>The close button of a full-screen advert on the current screen.</summary>
    public RectF CloseRect
    {
        get
        {
            float s = _runtime.Screen.Height / 1080f;
            float size = MathF.Max(150 * s, 96), margin = 24 * s;
            return new RectF(_runtime.Screen.Width - margin - size, margin, size, size);
        }
    }

    // ---- input --------------------------------------------------------------

    public bool CapturesInput
    {
        get
        {
            if (_service.Cover != null) return true;
            var input = _runtime.Input;
            if (_bannerPress)
            {
                // the press that started on the banner stays with it until it is let go, wherever it goes
                if (input.RawPointerHeld && !input.RawPointerUp) return true;
                _bannerPress = false;
                if (input.RawPointerUp) return true;
            }
            if (input.RawPointerDown && _service.ShownBanner != null && _bannerRect.Contains(input.PointerPosition))
            {
                _bannerPress = true;
                return true;
            }
            return false;
        }
    }

    public void HandlePointer(bool down, bool held, bool up, Vector2 position)
    {
        if (_service.Cover == null) return;
        if (_runtime.Input.BackDown)
        {
            _service.CloseCover();
            return;
        }
        // like the game's own buttons, it acts when the pointer goes down on it
        if (down && CloseRect.Contains(position)) _service.CloseCover();
    }

    // ---- drawing ------------------------------------------------------------

    public void Draw(IRenderer renderer, int screenWidth, int screenHeight)
    {
        var banner = _service.ShownBanner;
        if (banner != null) DrawBanner(renderer, screenWidth, screenHeight);
        else _bannerRect = default;
        if (_service.Cover is { } cover) DrawCover(renderer, cover, screenWidth, screenHeight);
    }

    private void DrawBanner(IRenderer r, int w, int h)
    {
        float height = BannerHeight(h), k = height / 97f;
        _bannerRect = new RectF(0, 0, w, height);
        r.DrawRect(_bannerRect, StripColor);
        r.DrawRect(new RectF(0, height - 4 * k, w, 4 * k), Palette.Outline);

        float badgeH = height * 0.56f;
        var badge = TagBadge(r, 10 * k, (height - badgeH) / 2, badgeH, badgeH * 0.6f);
        Text(r, GrownUpTexts.Get(AdTag), badge, badgeH * 0.6f, Palette.Outline, -2 * k);

        float ch = height * 0.86f, cw = ch * 1280f / 120f;
        float room = w - 2 * (badge.Right + 10 * k);
        if (cw > room)
        {
            cw = MathF.Max(room, 1);
            ch = cw * 120f / 1280f;
        }
        var creative = new RectF((w - cw) / 2, (height - 4 * k - ch) / 2, cw, ch);
        Picture(r, Banner, creative, Palette.Cream);
        var calm = new RectF(creative.X + creative.Width * 170f / 1280f, creative.Y, creative.Width * 850f / 1280f, creative.Height);
        Text(r, GrownUpTexts.Get(BannerText), calm, ch * 0.4f, Palette.Outline, -ch * 0.04f);
    }

    private void DrawCover(IRenderer r, HouseFullScreenAd ad, int w, int h)
    {
        float s = h / 1080f;
        r.DrawRect(new RectF(0, 0, w, h), CoverColor);

        float c = MathF.Min(w * 0.9f / 1300f, h * 0.86f / 800f);
        var card = new RectF((w - 1300 * c) / 2, (h - 800 * c) / 2 + 20 * s, 1300 * c, 800 * c);
        Picture(r, Card, card, Palette.Cream);
        var mascot = new RectF(card.X + 130 * c, card.Y + (652 - 400) * c, 343 * c, 400 * c);
        Picture(r, Mascot, mascot, Palette.Tomato);

        int variant = ad.Variant % Titles.Length;
        Text(r, GrownUpTexts.Get(Titles[variant]), new RectF(card.X + 520 * c, card.Y + 250 * c, 720 * c, 150 * c), 92 * c, Palette.Outline, 0);
        Text(r, GrownUpTexts.Get(Lines[variant]), new RectF(card.X + 520 * c, card.Y + 410 * c, 720 * c, 170 * c), 54 * c, Palette.Outline.WithAlpha(0.8f), 0);

        Text(r, GameName, new RectF(card.X, card.Y + 660 * c, card.Width, 100 * c), 72 * c, Palette.White, 0);

        var badge = TagBadge(r, 24 * s, 24 * s, 88 * s, 54 * s);
        Text(r, GrownUpTexts.Get(AdTag), badge, 54 * s, Palette.Outline, -3 * s);

        var close = CloseRect;
        Picture(r, RoundButton, close, Palette.Tangerine);
        float icon = close.Width * 0.62f;
        Picture(r, CloseIcon, new RectF(close.X + (close.Width - icon) / 2, close.Y + (close.Height - icon) / 2 - close.Height * 0.04f, icon, icon), Palette.White);
    }

    /// <summary>The tag's badge at its art's shape, widened so that the word fits inside its round ends at full size.</summary>
    internal RectF TagBadge(IRenderer r, float x, float y, float height, float fontSize)
    {
        float width = MathF.Max(height * 150f / 88f, r.MeasureText(GrownUpTexts.Get(AdTag), fontSize) + height * 0.9f);
        var badge = new RectF(x, y, width, height);
        ScreenDraw.Pill(r, _art[Badge], badge, Palette.Sunflower);
        return badge;
    }

    private void Picture(IRenderer r, int art, RectF rect, Color fallback) => ScreenDraw.Picture(r, _art[art], rect, fallback);

    private static void Text(IRenderer r, string text, RectF rect, float size, Color color, float lift) => ScreenDraw.Text(r, text, rect, size, color, lift);
}

/// <summary>
/// For the built-in player: closes a full-screen advert through its close button, as a person would, a moment after
/// it came up. The player's own script does not know about adverts.
/// </summary>
public sealed class HouseAdAutoplay(HouseAdService service, Runtime runtime)
{
    private const double LookSeconds = 0.4;
    private HouseFullScreenAd? _seen;
    private double _since;
    private bool _pressed;

    public void BeforeFrame()
    {
        var cover = service.Cover;
        if (cover == null || service.Layer == null)
        {
            _seen = null;
            return;
        }
        if (cover != _seen)
        {
            _seen = cover;
            _since = runtime.Time.UnscaledTime;
            _pressed = false;
        }
        if (_pressed || runtime.Time.UnscaledTime - _since < LookSeconds) return;
        var close = service.Layer.CloseRect;
        var centre = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
        runtime.Input.Press(centre);
        runtime.Input.Release();
        _pressed = true;
    }
}
