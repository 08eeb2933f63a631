/*
 * Checks what is drawn, from recorded draw calls: the advert answers and the policy fit their
 * rectangles, the starting card shows the right customer, and the fade waits for missing art. The
 * text tests choose a language, run the menu with a RecordingRenderer, pick a text with Drawn and
 * measure it with Fits. The face test compares the card with the scene's list of customers over
 * several seeds. The fade test swaps in LateArt, whose count of missing pictures it sets by hand.
 */
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Tests.Flow;

/// <summary>
/// The grown-ups' answers drawn at one size and inside their buttons in every language, the policy given its room,
/// the level's card showing the customer who comes, and the fade waiting for art the scene draws late.
/// </summary>
public sealed class FittingAndFacesTests : IDisposable
{
    /// <summary>
    /// The language is shared by the process, so each case hands it back as English, whether it
    /// passed or failed.
    /// </summary>
    public void Dispose() => GrownUpTexts.Use("en");

    private static List<TextDraw> Texts(RecordingRenderer r) => r.Draws.Where(d => d.Kind == 1).Select(d => d.Text).ToList();

    /// <summary>
    /// Wrapping puts line breaks where the source text has spaces, so both sides are compared with
    /// breaks turned into spaces. Single fails when the text is not drawn and also when it is drawn
    /// twice.
    /// </summary>
    private static TextDraw Drawn(RecordingRenderer r, string text) =>
        Texts(r).Single(t => t.Text.Replace('\n', ' ') == text.Replace('\n', ' '));

    private static void Fits(RecordingRenderer r, TextDraw t)
    {
        // The height needed is the number of lines times the font size, so three lines at 20 px
        // need 60 px. Each line is also measured alone against the width, and half a pixel is
        // allowed for rounding.
        var lines = t.Text.Split('\n');
        Assert.True(lines.Length * t.FontSize <= t.Rect.Height + 0.5f, $"\"{t.Text}\" at {t.FontSize:0.0} overflows {t.Rect.Height:0} px");
        foreach (var line in lines)
            Assert.True(r.MeasureText(line, t.FontSize) <= t.Rect.Width + 0.5f, $"\"{line}\" at {t.FontSize:0.0} overflows {t.Rect.Width:0} px");
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    [InlineData("fr")]
    [InlineData("es")]
    [InlineData("it")]
    [InlineData("pt-BR")]
    public void The_advert_answers_in_the_corner_share_one_size_and_fit_their_buttons(string lang)
    {
        Assert.True(GrownUpTexts.Use(lang));
        var renderer = new RecordingRenderer();
        var h = new GameHarness(GameSetup.RegisterScenes, assets: new GeneratedAssets(), renderer: renderer);
        // With both answers stored, neither the notice nor the consent question covers the menu.
        h.Prefs.SetInt("PrivacyCheck", 1);
        h.Prefs.SetInt("ConsentSet", 1);
        h.Load(FrontEnd.Menu).Seconds(2);
        // the page as the question opens it (the question itself is asked in words of each language)
        h.Get<GrownUpsCorner>("GrownUpsCorner").OpenCorner();
        h.Frames(3);

        var allow = Drawn(renderer, GrownUpTexts.Get("corner.allow"));
        var deny = Drawn(renderer, GrownUpTexts.Get("corner.deny"));
        // Equal size together with the two fits below means that a long answer in one button sets
        // the size for both.
        Assert.Equal(allow.FontSize, deny.FontSize);
        Fits(renderer, allow);
        Fits(renderer, deny);
        Fits(renderer, Drawn(renderer, GrownUpTexts.Get("corner.adverts")));
    }

    [Theory]
    [InlineData("en", 1024, 768)]
    [InlineData("de", 1024, 768)]
    [InlineData("fr", 1920, 1080)]
    public void The_policy_is_broken_into_lines_across_its_panel_rather_than_shrunk(string lang, int width, int height)
    {
        Assert.True(GrownUpTexts.Use(lang));
        var renderer = new RecordingRenderer();
        var h = new GameHarness(GameSetup.RegisterScenes, assets: new GeneratedAssets(), screenWidth: width, screenHeight: height, renderer: renderer);
        h.Load(FrontEnd.Menu).Seconds(2);
        // The page is switched on directly, which needs no click and works although the consent
        // question is unanswered in this run.
        h.Find(PrivacyPolicyLayout.PageName).SetActive(true);
        h.Frames(2);

        string policy = GrownUpTexts.Get("privacy.policy");
        var drawn = Drawn(renderer, policy);
        Fits(renderer, drawn);
        // This is the size the policy would get if it were shrunk without new line breaks. The
        // size passed in is 38 scaled by the tighter side of the screen: at 1024 by 768 the ratios
        // are 0.53 and 0.71, so it is about 20.3 px. The drawn text must be at least 30 percent
        // larger than the result.
        float shrunk = ScreenDraw.FitSize(renderer, policy, drawn.Rect.Width, drawn.Rect.Height, 38 * Math.Min(width / 1920f, height / 1080f));
        Assert.True(drawn.FontSize > shrunk * 1.3f, $"the policy at {drawn.FontSize:0.0} px is hardly larger than shrunk to its lines ({shrunk:0.0} px)");
    }

    [Fact]
    public void The_starting_card_shows_the_face_of_the_customer_who_comes_first()
    {
        var faces = new HashSet<string>();
        for (int seed = 1; seed <= 6; seed++)
        {
            var h = new GameHarness(GameSetup.RegisterScenes, seed: seed, assets: new GeneratedAssets());
            GameSetup.ApplyLevel(1);
            // The list is static and still holds the customers of the previous seed; without
            // clearing it, entry 0 would not belong to this run.
            TailorShopDemandScene.arrayOfCharacterNumberUsed.Clear();
            h.Load("3.TailorShopDemandScene").Frames(2);
            var scene = h.Get<TailorShopDemandScene>("TailorShopDemandScene");
            int first = TailorShopDemandScene.arrayOfCharacterNumberUsed[0];
            Assert.Equal(CustomerFigures.FrontName(first), scene.customerFace!.Sprite!.Texture.Name);
            faces.Add(scene.customerFace.Sprite.Texture.Name);
        }
        Assert.True(faces.Count > 1, "every level starts with the same face");
    }

    /// <summary>
    /// Passes drawing on to a NullRenderer but reports Missing as the pictures left out of the last
    /// frame. PrepareTextures and EndFrame do nothing, so the number changes when the test changes
    /// it and at no other time.
    /// </summary>
    private sealed class LateArt : IRenderer
    {
        private readonly NullRenderer _inner = new();
        public int Missing;
        public int MissedLastFrame => Missing;
        public int DrawCalls => _inner.DrawCalls;
        public void PrepareTextures(IReadOnlyCollection<Texture> textures, float screenPixelsPerArtPixel, IReadOnlyDictionary<Texture, float>? drawScales = null) { }
        public void BeginFrame(Color clearColor) => _inner.BeginFrame(clearColor);
        public void DrawSprite(in SpriteDraw draw) => _inner.DrawSprite(draw);
        public void DrawText(in TextDraw draw) => _inner.DrawText(draw);
        public void DrawRect(RectF rect, Color color) => _inner.DrawRect(rect, color);
        public void EndFrame() { }
        public float MeasureText(string text, float fontSize) => _inner.MeasureText(text, fontSize);
    }

    [Fact]
    public void The_fade_stays_dark_while_pictures_are_left_out_for_their_art_and_lifts_once_it_is_in()
    {
        var renderer = new LateArt { Missing = 3 };
        var h = new GameHarness(GameSetup.RegisterScenes, assets: new GeneratedAssets(), renderer: renderer);
        GameSetup.ApplyLevel(1);
        h.Load("5.CustomerItemSelectionScene").Seconds(3);
        Assert.True(ScreenFader.instance!.a > 0.95f, $"the fade lifted to {ScreenFader.instance.a:0.00} with pictures still left out");
        renderer.Missing = 0;
        h.Seconds(2);
        Assert.Equal(0f, ScreenFader.instance.a);

        // a picture that never comes holds the fade for a while, not for ever
        renderer.Missing = 1;
        h.Load("5.CustomerItemSelectionScene").Seconds(12);
        Assert.Equal(0f, ScreenFader.instance!.a);
    }
}
