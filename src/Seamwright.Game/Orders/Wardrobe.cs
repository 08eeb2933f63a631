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

    public static string ShirtPicture(int design) => Shirt(design, "");
    /// <summary>The shirt without its collar and buttons strip, as the stitching starts.</summary>
    public static string ShirtBody(int design) => Shirt(design, "_body");
    public static string ShirtCollar(int design) => Shirt(design, "_collar");
    public static string ShirtButtons(int design) => Shirt(design, "_buttons");
    public static string ShirtCutCenter(int design) => Shirt(design, "_center");
    public static string ShirtCutPiece(int design, int k) => Shirt(design, Piece(k));

    public static string SkirtPicture(int cut, int fabric) => Skirt(cut, "", fabric);
    /// <summary>The skirt without its belt, as the stitching starts.</summary>
    public static string SkirtBody(int cut, int fabric) => Skirt(cut, "_body", fabric);
    public static string SkirtBelt(int cut, int fabric) => Skirt(cut, "_belt", fabric);
    public static string SkirtCutCenter(int cut, int fabric) => Skirt(cut, "_center", fabric);
    public static string SkirtCutPiece(int cut, int fabric, int k) => Skirt(cut, Piece(k), fabric);

    public static string TiePicture(int fabric) => Made("tie", fabric);
    public static string TieCutCenter(int fabric) => Made("tie_center", fabric);
    public static string TieCutPiece(int fabric, int k) => Made("tie" + Piece(k), fabric);

    /// <summary>A roll of the fabric, seen from the front.</summary>
    public static string Roll(int fabric) => Made("roll", fabric);
    /// <summary>An unrolled sheet of the fabric.</summary>
    public static string Sheet(int fabric) => Made("sheet", fabric);
    /// <summary>The fabric as a button face with a stitched border.</summary>
    public static string Swatch(int fabric) => Made("swatch", fabric);
    /// <summary>The plain, seamless tile of the fabric.</summary>
    public static string FabricTile(int fabric) => "fabric_" + Check(fabric, Fabrics, nameof(fabric));

    private static string Shirt(int design, string view) => Made($"shirt{Check(design, ShirtDesigns, nameof(design))}{view}", ShirtFabric(design));

    private static string Skirt(int cut, string view, int fabric) => Made($"skirt{Check(cut, SkirtCuts, nameof(cut))}{view}", fabric);

    private static string Made(string template, int fabric) => template + "@" + FabricTile(fabric);

    private static string Piece(int k)
    {
        if (k < 1 || k > CutPieces) throw new ArgumentOutOfRangeException(nameof(k), k, $"should be 1 to {CutPieces}");
        return "_piece" + k;
    }

    private static int Check(int value, int count, string name)
    {
        if ((uint)value >= (uint)count) throw new ArgumentOutOfRangeException(name, value, $"should be 0 to {count - 1}");
        return value;
    }
}
