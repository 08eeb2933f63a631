/*
 * Runs the art gallery scene on generated pictures and clips and checks what a child would see and
 * touch. Each test builds its own harness through Gallery, which loads the scene, and most then
 * collect the cards through Cards. The amount of extra art steers the case: up to 60 extra
 * pictures are expected on one page, while 120 spill onto a second. Positions are compared in
 * screen space after a layout pass, and taps go through the harness like real input.
 */
using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Game.Gallery;

namespace Seamwright.Game.Tests.Gallery;

public class GalleryTests
{
    /// <summary>
    /// These 13 names are in each gallery, so they are part of the card counts the tests expect.
    /// </summary>
    private static readonly string[] HouseArt =
    {
        "panel", "panel_ribbon", "backdrop_dim", "button_round_blue", "button_round_green", "icon_next", "icon_sound_on", "indicator",
        "sparkle", "star_particle", "firework_spark", "confetti", "gallery_backdrop",
    };

    private static GameHarness Gallery(int extraArt)
    {
        // The assets must be complete before the scene loads, because the cards are made from
        // them. Extra names are padded to three digits, art000, art001 and so on, which keeps them
        // distinct.
        var assets = new GeneratedAssets();
        foreach (var name in HouseArt) assets.Add(name, 120, 120);
        for (int i = 0; i < extraArt; i++) assets.Add($"art{i:000}", 300, 150);
        foreach (var clip in new[] { "buttonClick", "hitPSEffect" }) assets.FindClip(clip);
        var h = new GameHarness(GameSetup.RegisterScenes, assets: assets);
        return h.Load(ArtGalleryScene.SceneName);
    }

    private static List<GalleryCell> Cards(GameHarness h)
    {
        // Only cells whose own object carries a SpriteRenderer count as cards; other cells under
        // the gallery are dropped.
        var cells = new List<GalleryCell>();
        h.Find("Gallery").GetComponentsInChildren(cells);
        return cells.Where(c => c.Owner.GetComponent<SpriteRenderer>() != null).ToList();
    }

    [Fact]
    public void Every_art_sound_and_effect_gets_one_named_card_on_a_single_page()
    {
        // The expected total is 13 house pictures, 20 extra ones, 2 clips and 2 effects, so 37
        // cards.
        var h = Gallery(extraArt: 20);
        var cards = Cards(h);
        var names = cards.Select(c => c.AssetName).ToList();
        Assert.Equal(HouseArt.Length + 20 + 2 + 2, cards.Count);
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Contains("buttonClick", names);
        Assert.Contains("firework effect", names);
        Assert.Single(h.Find("Gallery").Require<ArtGalleryScene>().arrayOfPages);
        Assert.All(cards, c => Assert.True(c.Owner.ActiveInHierarchy));
    }

    [Fact]
    public void Cards_do_not_overlap_each_other_or_the_title_and_page_controls_and_stay_inside_the_window()
    {
        var h = Gallery(extraArt: 60);
        // Layout has to run first, or the screen rectangles of the title and page controls would
        // not be worked out yet for the comparison.
        h.Runtime.Ui.Layout();
        var window = new RectF(0, 0, h.Runtime.Screen.Width, h.Runtime.Screen.Height);
        var controls = new[] { "TitleRibbon", "PageText", "PreviousPage", "NextPage" }.Select(n => (n, h.Runtime.Ui.ScreenRect(h.Get<UIRect>(n)))).ToList();
        var cards = Cards(h).Select(c => h.Runtime.Ui.ScreenRect(c.Owner.Require<SpriteRenderer>().Bounds)).ToList();
        for (int i = 0; i < cards.Count; i++)
        {
            var a = cards[i];
            Assert.True(a.X >= window.X && a.Y >= window.Y && a.Right <= window.Right && a.Bottom <= window.Bottom, $"card {i} at {a} leaves the window");
            foreach (var (name, r) in controls) Assert.False(Overlap(a, r), $"card {i} at {a} covers {name} at {r}");
            // Starting at i + 1 compares each pair once and never a card with itself.
            for (int j = i + 1; j < cards.Count; j++) Assert.False(Overlap(a, cards[j]), $"cards {i} and {j} overlap");
        }
    }

    // a hair of shared edge is not an overlap: neighbouring cards meet
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;

    [Fact]
    public void More_art_than_a_page_holds_turns_into_pages_that_the_arrows_flip()
    {
        var h = Gallery(extraArt: 120);
        var gallery = h.Find("Gallery").Require<ArtGalleryScene>();
        Assert.Equal(2, gallery.arrayOfPages.Count);
        Assert.Equal("1 / 2", gallery.pageLabel.Text);
        h.Click("NextPage");
        Assert.Equal(1, gallery.currentPage);
        Assert.False(gallery.arrayOfPages[0].ActiveInHierarchy);
        // The second press on the last of two pages wraps round to page 0.
        h.Click("NextPage");
        Assert.Equal(0, gallery.currentPage);
    }

    [Fact]
    public void Tapping_a_sound_card_plays_its_sound()
    {
        var h = Gallery(extraArt: 0);
        var card = Cards(h).Single(c => c.AssetName == "hitPSEffect");
        var at = card.Owner.Require<SpriteRenderer>().Bounds.Center;
        h.Tap(new System.Numerics.Vector2(at.X, at.Y));
        Assert.Contains("hitPSEffect", h.Audio.Played);
    }
}
