/*
 * Builds the gallery scene from the asset source's texture and clip names plus two particle
 * effects. Build first collects one filler action per card, then lets ChooseGrid set the static
 * grid from their number, and only then runs the fillers, since they read the cell size. Each
 * filler draws into an unscaled holder and leaves a GalleryCell there, which Build copies to the
 * card. The ArtGalleryScene on the root object receives the pages, the page label and the hint
 * hand, and answers the page buttons.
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
    /// The area is centred on the origin (3.95 is half of 7.9) within the 19.2 by 10.8 units the
    /// camera shows; the bands above and below it hold the ribbon and the page buttons.
    /// </summary>
    private const float AreaWidth = 18.6f;
    private const float AreaHeight = 7.9f;
    private const float AreaTop = 3.95f;

    /// <summary>
    /// ChooseGrid overwrites these four at every Build, so nothing may place a card before that
    /// call.
    /// </summary>
    private static int Columns = 8;
    private static int Rows = 3;
    private static float CellWidth = 2.3f;
    private static float CellHeight = 2.45f;
    /// <summary>
    /// Worked out afresh at each read, so it follows the chosen grid. Centred 0.09 of the cell's
    /// height up, it reaches down to -0.20 of that height, just above the caption's box.
    /// </summary>
    private static Vector2 ArtBox => new(CellWidth * 0.8f, CellHeight * 0.58f);

    /// <summary>
    /// Needs a count of at least 1, which Build's two effect cards ensure.
    /// </summary>
    private static void ChooseGrid(int count)
    {
        float best = -1;
        for (int c = 1; c <= MaxColumns; c++)
        {
            int r = Math.Min(MaxRows, (count + c - 1) / c);
            float w = AreaWidth / c, h = AreaHeight / r;
            // A cell counts by its height or its width / 1.25, whichever is less: 30 cards get 8
            // by 4, scoring 1.86 against 1.58 for 7 by 5. Without the halving, 90 cards would stop
            // at one column of 8 rows, which ties with 12 by 8.
            float size = MathF.Min(w / 1.25f, h) * (c * r >= count ? 1f : 0.5f);
            if (size > best) { best = size; Columns = c; Rows = r; CellWidth = w; CellHeight = h; }
        }
    }

    public static void Build(SceneContext context)
    {
        var b = new SceneBuilder(context);
        var cam = b.Camera(5.4f, Palette.Wall);
        cam.Aspect = 16f / 9f;

        var source = context.Runtime.Assets.Source;
        if (source.FindTexture("gallery_backdrop") != null)
        {
            var backdrop = b.Sprite("Backdrop", "gallery_backdrop", Vector3.Zero, -100);
            var size = backdrop.Require<SpriteRenderer>().Sprite!.WorldSize;
            // The larger ratio covers the view both ways, with 15% to spare: a 16 by 10 picture is
            // scaled by 1.2 × 1.15 = 1.38.
            float s = MathF.Max(19.2f / size.X, 10.8f / size.Y) * 1.15f;
            backdrop.LocalScale = new Vector3(s, s, 1);
        }

        var root = b.Empty("Gallery");
        var gallery = root.AddComponent<ArtGalleryScene>();
        gallery.effectSource = root.AddComponent<SoundSource>();

        // Textures must stay ahead of the clips: the hint's slot is counted from the number of
        // textures.
        var entries = new List<Action<SceneObject>>();
        foreach (var name in source.TextureNames) entries.Add(cell => ArtCell(b, cell, name));
        foreach (var clip in source.ClipNames) entries.Add(cell => SoundCell(b, cell, clip));
        entries.Add(cell => EffectCell(b, cell, "sparkle", Sparkles(b, cell)));
        entries.Add(cell => EffectCell(b, cell, "firework", Effects.Firework(b, cell, "fireworkPS")));

        ChooseGrid(entries.Count);
        int perPage = Columns * Rows;
        SceneObject? page = null;
        for (int i = 0; i < entries.Count; i++)
        {
            if (i % perPage == 0)
            {
                page = b.Empty($"Page{i / perPage + 1}", root);
                gallery.arrayOfPages.Add(page);
            }
            int slot = i % perPage;
            // In an 8 by 4 grid (cells 2.325 by 1.975) slot 0 lies at (-8.14, 2.96), and slot 9,
            // column 1 of row 1, at (-5.81, 0.99).
            var centre = new Vector3(-(Columns - 1) * CellWidth / 2 + (slot % Columns) * CellWidth, AreaTop - CellHeight / 2 - (slot / Columns) * CellHeight, 0);
            var cell = b.Sprite($"Cell{i + 1}", "panel", centre, 0, page);
            var card = cell.Require<SpriteRenderer>().Sprite!.WorldSize;
            cell.LocalScale = new Vector3((CellWidth - 0.1f) / card.X, (CellHeight - 0.1f) / card.Y, 1);
            // A child of the page, not of the card, whose uneven scale would stretch the content.
            var holder = b.Empty("Content", page, centre);
            entries[i](holder);
            var data = cell.AddComponent<GalleryCell>();
            var contentCell = holder.GetComponent<GalleryCell>();
            if (contentCell != null)
            {
                data.AssetName = contentCell.AssetName;
                data.Sound = contentCell.Sound;
                data.Effect = contentCell.Effect;
            }
        }

        var canvas = b.Canvas();
        b.Image("TitleRibbon", canvas, "panel_ribbon", new Vector2(0, 478), new Vector2(560, 118));
        b.Label("Title", canvas, "Art gallery", new Vector2(0, 490), new Vector2(500, 90), 58, Palette.White);
        gallery.pageLabel = b.Label("PageText", canvas, "1 / 1", new Vector2(0, -482), new Vector2(300, 90), 52);
        var previous = b.Button("PreviousPage", canvas, "button_round_blue", new Vector2(-200, -482), new Vector2(104, 104), gallery.PreviousPage, "icon_next");
        previous.Owner.LocalEulerAngles = new Vector3(0, 0, 180);
        b.Button("NextPage", canvas, "button_round_blue", new Vector2(200, -482), new Vector2(104, 104), gallery.NextPage, "icon_next");

        // the hint hand points at the first sound card
        int firstSound = source.TextureNames.Count % (Columns * Rows);
        // The same formula as for the cards: with 20 textures in 8 columns the first sound is slot
        // 20, column 4 of row 2.
        var at = new Vector3(-(Columns - 1) * CellWidth / 2 + (firstSound % Columns) * CellWidth, AreaTop - CellHeight / 2 - (firstSound / Columns) * CellHeight, 0);
        gallery.indicator = b.Sprite("indicator", "indicator", at + new Vector3(CellWidth * 0.3f, -CellHeight * 0.05f, 0), 200, root, 0.4f);
    }

    private static void ArtCell(SceneBuilder b, SceneObject cell, string name)
    {
        // a soft tile behind the art, so white art (sparkles, puffs) shows on the cream card
        var tile = b.Sprite("Tile", "backdrop_dim", new Vector3(0, CellHeight * 0.09f, 0), 5, cell);
        var tileSize = tile.Require<SpriteRenderer>().Sprite!.WorldSize;
        // Stretched to just over the whole art box, whatever the shape of the art on it.
        tile.LocalScale = new Vector3(ArtBox.X * 1.06f / tileSize.X, ArtBox.Y * 1.08f / tileSize.Y, 1);
        tile.Require<SpriteRenderer>().Color = Palette.Lavender.WithAlpha(0.28f);
        var art = b.Sprite("Art", name, new Vector3(0, CellHeight * 0.09f, 0), 10, cell);
        var size = art.Require<SpriteRenderer>().Sprite!.WorldSize;
        // centre the art in its box whatever its pivot
        var sprite = art.Require<SpriteRenderer>().Sprite!;
        float s = MathF.Min(ArtBox.X / size.X, ArtBox.Y / size.Y);
        art.LocalScale = new Vector3(s, s, 1);
        // With the pivot at the bottom edge (Y = 0) the art moves down by half its scaled height,
        // which brings its middle to the box's middle.
        art.LocalPosition = new Vector3((sprite.Pivot.X - 0.5f) * size.X * s, CellHeight * 0.09f + (sprite.Pivot.Y - 0.5f) * size.Y * s, 0);
        Caption(b, cell, name);
        cell.AddComponent<GalleryCell>().AssetName = name;
    }

    private static void SoundCell(SceneBuilder b, SceneObject cell, string clip)
    {
        var button = b.Sprite("Play", "button_round_green", new Vector3(0, CellHeight * 0.09f, 0), 10, cell);
        var size = button.Require<SpriteRenderer>().Sprite!.WorldSize;
        float s = ArtBox.Y * 0.9f / size.Y;
        button.LocalScale = new Vector3(s, s, 1);
        // The icon inherits the button's scale, so its own is worked out from unscaled heights and
        // comes to 62% of the button's.
        b.Sprite("Icon", "icon_sound_on", new Vector3(0, 0.02f, 0), 11, button, 0.62f * size.Y / b.Art("icon_sound_on").WorldSize.Y);
        Caption(b, cell, clip);
        var data = cell.AddComponent<GalleryCell>();
        data.AssetName = clip;
        data.Sound = b.Clip(clip);
    }

    private static void EffectCell(SceneBuilder b, SceneObject cell, string name, ParticleEffect effect)
    {
        Caption(b, cell, name);
        var data = cell.AddComponent<GalleryCell>();
        data.AssetName = name;
        data.Effect = effect;
    }

    /// <summary>
    /// Gives the sparkle an object of its own, raised to the middle of the art box.
    /// </summary>
    private static ParticleEffect Sparkles(SceneBuilder b, SceneObject cell)
    {
        var o = b.Empty("hitPS", cell, new Vector3(0, CellHeight * 0.09f, 0));
        return Effects.Sparkle(b, o);
    }

    /// <summary>
    /// The text size shrinks with cells lower than 2 units; from there up the cap of 0.24 holds.
    /// </summary>
    private static void Caption(SceneBuilder b, SceneObject cell, string text) =>
        b.WorldText("Name", text, new Vector3(0, -CellHeight * 0.33f, 0), MathF.Min(0.24f, CellHeight * 0.12f), Palette.Outline, cell, 20, new Vector2(CellWidth * 0.92f, CellHeight * 0.2f));
}
