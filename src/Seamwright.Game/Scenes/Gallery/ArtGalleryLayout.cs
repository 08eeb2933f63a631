/*
 * Turns the asset source's texture and clip names, plus two particle effects, into captioned cards
 * spread over pages. Build first queues one cell-making action per entry, because the grid can
 * only be chosen once the count is known; Grid.For then picks columns and rows, and the loop runs
 * each action with that grid. Each action must leave a GalleryCell on its content object, which
 * the loop copies to the card behind it. Pages, page label, sound source and hint hand are handed
 * to ArtGalleryScene, whose paging methods the two buttons call.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Scenes;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Gallery;

/// <summary>
/// Lays out the gallery: art first, then sounds, then effects, on cards in a grid sized so that everything fits on one
/// page (up to 12 × 8 cards; more than that turns into pages).
/// </summary>
public static class ArtGalleryLayout
{
    private const int MaxColumns = 12;
    private const int MaxRows = 8;
    /// <summary>
    /// The camera shows 19.2 by 10.8 units, so this area leaves 0.3 at each side and 1.45 above and
    /// below for the title and the page buttons. AreaTop is half of AreaHeight, which centres the
    /// grid on the origin; change the two together.
    /// </summary>
    private const float AreaWidth = 18.6f;
    private const float AreaHeight = 7.9f;
    private const float AreaTop = 3.95f;

    /// <summary>
    /// Cell sizes are in world units, and the art box, art height and captions are all fractions of
    /// them, so a card's contents shrink with its grid.
    /// </summary>
    private readonly record struct Grid(int Columns, int Rows, float CellWidth, float CellHeight)
    {
        public int PerPage => Columns * Rows;
        public Vector2 ArtBox => new(CellWidth * 0.8f, CellHeight * 0.58f);
        public float ArtY => CellHeight * 0.09f;

        /// <summary>
        /// Slots run left to right, then down, and must be counted within a page. In a 5 by 2 grid
        /// with cells 3.72 by 3.95, slot 0 is at (-7.44, 1.975) and slot 7, third in the second
        /// row, at (0, -1.975).
        /// </summary>
        public Vector3 Centre(int slot) => new(-(Columns - 1) * CellWidth / 2 + (slot % Columns) * CellWidth, AreaTop - CellHeight / 2 - (slot / Columns) * CellHeight, 0);

        // the largest cards that fit every entry; past the biggest grid, pages of the biggest grid
        public static Grid For(int count)
        {
            // This grid stands only when no column count fits: 97 entries need 9 rows even at 12
            // columns, so each candidate is skipped and the entries run on to a second page.
            Grid best = new(MaxColumns, MaxRows, AreaWidth / MaxColumns, AreaHeight / MaxRows);
            float bestSize = -1;
            for (int c = 1; c <= MaxColumns; c++)
            {
                // Division rounded up, so a part-filled last row counts: 10 entries in 4 columns
                // take 3 rows. The count must be at least 1, since zero rows would make PerPage 0
                // and break the modulo in Build; the two effects ensure that.
                int r = (count + c - 1) / c;
                if (r > MaxRows) continue;
                float w = AreaWidth / c, h = AreaHeight / r;
                // A card is judged by its tighter side, with width counted at 1.25 to 1. For 10
                // entries, 4 by 3 scores 2.63, 5 by 2 scores 2.98 and 6 by 2 scores 2.48, so 5 by
                // 2 wins. On a tie the fewer columns stay.
                float size = MathF.Min(w / 1.25f, h);
                if (size > bestSize) { bestSize = size; best = new Grid(c, r, w, h); }
            }
            return best;
        }
    }

    public static void Build(SceneContext context)
    {
        var b = new SceneBuilder(context);
        var cam = b.Camera(5.4f, Palette.Wall);
        cam.Aspect = 16f / 9f;

        var source = context.Runtime.Assets.Source;
        if (source.TextureNames.Contains("gallery_backdrop"))
        {
            var backdrop = b.Sprite("Backdrop", "gallery_backdrop", Vector3.Zero, -100);
            var size = backdrop.Require<SpriteRenderer>().Sprite!.WorldSize;
            // The larger ratio makes the picture cover the whole 19.2 by 10.8 view without
            // distortion, where the smaller would leave bare strips; 15% more is added on top.
            float s = MathF.Max(19.2f / size.X, 10.8f / size.Y) * 1.15f;
            backdrop.LocalScale = new Vector3(s, s, 1);
        }

        var root = b.Empty("Gallery");
        var gallery = root.AddComponent<ArtGalleryScene>();
        gallery.effectSource = root.AddComponent<SoundSource>();

        // The order of adding is the order of the slots. The hint hand's place further down relies
        // on the textures coming first and the clips straight after.
        var entries = new List<Action<SceneObject, Grid>>();
        foreach (var name in source.TextureNames) entries.Add((cell, g) => ArtCell(b, cell, g, name));
        foreach (var clip in source.ClipNames) entries.Add((cell, g) => SoundCell(b, cell, g, clip));
        entries.Add((cell, g) => EffectCell(cell, "sparkle effect", Effects.Sparkle(b, b.Empty("hitPS", cell, new Vector3(0, g.ArtY, 0)))));
        entries.Add((cell, g) => EffectCell(cell, "firework effect", Effects.Firework(b, cell, "fireworkPS")));

        var grid = Grid.For(entries.Count);
        SceneObject? page = null;
        for (int i = 0; i < entries.Count; i++)
        {
            // True at the first entry, so page is set before any card uses it. With 96 per page,
            // entry 96 opens Page2 and takes slot 0 there.
            if (i % grid.PerPage == 0)
            {
                page = b.Empty($"Page{i / grid.PerPage + 1}", root);
                gallery.arrayOfPages.Add(page);
            }
            var centre = grid.Centre(i % grid.PerPage);
            var card = b.Sprite($"Card{i + 1}", "panel", centre, 0, page);
            var cardSize = card.Require<SpriteRenderer>().Sprite!.WorldSize;
            // Width and height are stretched separately to fill the cell, less 0.1 that stays as
            // the gap between neighbours.
            card.LocalScale = new Vector3((grid.CellWidth - 0.1f) / cardSize.X, (grid.CellHeight - 0.1f) / cardSize.Y, 1);
            // Content is the card's sibling, not its child, so the card's uneven scale does not
            // distort the art and text.
            var content = b.Empty("Content", page, centre);
            entries[i](content, grid);
            // the card carries what it shows, so a tap on the card finds it
            var shown = content.Require<GalleryCell>();
            var data = card.AddComponent<GalleryCell>();
            data.AssetName = shown.AssetName;
            data.Sound = shown.Sound;
            data.Effect = shown.Effect;
        }

        var canvas = b.Canvas();
        b.Image("TitleRibbon", canvas, "panel_ribbon", new Vector2(0, 478), new Vector2(560, 118));
        b.Label("Title", canvas, "Art gallery", new Vector2(0, 490), new Vector2(500, 90), 58, Palette.White);
        gallery.pageLabel = b.Label("PageText", canvas, "1 / 1", new Vector2(0, -482), new Vector2(300, 90), 52);
        var previous = b.Button("PreviousPage", canvas, "button_round_blue", new Vector2(-200, -482), new Vector2(104, 104), gallery.PreviousPage, "icon_next");
        // The same arrow art serves both buttons, turned half round here to point back.
        previous.Owner.LocalEulerAngles = new Vector3(0, 0, 180);
        b.Button("NextPage", canvas, "button_round_blue", new Vector2(200, -482), new Vector2(104, 104), gallery.NextPage, "icon_next");

        // the hint hand points at the first sound card
        var at = grid.Centre(source.TextureNames.Count % grid.PerPage);
        gallery.indicator = b.Sprite("indicator", "indicator", at + new Vector3(grid.CellWidth * 0.3f, -grid.CellHeight * 0.05f, 0), 200, root, 0.4f);
    }

    private static void ArtCell(SceneBuilder b, SceneObject cell, Grid g, string name)
    {
        // a soft tile behind the art, so white art (sparkles, puffs) shows on the cream card
        var tile = b.Sprite("Tile", "backdrop_dim", new Vector3(0, g.ArtY, 0), 5, cell);
        var tileSize = tile.Require<SpriteRenderer>().Sprite!.WorldSize;
        tile.LocalScale = new Vector3(g.ArtBox.X * 1.06f / tileSize.X, g.ArtBox.Y * 1.08f / tileSize.Y, 1);
        tile.Require<SpriteRenderer>().Color = Palette.Lavender.WithAlpha(0.28f);

        var art = b.Sprite("Art", name, Vector3.Zero, 10, cell);
        var sprite = art.Require<SpriteRenderer>().Sprite!;
        var size = sprite.WorldSize;
        // One factor for both sides keeps the art's proportions; the tighter side decides, and
        // small art is enlarged too. The pivot offset below needs this same factor, as it is
        // measured on the scaled art.
        float s = MathF.Min(g.ArtBox.X / size.X, g.ArtBox.Y / size.Y);
        art.LocalScale = new Vector3(s, s, 1);
        // centred in its box whatever its pivot
        art.LocalPosition = new Vector3((sprite.Pivot.X - 0.5f) * size.X * s, g.ArtY + (sprite.Pivot.Y - 0.5f) * size.Y * s, 0);
        Caption(b, cell, g, name);
        cell.AddComponent<GalleryCell>().AssetName = name;
    }

    private static void SoundCell(SceneBuilder b, SceneObject cell, Grid g, string clip)
    {
        var button = b.Sprite("Play", "button_round_green", new Vector3(0, g.ArtY, 0), 10, cell);
        var size = button.Require<SpriteRenderer>().Sprite!.WorldSize;
        float s = g.ArtBox.Y * 0.9f / size.Y;
        button.LocalScale = new Vector3(s, s, 1);
        // The icon inherits the button's scale, so its own is worked out from unscaled sizes: for
        // a button 2 high and an icon 1 high it is 1.24, which is 62% of the button at any card
        // size.
        b.Sprite("Icon", "icon_sound_on", new Vector3(0, 0.02f, 0), 11, button, 0.62f * size.Y / b.Art("icon_sound_on").WorldSize.Y);
        Caption(b, cell, g, clip);
        var data = cell.AddComponent<GalleryCell>();
        data.AssetName = clip;
        data.Sound = b.Clip(clip);
    }

    private static void EffectCell(SceneObject cell, string name, ParticleEffect effect)
    {
        var data = cell.AddComponent<GalleryCell>();
        data.AssetName = name;
        data.Effect = effect;
    }

    /// <summary>
    /// The art box ends 0.2 of the cell height below the centre (0.09 less half of 0.58), so a
    /// caption at 0.33 sits clear under it. The type grows with the cell up to 0.24, reached at a
    /// cell height of 2.
    /// </summary>
    private static void Caption(SceneBuilder b, SceneObject cell, Grid g, string text) =>
        b.WorldText("Name", text, new Vector3(0, -g.CellHeight * 0.33f, 0), MathF.Min(0.24f, g.CellHeight * 0.12f), Palette.Outline, cell, 20, new Vector2(g.CellWidth * 0.92f, g.CellHeight * 0.2f));
}
