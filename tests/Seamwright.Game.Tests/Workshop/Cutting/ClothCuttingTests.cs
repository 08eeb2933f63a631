/*
 * Plays the cloth cutting scene through simulated pointer input and checks its two rounds of the
 * garment outline: the chalk marks points and brings out dots, then the scissors fade the dots and
 * slide pieces off. Open sets the order and loads the scene; ChalkReady and ChalkRound carry it on
 * to a held chalk or held scissors and return the grip that MoveTool needs. Progress lives in two
 * lists on the scene: chalked points leave arrayOfSelectedPointsOnCloth and gather in
 * arrayOfSelectedPointsOnClothTemp, which the scissors then empty. The scissors button shows up
 * only once the chalk round is complete and the chalk has gone, so the steps cannot be swapped.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Workshop;
using static Seamwright.Game.Tests.Workshop.Cutting.CuttingFixture;

namespace Seamwright.Game.Tests.Workshop.Cutting;

public class ClothCuttingTests
{
    private static readonly Vector3 ChalkPlace = CuttingTools.ChalkRest, ScissorsPlace = CuttingTools.ScissorsRest;

    /// <summary>
    /// The order goes into static fields before the scene loads, because the garment and fabric are
    /// already chosen when the tests first look. With no arguments this is garment kind 0 with type
    /// 0.
    /// </summary>
    private static (GameHarness h, ClothCuttingScene s) Open(int kind = 0, int shirt = 0, int cut = 0, int skirtFabric = 0, int tieFabric = 0)
    {
        var h = CuttingFixture.Game(kind, shirt, cut, skirtFabric, tieFabric).Load(Cut);
        return (h, h.Get<ClothCuttingScene>("ClothCuttingScene"));
    }

    private static SpriteRenderer Marker(SceneObject point) => point.Require<SpriteRenderer>();

    /// <summary>
    /// Waits for the chalk to reach its rest place before pressing; a press taken while it is still
    /// moving would give a grip that no longer fits. The returned grip stays valid until the tool
    /// is released.
    /// </summary>
    private static Vector3 ChalkReady(GameHarness h, ClothCuttingScene s)
    {
        h.Click("calkButton");
        Settle(h, s.calk, ChalkPlace);
        return Grab(h, s.calk);
    }

    /// <summary>Goes round with the chalk (first point, the others, the first again) and lets the chalk land.</summary>
    private static Vector3 ChalkRound(GameHarness h, ClothCuttingScene s)
    {
        // The loop below ends although the first point is visited twice: its first contact moves
        // it to the back of the list, and only the second contact removes it. Six points therefore
        // take seven moves.
        var grip = ChalkReady(h, s);
        while (s.arrayOfSelectedPointsOnCloth.Count > 0) MoveTool(h, s.calk, grip, s.arrayOfSelectedPointsOnCloth[0].Position);
        h.Release();
        // The scissors button stays hidden until the chalk has moved off, so a click without this
        // wait would find no active button.
        h.Seconds(1.05f);
        h.Click("scissorButton");
        Settle(h, s.scissor, ScissorsPlace);
        return Grab(h, s.scissor);
    }

    [Theory]
    [InlineData(0, 2, 0, "Shirt2", "shirt2_center@fabric_2")]
    [InlineData(1, 0, 0, "Skirt0", "skirt0_center@fabric_4")]
    [InlineData(1, 0, 1, "Skirt1", "skirt1_center@fabric_4")]
    [InlineData(1, 0, 2, "Skirt2", "skirt2_center@fabric_4")]
    [InlineData(2, 0, 0, "Tie", "tie_center@fabric_5")]
    public void The_garment_of_the_order_is_shown_in_the_chosen_fabric_with_its_points_in_the_chalk_list(int kind, int shirt, int cut, string garment, string centre)
    {
        // Skirt and tie fabrics get different numbers, so a garment that read the other one's
        // choice would show the wrong sprite name.
        var (h, s) = Open(kind, shirt, cut, skirtFabric: 4, tieFabric: 5);
        Assert.Equal(garment, s.selectedCloth.Name);
        Assert.True(s.selectedCloth.ActiveInHierarchy);
        Assert.Equal(centre, Marker(s.selectedCloth.GetChild(0)).Sprite!.Name);
        // Children 0 to 4 of a garment are the centre and the four pieces, so child k carries
        // piece k. Checking piece 3 shows that the fabric reaches the pieces as well as the
        // centre.
        Assert.Equal(centre.Replace("_center", "_piece3"), Marker(s.selectedCloth.GetChild(3)).Sprite!.Name);
        var points = s.selectedCloth.FindChild("Points")!;
        // The chalk follows list order, so the list must match the child order of Points and not
        // just hold the same points.
        Assert.Equal(Enumerable.Range(0, points.ChildCount).Select(points.GetChild), s.arrayOfSelectedPointsOnCloth);
        Assert.Equal(TestOutline.Length, s.arrayOfSelectedPointsOnCloth.Count);
        Assert.Empty(s.arrayOfSelectedPointsOnClothTemp);
        // Over the shirts, skirts and ties together exactly one garment may be active; a second
        // one would lie over the chosen one.
        Assert.Single(s.arrayOfShirts.Concat(s.arrayOfSkirts).Concat(s.arrayOfTies), g => g.ActiveInHierarchy);
        Assert.True(s.calkButton.ActiveInHierarchy);
        Assert.False(s.scissorButton.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1, 2, "third")]
    [InlineData(1, 1, "second")]
    [InlineData(2, 0, "tie")]
    public void A_cut_other_than_0_or_1_takes_the_third_lists_and_a_tie_always_the_first_tie(int kind, int cut, string expected)
    {
        // every list gets its own marked sprites, so the one used shows on the garment
        ClothCuttingScene? scene = null;
        // The extra scene is registered while the harness is being built and its lists are
        // re-marked inside the factory, so the marks are in place before the scene dresses the
        // garment.
        var h = CuttingFixture.Game(kind, cut: cut, skirtFabric: 1, tieFabric: 1, more: rt => rt.Scenes.Register("CutBench", 901, ctx =>
        {
            scene = ClothCuttingSceneLayout.Create(ctx);
            var b = new Shared.SceneBuilder(ctx);
            void Mark(string name, params List<Sprite>[] lists)
            {
                foreach (var l in lists)
                    for (int i = 0; i < l.Count; i++) l[i] = Sprite.Whole(new Texture($"{name}{i}", 100, 100, new Vector2(0.5f, 0.5f)));
            }
            // Sprites are replaced inside the existing lists, so whichever list the scene reads is
            // named on the garment. Fabric 1 from the third lists, for example, shows as "third1".
            Mark("second", scene.arrayOfSkirt2CenterTexture, scene.arrayOfSkirt2Piece1Texture, scene.arrayOfSkirt2Piece2Texture, scene.arrayOfSkirt2Piece3Texture, scene.arrayOfSkirt2Piece4Texture);
            Mark("third", scene.arrayOfSkirt3CenterTexture, scene.arrayOfSkirt3Piece1Texture, scene.arrayOfSkirt3Piece2Texture, scene.arrayOfSkirt3Piece3Texture, scene.arrayOfSkirt3Piece4Texture);
            Mark("tie", scene.arrayOfTieCenterTexture, scene.arrayOfTiePiece1Texture, scene.arrayOfTiePiece2Texture, scene.arrayOfTiePiece3Texture, scene.arrayOfTiePiece4Texture);
            // a second tie object that must never be used
            scene.arrayOfTies.Add(ClothCuttingSceneLayout.Garment(b, "OtherTie", "tie_center@fabric_0", k => "tie_piece" + k + "@fabric_0", 1f, Color.White));
        }));
        h.Load("CutBench");
        // The cut picks the skirt object by index, while a tie stays with entry 0 even though a
        // second tie is in the list.
        Assert.Same(kind == 2 ? scene!.arrayOfTies[0] : scene!.arrayOfSkirts[cut], scene.selectedCloth);
        for (int k = 0; k <= 4; k++) Assert.Equal(expected + "1", Marker(scene.selectedCloth.GetChild(k)).Sprite!.Name);
        Assert.False(scene.arrayOfTies[^1].ActiveInHierarchy);
    }

    // what the child sees as the chalk goes round: behind it, a line of dots from the point it left to the point it
    // reached, until the line closes on the first point
    [Fact]
    public void Going_round_with_the_chalk_draws_a_dotted_line_behind_it_that_closes_on_the_first_point()
    {
        var (h, s) = Open();
        var holder = s.selectedCloth.FindChild("Dots")!;
        var dots = Enumerable.Range(0, holder.ChildCount).Select(k => holder.GetChild(k).Require<SpriteRenderer>()).ToList();
        var seen = new HashSet<SpriteRenderer>();
        // Returns dots that have become visible since the last call that was added to seen. ToList
        // fixes the result at that moment; a lazy query would change as later dots fade in.
        List<SpriteRenderer> Fresh() => dots.Where(d => d.Color.A > 0.5f && !seen.Contains(d)).ToList();

        var grip = ChalkReady(h, s);
        var first = s.arrayOfSelectedPointsOnCloth[0].Position;
        MoveTool(h, s.calk, grip, first);
        h.Seconds(1f);
        // No line exists yet after the first contact, because the chalk has not come from another
        // point. The second of waiting rules out dots that are merely late.
        Assert.Empty(Fresh());

        var from = first;
        var reached = new List<Vector3>();
        while (s.arrayOfSelectedPointsOnCloth.Count > 0)
        {
            var to = s.arrayOfSelectedPointsOnCloth[0].Position;
            MoveTool(h, s.calk, grip, to);
            // Gives the whole run of dots time to come out; one still missing here would be
            // counted with the next stretch and fail its line check.
            h.Seconds(2f);
            var fresh = Fresh();
            Assert.NotEmpty(fresh);
            foreach (var d in fresh)
            {
                var p = d.Owner.Position;
                // Position of the dot along the stretch, 0 at the start and 1 at the end. From
                // (0,0) to (4,0), a dot at (1,0) gives 4 / 16 = 0.25. The range keeps dots off the
                // two points themselves, and the next check measures how far the dot lies from the
                // line.
                float t = Vector3.Dot(p - from, to - from) / (to - from).LengthSquared();
                Assert.InRange(t, 0.01f, 0.99f);
                Assert.True(Vector3.Distance(from + t * (to - from), p) < 1e-3f, $"dot {d.Owner.Name} is off the line from {from} to {to}");
            }
            seen.UnionWith(fresh);
            reached.Add(to);
            from = to;
        }
        // The loop closes when the last point reached is the one the chalk started from, with no
        // point reached twice on the way.
        Assert.Equal(first, reached[^1]);
        Assert.Equal(reached.Count, reached.Distinct().Count());
        // Dots already seen are left out of later stretches, so equal counts mean that each dot
        // came out in exactly one stretch and none stayed hidden.
        Assert.Equal(dots.Count, seen.Count);
        // the four pieces come off at four different points
        var points = s.selectedCloth.FindChild("Points")!;
        var pieces = Enumerable.Range(0, points.ChildCount).Select(k => points.GetChild(k).Require<DotData>().pieceToDisAttach).Where(p => p != null).ToList();
        Assert.Equal(4, pieces.Distinct().Count());
    }

    [Fact]
    public void The_first_chalk_contact_only_marks_the_first_point_and_sends_it_to_the_back()
    {
        var (h, s) = Open();
        var points = s.arrayOfSelectedPointsOnCloth.ToList();
        var grip = ChalkReady(h, s);
        // Picking up the chalk hides the hint and starts the looping chalk sound.
        Assert.False(s.indicator!.ActiveInHierarchy);
        Assert.Equal("calkSound", SoundManager.instance!.loopSource.Clip?.Name);

        MoveTool(h, s.calk, grip, points[0].Position);
        Assert.Same(points[0], s.firstPoint);
        Assert.Equal(Color.Green, Marker(points[0]).Color);
        // The first point goes to the back and is not removed: p0, p1, ... p5 becomes p1, ... p5,
        // p0. That is what makes the chalk come back to close the line.
        Assert.Equal(points.Skip(1).Append(points[0]), s.arrayOfSelectedPointsOnCloth);
        Assert.Equal(new[] { points[0] }, s.arrayOfSelectedPointsOnClothTemp);
        h.Seconds(1f);
        Assert.All(points[0].Require<DotData>().arrayOfInvisiblePoints, d => Assert.Equal(Color.Clear, d.Color));

        // the second point: green, its own dots come out one after the other, and the cut pass will fade that same list
        MoveTool(h, s.calk, grip, points[1].Position);
        var data = points[1].Require<DotData>();
        Assert.Equal(Color.Green, Marker(points[1]).Color);
        // It must be the same list object, not an equal copy, since the scissors later fade the
        // dots through arrayOfVisiblePoints.
        Assert.Same(data.arrayOfInvisiblePoints, data.arrayOfVisiblePoints);
        // The wait grows with the number of dots because they appear in turn: five dots give 0.2 +
        // 0.4 + 0.05 = 0.65 seconds.
        h.Seconds(0.2f + 0.1f * (data.arrayOfInvisiblePoints.Count - 1) + 0.05f);
        Assert.All(data.arrayOfInvisiblePoints, d => Assert.Equal(Color.White, d.Color));
        Assert.Equal(new[] { points[0], points[1] }, s.arrayOfSelectedPointsOnClothTemp);
    }

    [Fact]
    public void A_later_point_first_does_nothing_and_only_one_point_is_taken_per_frame()
    {
        var (h, s) = Open();
        var points = s.arrayOfSelectedPointsOnCloth.ToList();
        var grip = ChalkReady(h, s);

        // Only the point at the front of the list counts, so touching the fourth one leaves both
        // the list and firstPoint as they were.
        MoveTool(h, s.calk, grip, points[3].Position);
        Assert.Null(s.firstPoint);
        Assert.Equal(points, s.arrayOfSelectedPointsOnCloth);

        // the chalk widened to cover the whole garment: still one point a frame, in list order
        s.calk.Require<PolygonCollider2D>().Box(new Vector2(40, 40));
        // The pointer stays still and the chalk now overlaps the whole garment, so the number of
        // frames alone decides how many points are taken.
        h.Frames(1);
        Assert.Same(points[0], s.firstPoint);
        Assert.Single(s.arrayOfSelectedPointsOnClothTemp);
        h.Frames(1);
        Assert.Equal(new[] { points[0], points[1] }, s.arrayOfSelectedPointsOnClothTemp);
    }

    [Fact]
    public void After_the_chalk_pass_the_cut_list_holds_every_point_once_first_in_front_all_white()
    {
        var (h, s) = Open();
        var points = s.arrayOfSelectedPointsOnCloth.ToList();
        var grip = ChalkReady(h, s);
        while (s.arrayOfSelectedPointsOnCloth.Count > 0) MoveTool(h, s.calk, grip, s.arrayOfSelectedPointsOnCloth[0].Position);

        Assert.Single(h.Log, "All points are filled/touched");
        // The original order survives: the first point enters this list at its first contact and
        // is not added again when the chalk returns to it.
        Assert.Equal(points, s.arrayOfSelectedPointsOnClothTemp);
        // firstPoint has to be empty again, as the scissors set it anew on their own first
        // contact. The chalk is also dropped by the scene while the pointer is still down.
        Assert.Null(s.firstPoint);
        Assert.Null(s.SelectedItem);
        Assert.False(s.Stop);
        Assert.Null(SoundManager.instance!.loopSource.Clip);
        h.Release();
        // Finishing the round is not enough for the button; it appears once the chalk has reached
        // its exit point, within the next 1.05 seconds.
        Assert.False(s.scissorButton.ActiveInHierarchy);
        h.Seconds(1.05f);
        Assert.Equal(ClothCuttingScene.ToolExitPoint, s.calk.Position);
        Assert.True(s.scissorButton.ActiveInHierarchy);
        Assert.All(points, p => Assert.Equal(Color.White, Marker(p).Color));
        // the first point's own dots came out when the chalk got back to it
        Assert.All(points[0].Require<DotData>().arrayOfInvisiblePoints, d => Assert.Equal(Color.White, d.Color));
    }

    [Fact]
    public void Letting_go_part_way_keeps_the_pass_and_leaves_the_hint_hidden()
    {
        var (h, s) = Open();
        var points = s.arrayOfSelectedPointsOnCloth.ToList();
        var grip = ChalkReady(h, s);
        MoveTool(h, s.calk, grip, points[0].Position);
        MoveTool(h, s.calk, grip, points[1].Position);
        h.Release();

        // The tool is back at its rest place as soon as Release returns, with no further waiting,
        // while the marked points and firstPoint are kept.
        Assert.Equal(ChalkPlace, s.calk.Position);
        Assert.Null(s.SelectedItem);
        Assert.Same(points[0], s.firstPoint);
        Assert.Equal(new[] { points[0], points[1] }, s.arrayOfSelectedPointsOnClothTemp);
        Assert.False(s.indicator!.ActiveInHierarchy);

        // A new grab needs a new grip, and the round goes on with the third point instead of
        // starting over.
        grip = Grab(h, s.calk);
        MoveTool(h, s.calk, grip, points[2].Position);
        Assert.Equal(3, s.arrayOfSelectedPointsOnClothTemp.Count);
    }

    [Fact]
    public void The_cut_pass_faces_the_next_point_fades_the_dots_and_slides_the_pieces_off()
    {
        var (h, s) = Open();
        var points = s.arrayOfSelectedPointsOnCloth.ToList();
        var grip = ChalkRound(h, s);
        Assert.True(s.scissor.Require<Animator>().Enabled);

        Assert.False(s.indicator!.ActiveInHierarchy);

        // on the way to the first point the scissors keep their local y axis on it
        MoveTool(h, s.scissor, grip, s.scissor.Position + new Vector3(0.5f, 0.8f, 0), 2);
        // The angle is compared with the scissors' current position, so it must be updated as they
        // move and not only when they are picked up.
        Assert.Equal(ClothCuttingScene.FacingAngle(s.scissor.Position, points[0].Position), s.scissor.RotationZ, 2);

        MoveTool(h, s.scissor, grip, points[0].Position);
        Assert.Same(points[0], s.firstPoint);
        // The scissors treat their list as the chalk did its own: the first contact sends the
        // point to the back, and piece 1 has not moved yet.
        Assert.Equal(points.Skip(1).Append(points[0]), s.arrayOfSelectedPointsOnClothTemp);
        var piece1 = s.selectedCloth.GetChild(1);
        Assert.Equal(Vector3.Zero, piece1.LocalPosition);

        // Picks a point other than the first that releases no piece, to separate fading dots from
        // sliding pieces.
        var plain = points.First(p => p != points[0] && p.Require<DotData>().pieceToDisAttach == null);
        while (s.arrayOfSelectedPointsOnClothTemp[0] != plain) MoveTool(h, s.scissor, grip, s.arrayOfSelectedPointsOnClothTemp[0].Position);
        // Lets pieces released earlier finish sliding, or their movement would be blamed on the
        // plain point when the positions are compared.
        h.Seconds(0.6f);
        var before = Enumerable.Range(0, 5).Select(k => s.selectedCloth.GetChild(k).LocalPosition).ToList();
        MoveTool(h, s.scissor, grip, plain.Position);
        // Allows 0.1 seconds for each dot on top of 0.2, so four dots get 0.6 seconds to fade.
        h.Seconds(0.2f + 0.1f * plain.Require<DotData>().arrayOfVisiblePoints.Count);
        Assert.All(plain.Require<DotData>().arrayOfVisiblePoints, d => Assert.Equal(0f, d.Color.A));
        Assert.Equal(before, Enumerable.Range(0, 5).Select(k => s.selectedCloth.GetChild(k).LocalPosition));

        while (s.arrayOfSelectedPointsOnClothTemp.Count > 0) MoveTool(h, s.scissor, grip, s.arrayOfSelectedPointsOnClothTemp[0].Position);
        // The message is logged once per completed round, by the chalk and again by the scissors.
        // After the cut the points stay green, whereas the end of the chalk round turns them
        // white.
        Assert.Equal(2, h.Log.Count(l => l == "All points are filled/touched"));
        Assert.All(points, p => Assert.Equal(Color.Green, Marker(p).Color));
        h.Release();
        h.Seconds(1.05f);
        Assert.True(s.nextButton.ActiveInHierarchy);
        // The centre stays in place while each released piece ends at the local position stored
        // with its point.
        Assert.Equal(Vector3.Zero, s.selectedCloth.GetChild(0).LocalPosition);
        foreach (var p in points)
            if (p.Require<DotData>() is { pieceToDisAttach: { } piece } data)
                Assert.Equal(data.pieceToDisAttachPosition, piece.LocalPosition);
    }

    [Fact]
    public void Released_scissors_turn_back_upright()
    {
        var (h, s) = Open();
        var grip = ChalkRound(h, s);
        // Moves sideways so that the scissors must turn to face the first point; without a visible
        // angle the return to upright would prove nothing.
        MoveTool(h, s.scissor, grip, s.scissor.Position + new Vector3(-2f, 0.3f, 0), 3);
        Assert.NotEqual(0f, s.scissor.RotationZ, 1);
        h.Release();
        Assert.False(s.scissor.Require<Animator>().Enabled);
        Assert.Equal(ScissorsPlace, s.scissor.Position);
        // Position snaps back on release but the turn is given 0.25 seconds, so the rotation is
        // checked only after this wait.
        h.Seconds(0.25f);
        Assert.Equal(0f, s.scissor.RotationZ, 2);
    }

    /// <summary>
    /// The expected values equal the direction's angle from the x axis minus 90 degrees, because
    /// the tool points along its y axis. For (1, 1) that is 45 - 90 = -45, and straight down gives
    /// -90 - 90 = -180.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, -90f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(1f, 1f, -45f)]
    [InlineData(0f, -1f, -180f)]
    public void The_scissors_angle_points_their_y_axis_at_the_point(float dx, float dy, float expected)
    {
        // Starting away from the origin shows that only the difference between the two positions
        // matters.
        var s = new Vector3(2f, -1f, 0);
        Assert.Equal(expected, ClothCuttingScene.FacingAngle(s, s + new Vector3(dx, dy, 0)), 3);
    }

    [Fact]
    public void The_tool_buttons_bring_the_tools_on_and_point_the_hint_at_the_front_point()
    {
        var (h, s) = Open();
        var p0 = s.arrayOfSelectedPointsOnCloth[0].Position;
        h.Click("calkButton");
        Assert.False(s.calkButton.ActiveInHierarchy);
        Assert.True(s.indicator!.ActiveInHierarchy);
        Assert.Equal(0f, s.indicator.RotationZ, 3);
        Assert.Equal(p0.X + 0.7f, s.indicator.Position.X, 1);
        // The hint moves after it appears, so its height is awaited, while its sideways offset of
        // 0.7 can be checked straight away.
        h.Until(() => s.indicator.Position.Y > p0.Y - 0.28f, 0.5f, "the hint's move up to the point");
        Settle(h, s.calk, ChalkPlace);

        // The scissors hint looks at the front of the cut list, which is still empty without a
        // chalk round. One point is put in by hand and the method is called directly, since its
        // button is hidden at this stage.
        s.arrayOfSelectedPointsOnClothTemp.Add(s.arrayOfSelectedPointsOnCloth[2]);
        var p2 = s.arrayOfSelectedPointsOnCloth[2].Position;
        s.ComeScissorToFront();
        // Read before another frame runs, so this is the hint's starting place: a point at (1, 1)
        // puts it at (3.56, -1.32).
        Assert.Equal(new Vector3(p2.X + 2.56f, p2.Y - 2.32f, 0), s.indicator.Position);
        Settle(h, s.scissor, ScissorsPlace);
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 2)]
    [InlineData(2, 0, 0)]
    public void The_built_in_player_finishes_the_scene_for_each_garment(int kind, int shirt, int cut)
    {
        var h = CuttingFixture.Game(kind, shirt, cut, skirtFabric: 2, tieFabric: 4).Load(Cut);
        // Reaching the loading scene is the goal; the two log entries then show that both rounds
        // were really played, and SceneNumber that ironing comes next.
        Autoplay(h, () => h.SceneName == SceneTable.LoadingSceneName);
        Assert.Equal(2, h.Log.Count(l => l == "All points are filled/touched"));
        Assert.Equal(SceneTable.Ironing, LoadingScene.SceneNumber);
    }

    [Theory]
    [InlineData(0.5f, 0.12f)] // the handles
    [InlineData(0.5f, 0.45f)] // the middle, by the screw
    [InlineData(0.3f, 0.2f)] // a finger ring
    public void The_scissors_are_picked_up_anywhere_on_the_drawn_tool_and_still_cut_at_the_tips(float across, float up)
    {
        var (h, s) = Open();
        ChalkRound(h, s);
        // ChalkRound ends with the scissors held at its own grip, so they are put down first to
        // let the test choose where to press.
        h.Release();
        Assert.Null(s.SelectedItem);
        var drawn = s.scissor.GetChild(0).Require<SpriteRenderer>().Bounds;
        // Turns the fractions into a point on the drawn sprite, where 0 is the left or bottom edge
        // and 1 the right or top.
        var at = new Vector3(drawn.Min.X + drawn.Size.X * across, drawn.Min.Y + drawn.Size.Y * up, 0);
        // Guards the test itself: were the press inside the tips' collider, picking the tool up
        // there would say nothing about the rest of the drawing.
        Assert.False(s.scissor.Require<PolygonCollider2D>().Bounds.Contains(at), "the press is away from the tips");

        h.Press(new Vector2(at.X, at.Y));
        Assert.Same(s.scissor, s.SelectedItem);
        // the tips go round the points wherever the hand holds the tool
        var grip = s.scissor.Position - at;
        int points = s.arrayOfSelectedPointsOnClothTemp.Count;
        // Two moves are needed before the count can fall: the first contact only sends the point
        // to the back, and the second takes one out, so six points stay six and then become five.
        MoveTool(h, s.scissor, grip, s.arrayOfSelectedPointsOnClothTemp[0].Position);
        MoveTool(h, s.scissor, grip, s.arrayOfSelectedPointsOnClothTemp[0].Position);
        Assert.True(s.arrayOfSelectedPointsOnClothTemp.Count < points);
    }
}
