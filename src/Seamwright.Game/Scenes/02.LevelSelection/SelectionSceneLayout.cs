using System.Globalization;
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Scenes;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>
/// Level selection: ten level tiles in a 5 × 2 grid under a title ribbon, and a home button. A locked tile is grey
/// with a padlock; an open one is blue with its number; a completed one is green with stars, its number and a tick.
/// </summary>
public static class SelectionSceneLayout
{
    private const int Columns = 5;
    private static readonly Vector2 TileSize = new(250, 250);
    private static readonly Vector2 Spacing = new(310, 320);
    private const float FirstRowY = 90;
    // standing in a portrait window: two columns of five, larger
    private const int TallColumns = 2;
    private static readonly Vector2 TallSpacing = new(430, 285);
    private const float TallFirstRowY = 455, TallTileScale = 1.1f;
    private static readonly Color FrameWood = Color.FromHex("d8955a");

    public static void Build(SceneContext context)
    {
        var b = new SceneBuilder(context);
        // the board is shown whole, its frame never cut, on wood of its frame's colour where the window is wider or taller
        var camera = b.Camera(5.4f, FrameWood);
        SceneFurniture.Add(b);
        var board = b.Sprite("Background", FrontEndLook.ArtOr(b, "levels_bg", "gallery_backdrop"), Vector3.Zero, -100);

        b.Empty("SelectionScene").AddComponent<SelectionScene>();
        b.Empty("BackButton").AddComponent<BackButtonScript>().goToSceneName = SceneTable.NameOf(SceneTable.MainMenu)!;
        var ui = b.Empty("UIFunctions").AddComponent<UIFunctions>();

        var canvas = b.Canvas();
        // what lies on the board, placed on its 1920 × 1080 picture, which sits below the band the advert banner takes
        var face = b.Rect("Board", canvas, Vector2.Zero, Canvas.ReferenceResolution);
        BoardBelowBand.Add(face, board, camera, b.Runtime.Screen, b.Scene);
        var screen = b.Runtime.Screen;
        // standing in a portrait window (1080 × 1920 on the face): the title at the top, Home in the top right corner,
        // which is the picture's empty top left corner turned
        TallPlace.Add(FrontEndLook.Picture(b, "TitleRibbon", face, "panel_ribbon", new Vector2(0, 345), new Vector2(760, 165)).Owner, new Vector2(-70, 770), 0.85f, screen);
        TallPlace.Add(FrontEndLook.Text(b, "Title", face, GrownUpTexts.Get("levels.title"), new Vector2(0, 357), new Vector2(600, 100), 70, Palette.White).Owner, new Vector2(-70, 780), 0.85f, screen);
        TallPlace.Add(FrontEndLook.Button(b, "HomeButton", face, "button_round_blue", new Vector2(-780, 330), new Vector2(160, 160), "icon_home", null, ui.GoToMainSceneButton).Owner, new Vector2(360, 770), 1.1f, screen);

        var grid = b.Rect("Levels", face, Vector2.Zero, new Vector2(Columns * Spacing.X, 2 * Spacing.Y));
        for (int i = 0; i < Levels.All.Count; i++)
        {
            var at = new Vector2((i % Columns - (Columns - 1) / 2f) * Spacing.X, FirstRowY - (i / Columns) * Spacing.Y);
            var tallAt = new Vector2((i % TallColumns - (TallColumns - 1) / 2f) * TallSpacing.X, TallFirstRowY - (i / TallColumns) * TallSpacing.Y);
            TallPlace.Add(Tile(b, grid, Levels.All[i], at), tallAt, TallTileScale, screen);
        }
        // no new level starts in a shop closed for the night
        ShopClosingLayout.Build(b, canvas, closeAtOnce: true);
    }

    private static SceneObject Tile(SceneBuilder b, SceneObject parent, Levels.Level level, Vector2 at)
    {
        string number = level.Number.ToString(CultureInfo.InvariantCulture);
        var button = b.Button("LevelButton" + number, parent, FrontEndLook.ArtOr(b, "level_tile_locked", "panel"), at, TileSize);
        var tile = button.Owner;
        var script = tile.AddComponent<LevelSelectionButton>();
        script.unlockButtonAt = level.UnlockKey;
        script.levelNumber = number;
        script.characterInScene = level.Customers;

        script.lockImage = FrontEndLook.Picture(b, "lockImage", tile, "icon_lock", new Vector2(0, 8), new Vector2(140, 140)).Owner;

        var open = FrontEndLook.Picture(b, "unlockedComponent", tile, FrontEndLook.ArtOr(b, "level_tile_open", "button_round_blue"), Vector2.Zero, TileSize).Owner;
        Number(b, open, number);
        open.SetActive(false);
        script.unlockedComponent = open;

        var done = FrontEndLook.Picture(b, "TickImage", tile, FrontEndLook.ArtOr(b, "level_tile_done", "button_round_green"), Vector2.Zero, TileSize).Owner;
        Number(b, done, number);
        FrontEndLook.Picture(b, "Tick", done, "icon_tick", new Vector2(TileSize.X / 2 - 28, TileSize.Y / 2 - 28), new Vector2(120, 120));
        done.SetActive(false);
        script.TickImage = done;
        return tile;
    }

    private static void Number(SceneBuilder b, SceneObject on, string number) =>
        b.Label("Number", on, number, new Vector2(0, 8), new Vector2(TileSize.X * 0.9f, 150), 132, Palette.White);
}
