using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Scenes;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Workshop;

/// <summary>
/// The cutting scene: one hidden garment object per shirt design, per skirt cut and the tie, lying on the cutting mat.
/// Each is its centre piece and four corner pieces, the chalk points at the outline that the centre's art marks, and the
/// dots between them; the tools wait off-screen to the right.
/// </summary>
public static class ClothCuttingSceneLayout
{
    public static readonly Vector3 GarmentAt = new(0.3f, -0.05f, 0);
    public const float ShirtScale = 1f, SkirtScale = 1.05f, TieScale = 0.95f;
    /// <summary>Dots are laid about this far apart along the outline, in the garment's own units.</summary>
    public const float DotSpacing = 0.5f;
    public static readonly Vector2 PieceSlide = new(1.6f, 0.8f);
    /// <summary>The points' colour before the chalk reaches them: sky blue, or orange on the blue striped fabric.</summary>
    public static Color PointWaiting(int fabric) => fabric == 0 ? Palette.Tangerine : Palette.Sky;

    public static void Build(SceneContext context) => Create(context);

    /// <summary>Builds the scene and hands back its behaviour, before it wakes.</summary>
    public static ClothCuttingScene Create(SceneContext context)
    {
        var b = new SceneBuilder(context);
        // a little closer than the shop rooms, so the cloth, its dots and the tools are big for small hands
        ShopRoom.Open(b, SceneTable.ItemSelection, "cut_table", CuttingTools.CameraSize, CuttingTools.TallFocus);

        var scene = b.Empty("ClothCuttingScene").AddComponent<ClothCuttingScene>();
        for (int d = 0; d < Wardrobe.ShirtDesigns; d++)
            scene.arrayOfShirts.Add(Garment(b, IndexedNames.Of("Shirt", d), Wardrobe.ShirtCutCenter(d), k => Wardrobe.ShirtCutPiece(d, k), ShirtScale, PointWaiting(Wardrobe.ShirtFabric(d))));
        for (int c = 0; c < Wardrobe.SkirtCuts; c++)
            scene.arrayOfSkirts.Add(Garment(b, IndexedNames.Of("Skirt", c), Wardrobe.SkirtCutCenter(c, 0), k => Wardrobe.SkirtCutPiece(c, 0, k), SkirtScale, PointWaiting(TailorShopDemandScene.selectedSkirtTexture)));
        scene.arrayOfTies.Add(Garment(b, "Tie", Wardrobe.TieCutCenter(0), k => Wardrobe.TieCutPiece(0, k), TieScale, PointWaiting(TailorShopDemandScene.selectedTieTexture)));

        var skirtLists = new[]
        {
            new[] { scene.arrayOfSkirt1CenterTexture, scene.arrayOfSkirt1Piece1Texture, scene.arrayOfSkirt1Piece2Texture, scene.arrayOfSkirt1Piece3Texture, scene.arrayOfSkirt1Piece4Texture },
            new[] { scene.arrayOfSkirt2CenterTexture, scene.arrayOfSkirt2Piece1Texture, scene.arrayOfSkirt2Piece2Texture, scene.arrayOfSkirt2Piece3Texture, scene.arrayOfSkirt2Piece4Texture },
            new[] { scene.arrayOfSkirt3CenterTexture, scene.arrayOfSkirt3Piece1Texture, scene.arrayOfSkirt3Piece2Texture, scene.arrayOfSkirt3Piece3Texture, scene.arrayOfSkirt3Piece4Texture },
        };
        var tieLists = new[] { scene.arrayOfTieCenterTexture, scene.arrayOfTiePiece1Texture, scene.arrayOfTiePiece2Texture, scene.arrayOfTiePiece3Texture, scene.arrayOfTiePiece4Texture };
        for (int f = 0; f < Wardrobe.Fabrics; f++)
        {
            for (int c = 0; c < Wardrobe.SkirtCuts; c++)
            {
                skirtLists[c][0].Add(b.Art(Wardrobe.SkirtCutCenter(c, f)));
                for (int k = 1; k <= Wardrobe.CutPieces; k++) skirtLists[c][k].Add(b.Art(Wardrobe.SkirtCutPiece(c, f, k)));
            }
            tieLists[0].Add(b.Art(Wardrobe.TieCutCenter(f)));
            for (int k = 1; k <= Wardrobe.CutPieces; k++) tieLists[k].Add(b.Art(Wardrobe.TieCutPiece(f, k)));
        }

        scene.calk = CuttingTools.Chalk(b, CuttingTools.ChalkWaiting);
        scene.scissor = CuttingTools.Scissors(b, CuttingTools.ScissorsWaiting);
        scene.indicator = CuttingTools.Indicator(b);
        scene.fireworkPS = CuttingTools.Firework(b);
        (scene.calkound, scene.scissorSound) = CuttingTools.Loops(b);

        var canvas = b.Canvas();
        CustomerTimerLayout.Build(b, canvas);
        HintBubbleLayout.Build(b, canvas);
        scene.calkButton = CuttingTools.Button(b, canvas, "calkButton", "button_round_orange", "tool_chalk", new Vector2(770, 120), scene.ComeCalkToFront, true);
        scene.scissorButton = CuttingTools.Button(b, canvas, "scissorButton", "button_round_blue", "tool_scissors", new Vector2(770, 120), scene.ComeScissorToFront, false);
        scene.nextButton = SceneFurniture.NextButton(b, canvas, SceneTable.Ironing, false, new Vector2(720, -430)).Owner;
        return scene;
    }

    /// <summary>
    /// A garment object: child 0 the centre, 1 to 4 the corner pieces (top left, then clockwise), "Points" with the chalk
    /// points, and "Dots" with the outline's dots, hidden until chalked.
    /// </summary>
    public static SceneObject Garment(SceneBuilder b, string name, string centerArt, Func<int, string> pieceArt, float scale, Color pointColour)
    {
        var garment = b.Empty(name, null, GarmentAt);
        garment.LocalScale = new Vector3(scale, scale, 1);
        var center = b.Sprite("Center", centerArt, Vector3.Zero, 7, garment);
        for (int k = 1; k <= Wardrobe.CutPieces; k++) b.Sprite(IndexedNames.Of("Piece", k), pieceArt(k), Vector3.Zero, 8, garment);

        var outline = OutlineOf(center.Require<SpriteRenderer>().Sprite!);
        var pointsHolder = b.Empty("Points", garment);
        var dotsHolder = b.Empty("Dots", garment);
        var points = new List<SceneObject>();
        for (int i = 0; i < outline.Count; i++)
        {
            var p = b.Sprite(IndexedNames.Of("Point", i), "cut_point", new Vector3(outline[i], 0), 22, pointsHolder, 0.6f);
            p.Require<SpriteRenderer>().Color = pointColour;
            var data = p.AddComponent<DotData>();
            // a point holds the dots that lead to it from the point before, so the outline grows behind the chalk
            var from = outline[(i + outline.Count - 1) % outline.Count];
            var to = outline[i];
            int n = Math.Max(1, (int)(Vector2.Distance(from, to) / DotSpacing));
            for (int j = 1; j <= n; j++)
            {
                var at = Vector2.Lerp(from, to, j / (n + 1f));
                var dot = b.Sprite(IndexedNames.Of("Dot", i, j), "cut_dot", new Vector3(at, 0), 20, dotsHolder, 0.55f).Require<SpriteRenderer>();
                dot.Color = Color.Clear;
                data.arrayOfInvisiblePoints.Add(dot);
            }
            points.Add(p);
        }
        AssignPieces(garment, outline, points);
        garment.SetActive(false);
        return garment;
    }

    /// <summary>
    /// Each corner piece comes off at the point that closes its side of the cut: the top left one when the scissors get
    /// back to the first point, the others at the right-most, lowest and left-most points, in the order the cut meets them.
    /// </summary>
    private static void AssignPieces(SceneObject garment, IReadOnlyList<Vector2> outline, List<SceneObject> points)
    {
        if (outline.Count == 0) return;
        int right = 0, low = 0, left = 0;
        for (int i = 1; i < outline.Count; i++)
        {
            if (outline[i].X > outline[right].X) right = i;
            if (outline[i].Y < outline[low].Y) low = i;
            if (outline[i].X < outline[left].X) left = i;
        }
        var taken = new HashSet<int>();
        int[] at = { 0, right, low, left };
        Vector2[] corner = { new(-1, 1), new(1, 1), new(1, -1), new(-1, -1) };
        for (int k = 0; k < Wardrobe.CutPieces; k++)
        {
            if (!taken.Add(at[k])) continue;
            var data = points[at[k]].Require<DotData>();
            data.pieceToDisAttach = garment.GetChild(k + 1);
            data.pieceToDisAttachPosition = new Vector3(corner[k] * PieceSlide, 0);
        }
    }

    /// <summary>The chalk points of a centre sprite in its object's units; a plain oval round it when its art marks none.</summary>
    public static IReadOnlyList<Vector2> OutlineOf(Sprite center)
    {
        var size = center.WorldSize;
        var pivot = center.Pivot * size;
        var marked = center.Texture.Outline;
        if (marked.Count >= 3) return marked.Select(p => p / Sprite.PixelsPerUnit - pivot).ToList();

        const int count = 10;
        var mid = size / 2 - pivot;
        var list = new List<Vector2>();
        for (int i = 0; i < count; i++)
        {
            // from the top left, clockwise
            float a = MathF.PI * 0.75f - i * MathF.Tau / count;
            list.Add(mid + new Vector2(MathF.Cos(a) * size.X * 0.38f, MathF.Sin(a) * size.Y * 0.4f));
        }
        return list;
    }
}
