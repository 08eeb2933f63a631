using System.Globalization;

namespace Seamwright.Game.Orders;

/// <summary>
/// The art name of every garment view, in the game's index conventions: shirt design, skirt cut 0 to 2, fabric index.
/// Each garment is a template filled with a fabric, named "template@fabric_f" by the art library. Cut pieces are
/// numbered 1 to 4 from the top left, clockwise: top left, top right, bottom right, bottom left.
/// </summary>
public static class Wardrobe
{
    public const int ShirtDesigns = 3;
    public const int SkirtCuts = 3;
    public const int Fabrics = 6;
    public const int CutPieces = 4;

    // a T-shirt in stars, a polo in stripes, a button-up in checks: shirts have no fabric choice, so each design
    // keeps one that sets it apart from the others
    private static readonly int[] ShirtFabrics = [3, 0, 2];

    /// <summary>What each fabric looks like, for logs and screen readers.</summary>
    public static readonly IReadOnlyList<string> FabricNames =
        ["blue stripes", "pink dots", "green checks", "yellow stars", "red hearts", "purple zigzags"];

    /// <summary>The fabric that shirt <paramref name="design"/> is always made in.</summary>
    public static int ShirtFabric(int design) => ShirtFabrics[Check(design, ShirtDesigns, nameof(design))];

    public static string ShirtPicture(int design) => Shirt(design, Whole);
    /// <summary>The shirt without its collar and buttons strip, as the stitching starts.</summary>
    public static string ShirtBody(int design) => Shirt(design, Body);
    public static string ShirtCollar(int design) => Shirt(design, Collar);
    public static string ShirtButtons(int design) => Shirt(design, Buttons);
    public static string ShirtCutCenter(int design) => Shirt(design, Center);
    public static string ShirtCutPiece(int design, int k) => Shirt(design, Piece(k));

    public static string SkirtPicture(int cut, int fabric) => Skirt(cut, Whole, fabric);
    /// <summary>The skirt without its belt, as the stitching starts.</summary>
    public static string SkirtBody(int cut, int fabric) => Skirt(cut, Body, fabric);
    public static string SkirtBelt(int cut, int fabric) => Skirt(cut, Belt, fabric);
    public static string SkirtCutCenter(int cut, int fabric) => Skirt(cut, Center, fabric);
    public static string SkirtCutPiece(int cut, int fabric, int k) => Skirt(cut, Piece(k), fabric);

    public static string TiePicture(int fabric) => Tie(Whole, fabric);
    public static string TieCutCenter(int fabric) => Tie(Center, fabric);
    public static string TieCutPiece(int fabric, int k) => Tie(Piece(k), fabric);

    /// <summary>A roll of the fabric, seen from the front.</summary>
    public static string Roll(int fabric) => s_cloth[0, Check(fabric, Fabrics, nameof(fabric))];
    /// <summary>An unrolled sheet of the fabric.</summary>
    public static string Sheet(int fabric) => s_cloth[1, Check(fabric, Fabrics, nameof(fabric))];
    /// <summary>The fabric as a button face with a stitched border.</summary>
    public static string Swatch(int fabric) => s_cloth[2, Check(fabric, Fabrics, nameof(fabric))];
    /// <summary>The plain, seamless tile of the fabric.</summary>
    public static string FabricTile(int fabric) => s_tiles[Check(fabric, Fabrics, nameof(fabric))];

    // Every name is made once, here: the workshop scenes ask for dozens each time they are built, once per garment.
    private const int Whole = 0, Body = 1, Collar = 2, Buttons = 3, Belt = 4, Center = 5, FirstPiece = 6;
    private static readonly string[] s_views = ["", "_body", "_collar", "_buttons", "_belt", "_center", "_piece1", "_piece2", "_piece3", "_piece4"];
    private static readonly string[] s_tiles = Enumerable.Range(0, Fabrics).Select(f => "fabric_" + f.ToString(CultureInfo.InvariantCulture)).ToArray();
    private static readonly string[,] s_shirts = Table(ShirtDesigns, s_views.Length, (d, v) => Made("shirt" + Digit(d) + s_views[v], ShirtFabrics[d]));
    private static readonly string[][,] s_skirts = Enumerable.Range(0, SkirtCuts)
        .Select(c => Table(s_views.Length, Fabrics, (v, f) => Made("skirt" + Digit(c) + s_views[v], f))).ToArray();
    private static readonly string[,] s_ties = Table(s_views.Length, Fabrics, (v, f) => Made("tie" + s_views[v], f));
    private static readonly string[,] s_cloth = Table(3, Fabrics, (k, f) => Made(k switch { 0 => "roll", 1 => "sheet", _ => "swatch" }, f));

    private static string[,] Table(int rows, int columns, Func<int, int, string> name)
    {
        var t = new string[rows, columns];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++) t[r, c] = name(r, c);
        return t;
    }

    private static string Digit(int i) => i.ToString(CultureInfo.InvariantCulture);

    private static string Made(string template, int fabric) => template + "@" + s_tiles[fabric];

    private static string Shirt(int design, int view) => s_shirts[Check(design, ShirtDesigns, nameof(design)), view];

    private static string Skirt(int cut, int view, int fabric) => s_skirts[Check(cut, SkirtCuts, nameof(cut))][view, Check(fabric, Fabrics, nameof(fabric))];

    private static string Tie(int view, int fabric) => s_ties[view, Check(fabric, Fabrics, nameof(fabric))];

    private static int Piece(int k)
    {
        if (k < 1 || k > CutPieces) throw new ArgumentOutOfRangeException(nameof(k), k, $"should be 1 to {CutPieces}");
        return FirstPiece + k - 1;
    }

    private static int Check(int value, int count, string name)
    {
        if ((uint)value >= (uint)count) throw new ArgumentOutOfRangeException(name, value, $"should be 0 to {count - 1}");
        return value;
    }
}
