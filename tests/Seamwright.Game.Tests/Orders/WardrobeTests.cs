/*
 * Checks the picture names that Wardrobe builds from design, cut, fabric and piece numbers. A few
 * names are spelled out in full, then the names for each valid index are gathered in one list to
 * show that no two are the same. Indexes just outside a range must throw and name the parameter at
 * fault.
 */
using Seamwright.Game.Orders;

namespace Seamwright.Game.Tests.Orders;

public class WardrobeTests
{
    private static IEnumerable<int> Range(int count) => Enumerable.Range(0, count);

    [Fact]
    public void Names_follow_the_template_at_fabric_convention_and_no_two_views_share_one()
    {
        Assert.Equal("shirt1@fabric_0", Wardrobe.ShirtPicture(1));
        Assert.Equal("shirt2_collar@fabric_2", Wardrobe.ShirtCollar(2));
        Assert.Equal("skirt1@fabric_4", Wardrobe.SkirtPicture(1, 4));
        Assert.Equal("skirt2_piece3@fabric_0", Wardrobe.SkirtCutPiece(2, 0, 3));
        Assert.Equal("tie_center@fabric_5", Wardrobe.TieCutCenter(5));
        Assert.Equal("fabric_3", Wardrobe.FabricTile(3));

        var names = new List<string>();
        foreach (int d in Range(Wardrobe.ShirtDesigns))
        {
            names.AddRange([Wardrobe.ShirtPicture(d), Wardrobe.ShirtBody(d), Wardrobe.ShirtCollar(d), Wardrobe.ShirtButtons(d), Wardrobe.ShirtCutCenter(d)]);
            // Pieces are numbered from 1, while designs, cuts and fabrics start at 0; hence this
            // range differs from the loops around it.
            names.AddRange(Enumerable.Range(1, Wardrobe.CutPieces).Select(k => Wardrobe.ShirtCutPiece(d, k)));
            // A shirt has no fabric argument because its design decides the fabric: design 1 ends
            // in fabric_0 and design 2 in fabric_2.
            Assert.EndsWith("@" + Wardrobe.FabricTile(Wardrobe.ShirtFabric(d)), Wardrobe.ShirtPicture(d));
        }
        foreach (int f in Range(Wardrobe.Fabrics))
        {
            foreach (int c in Range(Wardrobe.SkirtCuts))
            {
                names.AddRange([Wardrobe.SkirtPicture(c, f), Wardrobe.SkirtBody(c, f), Wardrobe.SkirtBelt(c, f), Wardrobe.SkirtCutCenter(c, f)]);
                names.AddRange(Enumerable.Range(1, Wardrobe.CutPieces).Select(k => Wardrobe.SkirtCutPiece(c, f, k)));
            }
            names.AddRange([Wardrobe.TiePicture(f), Wardrobe.TieCutCenter(f), Wardrobe.Roll(f), Wardrobe.Sheet(f), Wardrobe.Swatch(f), Wardrobe.FabricTile(f)]);
            names.AddRange(Enumerable.Range(1, Wardrobe.CutPieces).Select(k => Wardrobe.TieCutPiece(f, k)));
        }
        // A repeated name would make the distinct count smaller, and two views would then share
        // one picture.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Equal(Wardrobe.Fabrics, Wardrobe.FabricNames.Distinct().Count());
    }

    /// <summary>
    /// The calls are wrapped in functions so that they throw inside the assertion and not while the
    /// test data is being built. The cases include the first value past an upper limit, such as
    /// piece CutPieces + 1, and values below the lower one, such as piece 0.
    /// </summary>
    public static TheoryData<string, Func<string>> OutOfRange() => new()
    {
        { "design", () => Wardrobe.ShirtPicture(Wardrobe.ShirtDesigns) },
        { "design", () => Wardrobe.ShirtCutPiece(-1, 1) },
        { "k", () => Wardrobe.ShirtCutPiece(0, 0) },
        { "k", () => Wardrobe.TieCutPiece(0, Wardrobe.CutPieces + 1) },
        { "cut", () => Wardrobe.SkirtBelt(Wardrobe.SkirtCuts, 0) },
        { "fabric", () => Wardrobe.SkirtPicture(0, Wardrobe.Fabrics) },
        { "fabric", () => Wardrobe.Swatch(-1) },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void An_index_outside_its_range_is_refused_rather_than_named(string parameter, Func<string> call) =>
        Assert.Equal(parameter, Assert.Throws<ArgumentOutOfRangeException>(() => call()).ParamName);
}
