/*
 * Loads real scenes in a headless harness at many window sizes and measures where things land on
 * the screen. A test usually builds a harness with Game, sets the static choices a scene reads,
 * loads the scene, lets it run for a moment and then compares screen rectangles with Inside and
 * Overlap. Those static fields are shared by the whole process, so they are set before Load, and
 * the collection keeps its tests from running side by side. Places within a picture are given in
 * art pixels and scaled to the drawn size.
 */
using Seamwright.Desktop.Ads;
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;
using Seamwright.Engine.Testing;
using Seamwright.Game;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Shared;
using Seamwright.Game.Workshop;

namespace Seamwright.Desktop.Tests.Layout;

/// <summary>
/// What a child reads, reaches or admires is whole, in view and uncovered at every window shape, measured over the
/// game's own art: the timer beside the hanger sign, the fabric row centred, the level board whole, the put-away
/// tools gone, the dressed customer beside the winning page.
/// </summary>
[Collection("game statics")]
public class ShapeLayoutTests
{
    /// <summary>
    /// In order 16:9, 16:10, 4:3, about 21:9, 32:9 and portrait 9:16.
    /// </summary>
    public static TheoryData<int, int> Shapes => new() { { 1920, 1080 }, { 1280, 800 }, { 1024, 768 }, { 2560, 1080 }, { 3840, 1080 }, { 1080, 1920 } };

    /// <summary>
    /// Gives a harness with the game's scenes registered, the real art measured, and level 1
    /// applied. The two preferences are in place before any scene loads. No scene is loaded yet, so
    /// a caller can still set what its scene reads on start.
    /// </summary>
    private static GameHarness Game(int width, int height)
    {
        var h = new GameHarness(GameSetup.RegisterScenes, assets: RealArt.Assets, screenWidth: width, screenHeight: height);
        h.Prefs.SetInt("PrivacyCheck", 1);
        h.Prefs.SetInt("ConsentSet", 1);
        GameSetup.ApplyLevel(1);
        return h;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_measuring_timer_hangs_beside_the_hanger_sign_below_the_band_and_inside_the_window(int width, int height)
    {
        var h = Game(width, height);
        h.Load("4.CharacterMeasuringScene").Seconds(1);
        // Lays the interface out once more, so the rectangles read below belong to the present
        // window size.
        h.Runtime.Ui.Layout();
        // the sign in the shop wall's art (4320 × 1080): x 2066..2334, y 118..210 from the top
        var wall = h.Runtime.Ui.ScreenRect(h.Get<SpriteRenderer>("Background").Bounds);
        // The sign is 268 by 92 art pixels (2334 - 2066 and 210 - 118). On a wall drawn 2160 ×
        // 540, half the art's size, it starts 1033 right and 59 down and measures 134 × 46.
        var sign = new RectF(wall.X + wall.Width * 2066 / 4320, wall.Y + wall.Height * 118 / 1080, wall.Width * 268 / 4320, wall.Height * 92 / 1080);
        // The part of the window left below the advert band: it starts at the band's height and is
        // shorter by as much.
        var window = new RectF(0, HouseAdLayer.BannerHeight(height), width, height - HouseAdLayer.BannerHeight(height));
        foreach (var name in new[] { "CustomerTimer", "Clock" })
        {
            var r = h.Runtime.Ui.ScreenRect(h.Get<UIRect>(name));
            Assert.False(Overlap(r, sign), $"{name} at {r} covers the hanger sign at {sign}");
            Assert.True(Inside(r, window), $"{name} at {r} is not inside {window}");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_fabric_row_is_centred_in_the_window_clear_of_the_order_bubble(int width, int height)
    {
        var h = Game(width, height);
        // Has to be set before Load, since the value is static and an earlier test may have left
        // another one.
        ItemSelectionScene.selectedItemNumber = 1;
        h.Load("6.TextureSelectionScene").Seconds(1);
        h.Runtime.Ui.Layout();
        var box = h.Runtime.Ui.ScreenRect(h.Get<UIRect>("Box"));
        var bubble = h.Runtime.Ui.ScreenRect(h.Get<UIRect>("HintBubble"));
        // The middle of the panel may be off the middle of the window by at most one pixel.
        Assert.InRange(box.X + box.Width / 2 - width / 2f, -1f, 1f);
        Assert.True(Inside(box, new RectF(0, HouseAdLayer.BannerHeight(height), width, height)), $"the fabrics' panel at {box} leaves the {width}x{height} window");
        Assert.False(Overlap(box, bubble), $"the fabrics' panel at {box} runs under the order's bubble at {bubble}");
    }

    // 16:10 and 21:9 once had the band over the top of the board's frame
    public static TheoryData<int, int> BoardShapes => new()
    {
        { 1920, 1080 }, { 1280, 800 }, { 1920, 1200 }, { 1024, 768 }, { 1440, 1080 }, { 2560, 1080 }, { 3840, 1080 }, { 1080, 1920 },
    };

    [Theory]
    [MemberData(nameof(BoardShapes))]
    public void The_level_board_is_whole_below_the_band_inside_the_window_and_what_lies_on_it_inside_its_frame(int width, int height)
    {
        var h = Game(width, height);
        h.Load("2.LevelSelectionScene").Seconds(1);
        BoardIsWholeBelowTheBand(h, width, height);
    }

    /// <summary>
    /// The same scene lives through three resizes, so a layout worked out just once at loading
    /// would fail here though it passes the test above. Two frames run after each resize before
    /// anything is measured.
    /// </summary>
    [Fact]
    public void A_window_resized_at_the_level_board_refits_the_board_and_what_lies_on_it()
    {
        var h = Game(1920, 1080);
        h.Load("2.LevelSelectionScene").Seconds(1);
        h.Runtime.Resize(2560, 1080);
        h.Frames(2);
        BoardIsWholeBelowTheBand(h, 2560, 1080);
        // turned portrait, the board stands on its side with its tiles in two columns, and lies down again after
        h.Runtime.Resize(1080, 1920);
        h.Frames(2);
        BoardIsWholeBelowTheBand(h, 1080, 1920);
        var board = h.Runtime.Ui.ScreenRect(h.Get<SpriteRenderer>("Background").Bounds);
        Assert.True(board.Height > board.Width, $"the board at {board} does not stand in a portrait window");
        h.Runtime.Resize(1920, 1080);
        h.Frames(2);
        BoardIsWholeBelowTheBand(h, 1920, 1080);
    }

    /// <summary>
    /// Shared by the fresh and the resized board. It measures the board against the space under the
    /// band first, then the button, ribbon and tiles against the inner edge of the board's frame.
    /// </summary>
    private static void BoardIsWholeBelowTheBand(GameHarness h, int width, int height)
    {
        h.Runtime.Ui.Layout();
        var board = h.Runtime.Ui.ScreenRect(h.Get<SpriteRenderer>("Background").Bounds);
        var below = new RectF(0, HouseAdLayer.BannerHeight(height), width, height - HouseAdLayer.BannerHeight(height));
        Assert.True(Inside(board, below), $"the board at {board} is cut by the band or the {width}x{height} window");
        // the pink frame of the board's art is 82 art pixels in from its edges (of 1920 × 1080, standing or lying)
        float k = MathF.Max(board.Width, board.Height) / 1920;
        // 164 is twice 82, one frame width for each side. A board 1920 long has k = 1 and an inner
        // area of 1756 × 916; at 960 long k is 0.5 and the frame is 41 pixels wide. Taking the
        // longer side for k makes this hold for a standing board too.
        var inner = new RectF(board.X + 82 * k, board.Y + 82 * k, board.Width - 164 * k, board.Height - 164 * k);
        foreach (var name in new[] { "HomeButton", "TitleRibbon", "LevelButton1", "LevelButton10" })
        {
            var r = h.Runtime.Ui.ScreenRect(h.Get<UIRect>(name));
            Assert.True(Inside(r, inner), $"{name} at {r} is not inside the board's frame {inner}");
        }
    }

    /// <summary>
    /// Three scenes times three window shapes make nine cases.
    /// </summary>
    public static TheoryData<string, int, int> PutAway()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { "7.1.ClothRollCuttingScene", "7.2.ClothCuttingScene", "7.3.ClothIroningScene" })
            foreach (var (w, hh) in new[] { (1024, 768), (1280, 800), (1080, 1920) }) data.Add(scene, w, hh);
        return data;
    }

    [Theory]
    [MemberData(nameof(PutAway))]
    public void A_tool_put_away_leaves_nothing_of_itself_in_view(string scene, int width, int height)
    {
        var h = Game(width, height);
        ItemSelectionScene.selectedItemNumber = 0;
        h.Load(scene).Frames(2);
        // The built-in player does the work, as the tools are put away in the course of play. It
        // has to be given its scene handlers before it is first asked to act.
        var driver = new AutoplayDriver(h.Runtime);
        GameSetup.RegisterAutoplay(driver);
        var tools = new List<SceneObject>();
        // Tells when the tools have served their turn, by a button the scene switches on: the
        // iron's button once the spray is done, Next once the cutting is.
        Func<bool> done;
        if (scene.Contains("Ironing"))
        {
            var ironing = h.Get<ClothIroningScene>("ClothIroningScene");
            tools.Add(ironing.spray);
            done = () => ironing.IronButton.ActiveSelf;
        }
        else
        {
            // Looked up by the CuttingScene type among the scene's roots, so this branch serves
            // both cutting scenes without naming either.
            var cutting = h.Runtime.Scenes.Active.Roots.Select(r => r.GetComponent<CuttingScene>()).First(c => c != null)!;
            tools.Add(cutting.calk);
            tools.Add(cutting.scissor);
            done = () => cutting.nextButton.ActiveSelf;
        }
        // The condition also drives the game: each time it is asked, the player gets its turn
        // before the button is looked at. Without BeforeFrame in here nobody would play, and the
        // wait would run to its limit.
        h.Until(() =>
        {
            driver.BeforeFrame();
            return done();
        }, 90, "the tools put away");
        h.Frames(2);

        var window = new RectF(0, 0, width, height);
        foreach (var tool in tools)
        {
            var sprites = new List<SpriteRenderer>();
            // Inactive sprites are left out, so a tool that is switched off passes with an empty
            // list.
            tool.GetComponentsInChildren(sprites, includeInactive: false);
            foreach (var sr in sprites)
            {
                var r = h.Runtime.Ui.ScreenRect(sr.Bounds);
                // A sprite may still lie in the window if it has faded to an alpha below 0.01;
                // otherwise it must be outside altogether.
                Assert.True(sr.Color.A < 0.01f || !Overlap(r, window), $"{tool.Name}/{sr.Owner.Name} lies at {r} in the {width}x{height} window, alpha {sr.Color.A:0.00}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_spray_and_the_iron_wait_out_of_view_until_they_are_called(int width, int height)
    {
        var h = Game(width, height);
        ItemSelectionScene.selectedItemNumber = 0;
        h.Load("7.3.ClothIroningScene").Seconds(1);
        var ironing = h.Get<ClothIroningScene>("ClothIroningScene");
        foreach (var tool in new[] { ironing.spray, ironing.iron })
        {
            // Measures the sprite on the tool itself, one second after loading and before any
            // button has been pressed.
            var r = h.Runtime.Ui.ScreenRect(tool.Require<SpriteRenderer>().Bounds);
            Assert.False(Overlap(r, new RectF(0, 0, width, height)), $"the waiting {tool.Name} at {r} peeks into the {width}x{height} window");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_winning_page_stands_beside_the_dressed_customer(int width, int height)
    {
        var h = Game(width, height);
        // The list and the number are static and outlive a test, so both are set before the scene
        // reads them.
        TailorShopDemandScene.arrayOfCharacterNumberUsed.Clear();
        TailorShopDemandScene.currentCharacterNumber = 2;
        h.Load("9.CharacterDressUpScene").Seconds(1);
        var dressUp = h.Get<DressUpScene>("DressUpScene");
        // Next appears some time after loading, and the click has to wait for it.
        h.Until(() => dressUp.nextButton.ActiveInHierarchy, 10, "Next");
        h.Click("nextButton");
        // The page grows from a smaller scale. Measured halfway, its panel would be too small and
        // an overlap with the customer could go unseen.
        h.Until(() => dressUp.winningPage.ActiveSelf && dressUp.winningPage.LocalScale.X >= 0.999f, 10, "the winning page grown");
        h.Runtime.Ui.Layout();

        var panel = h.Runtime.Ui.ScreenRect(dressUp.winningPage.FindChild("Panel")!.Require<UIRect>());
        Assert.True(Inside(panel, new RectF(0, HouseAdLayer.BannerHeight(height), width, height)), $"the panel at {panel} leaves the window");
        // Index 2 is the character number set before loading.
        var customer = dressUp.arrayOfCharacters[2];
        var sprites = new List<SpriteRenderer>();
        customer.GetComponentsInChildren(sprites, includeInactive: false);
        // Without this, a customer with no visible sprites would pass the loop below unchecked.
        Assert.NotEmpty(sprites);
        foreach (var sr in sprites)
        {
            var r = h.Runtime.Ui.ScreenRect(sr.Bounds);
            Assert.False(Overlap(r, panel), $"{sr.Owner.Name} of the customer at {r} is under the winning panel at {panel}");
        }
    }

    /// <summary>
    /// The share is of the window's height: 0.3 asks for 576 of 1920 pixels and 384 of 1280, while
    /// 0.5 asks for 540 of 1080.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.3f)]
    [InlineData(720, 1280, 0.3f)]
    [InlineData(1920, 1080, 0.5f)]
    public void The_dressed_customer_fills_the_window_height_and_the_room_keeps_her_scale(int width, int height, float share)
    {
        var h = Game(width, height);
        TailorShopDemandScene.currentCharacterNumber = 1;
        h.Load("9.CharacterDressUpScene").Seconds(1);
        var dressUp = h.Get<DressUpScene>("DressUpScene");
        var figure = h.Runtime.Ui.ScreenRect(dressUp.arrayOfCharacters[1].GetChild(0).Require<SpriteRenderer>().Bounds);
        Assert.True(figure.Height >= share * height, $"the customer is {figure.Height:0} px tall in a {width}x{height} window");
        Assert.True(Inside(figure, new RectF(0, HouseAdLayer.BannerHeight(height), width, height)), $"the customer at {figure} leaves the window");
        // the wall is drawn at the room's own scale: its art's height is the 16:9 view's at the camera's closeness
        var wall = h.Runtime.Ui.ScreenRect(h.Get<SpriteRenderer>("Background").Bounds);
        float pixelsPerUnit = h.Runtime.Scenes.Active.MainCamera!.PixelsPerUnit;
        // Dividing by the pixels per unit takes the camera's closeness out and leaves world units.
        // A wall 1080 pixels tall at 100 pixels per unit gives 10.8; the range allows from about
        // 10.69 to 11.12.
        Assert.InRange(wall.Height / pixelsPerUnit, 10.8f * 0.99f, 10.8f * 1.03f);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 1080)]
    public void The_cutting_mat_is_whole_top_to_bottom_the_wood_reaches_the_sides_and_what_waits_for_its_button_is_out_of_view(int width, int height)
    {
        var h = Game(width, height);
        h.Load("7.2.ClothCuttingScene").Seconds(1);
        var table = h.Get<SpriteRenderer>("Background");
        var picture = h.Runtime.Ui.ScreenRect(table.Bounds);
        // the mat in the table's art (1920 × 1080): y 100..1000 from the top
        float k = picture.Height / 1080;
        // In a picture drawn 768 pixels tall k is about 0.71, so the mat runs from 71 to 711 below
        // the picture's top. The table itself may be cut by the window, the mat may not, give or
        // take half a pixel.
        Assert.True(picture.Y + 100 * k >= -0.5f && picture.Y + 1000 * k <= height + 0.5f, $"the mat, {picture.Y + 100 * k:0}..{picture.Y + 1000 * k:0}, is cut by the {width}x{height} window");
        // the table's picture and the copies of its sides reach both edges of the window
        float left = picture.X, right = picture.Right;
        var sides = new List<SpriteRenderer>();
        table.Owner.GetComponentsInChildren(sides, includeInactive: false);
        foreach (var side in sides)
        {
            var r = h.Runtime.Ui.ScreenRect(side.Bounds);
            left = MathF.Min(left, r.X);
            right = MathF.Max(right, r.Right);
        }
        Assert.True(left <= 0 && right >= width, $"the table covers {left:0}..{right:0} of the {width}x{height} window");
        var cutting = h.Get<ClothCuttingScene>("ClothCuttingScene");
        AssertOutOfView(h, "the waiting", cutting.calk, cutting.scissor);

        // and at the sewing machine the loose pieces wait for their buttons out of view too
        var stitching = Game(width, height);
        // A second harness of the same size, so the sewing scene starts fresh and not after the
        // cutting scene.
        stitching.Load("7.4.ClothStitichingScene").Seconds(1);
        var machine = stitching.Get<ClothStitchingScene>("ClothStitchingScene");
        AssertOutOfView(stitching, "the waiting", machine.colar, machine.buttonsStrip, machine.skirtBelt);
    }

    /// <summary>
    /// Fails if any active sprite of the given objects, children included, touches the window. The
    /// size comes from the harness's own screen, so it fits whichever game is passed in; the words
    /// in "what" go into the failure message.
    /// </summary>
    private static void AssertOutOfView(GameHarness h, string what, params SceneObject[] things)
    {
        var s = h.Runtime.Screen;
        foreach (var thing in things)
        {
            var sprites = new List<SpriteRenderer>();
            thing.GetComponentsInChildren(sprites, includeInactive: false);
            foreach (var sr in sprites)
                Assert.False(Overlap(h.Runtime.Ui.ScreenRect(sr.Bounds), new RectF(0, 0, s.Width, s.Height)), $"{what} {thing.Name} peeks into the {s.Width}x{s.Height} window");
        }
    }

    [Fact]
    public void A_window_turned_portrait_and_back_mid_scene_moves_and_sizes_what_pulses_there()
    {
        var h = Game(1920, 1080);
        h.Load("4.CharacterMeasuringScene").Seconds(2);
        var button = h.Find("HeightButton");
        // Kept to compare with after the way back, where the position must be exactly this one
        // again.
        var wide = button.LocalPosition;
        h.Runtime.Resize(1080, 1920);
        h.Seconds(1);
        // the pulse swings the size by 5 % about the place's own
        Assert.InRange(button.LocalScale.X, 1.4f * 0.94f, 1.4f * 1.06f);
        Assert.NotEqual(wide, button.LocalPosition);
        h.Runtime.Resize(1920, 1080);
        h.Seconds(1);
        Assert.InRange(button.LocalScale.X, 0.94f, 1.06f);
        Assert.Equal(wide, button.LocalPosition);
    }

    // what the child presses or works on in each scene, and whether the scene's camera comes close in a tall window
    public static TheoryData<string, string, bool> Touched => new()
    {
        { "2.LevelSelectionScene", "LevelButton1", false },
        { "4.CharacterMeasuringScene", "HeightButton", true },
        { "5.CustomerItemSelectionScene", "ShirtButton", false },
        { "6.TextureSelectionScene", "FabricButton0", false },
        { "7.1.ClothRollCuttingScene", "clothRoll", true },
        { "7.2.ClothCuttingScene", "calk", true },
        { "7.4.ClothStitichingScene", "sewingMachine", true },
        { "7.4.ClothStitichingScene", "colarButton", true },
    };

    /// <summary>
    /// Interface items are measured by their UIRect; an object without one is taken as a picture in
    /// the world and measured by its sprite.
    /// </summary>
    private static RectF ScreenRectOf(GameHarness h, string name)
    {
        var o = h.Find(name);
        return o.GetComponent<UIRect>() is { } rect ? h.Runtime.Ui.ScreenRect(rect) : h.Runtime.Ui.ScreenRect(o.Require<SpriteRenderer>().Bounds);
    }

    [Theory]
    [MemberData(nameof(Touched))]
    public void In_a_tall_window_what_the_child_touches_is_as_large_as_at_4_3_and_the_bar_the_order_and_Next_keep_clear(string scene, string name, bool close)
    {
        // Set once for the 4:3 game and the tall ones, so that the same item is measured in each.
        ItemSelectionScene.selectedItemNumber = 0;
        var wide = Game(1024, 768);
        wide.Load(scene).Seconds(1);
        wide.Runtime.Ui.Layout();
        var atFourThree = ScreenRectOf(wide, name);
        // The yardstick is the item's shorter side over the window's short side. An item 96 pixels
        // across at 1024 × 768 has a share of 0.125, so it needs at least 135 pixels in a window
        // 1080 wide and 90 in one 720 wide.
        float share = MathF.Min(atFourThree.Width, atFourThree.Height) / 768f;

        foreach (var (width, height) in new[] { (1080, 1920), (720, 1280) })
        {
            var h = Game(width, height);
            h.Load(scene).Seconds(1);
            h.Runtime.Ui.Layout();
            var r = ScreenRectOf(h, name);
            Assert.True(MathF.Min(r.Width, r.Height) / width >= share,
                $"{name} is {r.Width:0}x{r.Height:0} in a {width}x{height} window, {share:P0} of the short side at 4:3");
            var view = new RectF(0, HouseAdLayer.BannerHeight(height), width, height - HouseAdLayer.BannerHeight(height));
            // Interface items must lie wholly in view below the band. A world picture, such as the
            // cloth roll, is held to its size alone.
            if (h.Find(name).GetComponent<UIRect>() != null)
                Assert.True(Inside(r, view), $"{name} at {r} leaves the {width}x{height} window");
            // The checks below need the TallFraming on the camera, which is asked for just where
            // the table says the camera comes close.
            if (!close) continue;
            // the close camera's middle is the child's to work in: the bar, the order's bubble and Next stay out of it
            var framing = h.Runtime.Scenes.Active.MainCamera!.Owner.Require<TallFraming>();
            // The working area is given in world units as a centre and a full size, so half the
            // size goes to either side. A size of 4 × 6 around (0, 1) spans x -2 to 2 and y -2 to
            // 4, which is then turned into screen pixels.
            var half = new System.Numerics.Vector3(framing.focusSize / 2, 0);
            var centre = new System.Numerics.Vector3(framing.focusCentre, 0);
            var work = h.Runtime.Ui.ScreenRect(new Bounds(centre - half, centre + half));
            foreach (var edge in new[] { "CustomerTimer", "HintBubble", "nextButton" })
            {
                var e = h.Runtime.Ui.ScreenRect(h.Get<UIRect>(edge));
                Assert.True(Inside(e, view), $"{edge} at {e} leaves the {width}x{height} window");
                Assert.False(Overlap(e, work), $"{edge} at {e} lies over the work in the window's middle {work}");
            }
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: one
    /// ending at x = 100 is clear of one starting there.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding: a left edge at -0.4 still counts as
    /// inside a window starting at 0, one at -0.6 does not.
    /// </summary>
    private static bool Inside(RectF r, RectF outer) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.Right <= outer.Right + 0.5f && r.Bottom <= outer.Bottom + 0.5f;
}
