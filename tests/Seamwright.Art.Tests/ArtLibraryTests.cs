/*
 * Checks how a folder of SVG files becomes named textures, and where that folder is looked for.
 * The loading tests write small files through an SvgFiles, call ArtLibrary.Load on its root and
 * then ask for textures by name or expect an InvalidDataException that tells which file is at
 * fault. One test goes over the game's own art instead and holds SvgHeader.Read against the
 * framework's XML reader. The last three build folder trees and pass AssetPaths.FindAssetsRoot a
 * program folder and a working directory. The tests share no state, so they can run in any order.
 */
using System.Numerics;
using Seamwright.Art;
using Seamwright.Engine.Testing;

namespace Seamwright.Art.Tests;

public class ArtLibraryTests
{
    /// <summary>
    /// Width and height win over the viewBox (200 by 100, not 400 by 200), and the viewBox is used
    /// when they are missing. A px suffix is accepted, 30.4 becomes 30, and a missing pivot means
    /// the middle. The pivot's numbers may be parted by a space, a comma or a tab. Character
    /// references must be resolved before parsing: 1&amp;#48; reads as 10 and &amp;#9; as a tab.
    /// </summary>
    [Theory]
    [InlineData("""width="200" height="100" viewBox="0 0 400 200" """, 200, 100, 0.5f, 0.5f)]
    [InlineData("""viewBox="0 0 64 48" """, 64, 48, 0.5f, 0.5f)]
    [InlineData("""width="120px" height="30.4" """, 120, 30, 0.5f, 0.5f)]
    [InlineData("""width="10" height="20" data-pivot="0.5 0" """, 10, 20, 0.5f, 0f)]
    [InlineData("""width="10" height="20" data-pivot="0.25,0.75" """, 10, 20, 0.25f, 0.75f)]
    [InlineData("""width='1&#48;' height="2&#x30;" data-pivot="0.5&#9;1" """, 10, 20, 0.5f, 1f)]
    [InlineData("""width="10" height="20" data-pivot="0.5 1" data-note="a &lt;b&gt; &amp; &quot;c&quot;" """, 10, 20, 0.5f, 1f)]
    public void The_root_gives_size_and_pivot(string attributes, int width, int height, float px, float py)
    {
        using var files = new SvgFiles();
        // The XML declaration, the document type with its own bracketed part and the comment all
        // stand before the root, so the header reader has to get past each of them to find the
        // attributes.
        files.Write("a.svg", $"""<?xml version="1.0"?><!DOCTYPE svg [ <!ELEMENT svg ANY> ]><!-- art --><svg xmlns="http://www.w3.org/2000/svg" {attributes}><rect width="1" height="1"/></svg>""");

        var t = ArtLibrary.Load(files.Root).FindTexture("a")!;

        Assert.Equal((width, height), (t.Width, t.Height));
        Assert.Equal(new Vector2(px, py), t.DefaultPivot);
        // Loading takes the size and pivot from the root without drawing, so there are no pixels
        // yet.
        Assert.Null(t.Pixels);
    }

    /// <summary>
    /// The first four are well-formed XML with an unusable root: no size at all, a percentage, a
    /// pivot of one number, a root that is not svg. The rest break XML itself: a cut-off tag, a
    /// repeated attribute, mismatched quotes, text before the root, an undefined entity.
    /// </summary>
    [Theory]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg"/>""", "width and height")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="50%" height="10"/>""", "width=\"50%\"")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="5" height="5" data-pivot="0.5"/>""", "data-pivot")]
    [InlineData("""<html/>""", "<svg>")]
    [InlineData("""<svg width="5" """, "XML")]
    [InlineData("""<svg width="5" width="5" height="5"/>""", "XML")]
    [InlineData("""<svg width="5" height='5"/>""", "XML")]
    [InlineData("""text <svg width="5" height="5"/>""", "XML")]
    [InlineData("""<svg width="5" height="5&bogus;"/>""", "XML")]
    public void An_unusable_root_is_reported_with_its_file(string content, string expected)
    {
        using var files = new SvgFiles();
        // The file lies in a subfolder, so the message must name a file found below the root.
        files.Write("sub/bad.svg", content);

        var e = Assert.Throws<InvalidDataException>(() => ArtLibrary.Load(files.Root));

        Assert.Contains("bad.svg", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData("utf-8")]
    [InlineData("utf-16")]
    [InlineData("utf-16BE")]
    public void The_root_is_read_in_any_encoding_xml_allows(string encoding)
    {
        using var files = new SvgFiles();
        var e = System.Text.Encoding.GetEncoding(encoding);
        string path = files.Write("a.svg", "");
        // WriteAllText puts the encoding's byte order mark first, so the reader meets the mark,
        // then a declaration that agrees with it.
        File.WriteAllText(path, $"""<?xml version="1.0" encoding="{encoding}"?><svg xmlns="http://www.w3.org/2000/svg" width="12" height="34" data-pivot="0.25 1"/>""", e);

        var t = ArtLibrary.Load(files.Root).FindTexture("a")!;

        Assert.Equal((12, 34, new Vector2(0.25f, 1)), (t.Width, t.Height, t.DefaultPivot));
    }

    [Fact]
    public void A_root_too_long_for_the_first_bytes_read_is_read_whole()
    {
        using var files = new SvgFiles();
        // 2000 one-digit numbers and the spaces between them make an attribute of 3999 characters.
        // They pair up into 1000 points, and the last pair, from i = 1998 and 1999, is (8, 9); a
        // root cut short would lose it.
        var outline = string.Join(" ", Enumerable.Range(0, 2000).Select(i => (i % 10).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        files.Write("cut.svg", $"""<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10" data-outline="{outline}"/>""");

        var art = ArtLibrary.Load(files.Root);

        var o = art.Outline(art.FindTexture("cut")!)!;
        Assert.Equal(1000, o.Count);
        Assert.Equal(new Vector2(8, 9), o[^1]);
    }

    [Fact]
    public void Every_file_of_the_game_has_the_root_an_xml_reader_finds()
    {
        string artFolder = Path.Combine(AssetPaths.FindAssetsRoot() ?? throw new InvalidOperationException("no assets folder"), "art");
        // The document type is skipped and nothing outside the file is fetched, so the comparison
        // needs no network.
        var settings = new System.Xml.XmlReaderSettings { DtdProcessing = System.Xml.DtdProcessing.Ignore, XmlResolver = null };
        foreach (var file in Directory.EnumerateFiles(artFolder, "*.svg", SearchOption.AllDirectories))
        {
            using var reader = System.Xml.XmlReader.Create(file, settings);
            reader.MoveToContent();
            // Both sides end in the same kind of header, so a difference points to how the root's
            // attributes were found. GetAttribute gives null for a missing one.
            var expected = SvgHeader.FromRoot(file, reader.GetAttribute("width"), reader.GetAttribute("height"), reader.GetAttribute("viewBox"),
                reader.GetAttribute("data-pivot"), reader.GetAttribute("data-fabric"), reader.GetAttribute("data-fabric-scale"), reader.GetAttribute("data-outline"));

            var header = SvgHeader.Read(file);

            Assert.Equal((expected.Width, expected.Height, expected.Pivot, expected.TakesFabric, expected.FabricScale),
                (header.Width, header.Height, header.Pivot, header.TakesFabric, header.FabricScale));
            // Compared outside the tuple because Assert.Equal goes through a sequence point by
            // point, while a tuple would use the list's own Equals.
            Assert.Equal(expected.Outline, header.Outline);
        }
    }

    [Fact]
    public void Names_are_file_stems_from_every_folder_sorted_with_their_paths()
    {
        using var files = new SvgFiles();
        string star = files.Write("shop/deco/star.svg", SvgFiles.Rect(10, 10));
        files.Write("app/icon.svg", SvgFiles.Rect(10, 10));
        files.Write("Bag.svg", SvgFiles.Rect(10, 10));
        files.Write("notes.txt", "not art");

        var art = ArtLibrary.Load(files.Root);

        Assert.Equal(["Bag", "icon", "star"], art.TextureNames);
        Assert.Equal(star, art.FilePath(art.FindTexture("star")!));
        Assert.Null(art.FindTexture("notes"));
        // Sharing a name and size with a loaded texture is not enough: one that the library did
        // not make has no path.
        Assert.Null(art.FilePath(new Seamwright.Engine.Rendering.Texture("star", 10, 10, Vector2.Zero)));
    }

    [Fact]
    public void The_same_name_in_two_folders_stops_the_start()
    {
        using var files = new SvgFiles();
        files.Write("shop/button.svg", SvgFiles.Rect(10, 10));
        files.Write("menu/button.svg", SvgFiles.Rect(10, 10));

        var e = Assert.Throws<InvalidDataException>(() => ArtLibrary.Load(files.Root));

        Assert.Contains("\"button\"", e.Message);
        // Both paths must be in the message, so that whoever reads it knows which two files clash.
        Assert.Contains(Path.Combine("shop", "button.svg"), e.Message);
        Assert.Contains(Path.Combine("menu", "button.svg"), e.Message);
    }

    [Fact]
    public void The_assets_folder_beside_the_program_wins_over_one_found_above_the_working_directory()
    {
        using var files = new SvgFiles();
        string program = Path.Combine(files.Root, "bin");
        string tree = Path.Combine(files.Root, "repo");
        string deep = Path.Combine(tree, "src", "Game");
        Directory.CreateDirectory(deep);
        Directory.CreateDirectory(Path.Combine(tree, "assets", "art"));
        Directory.CreateDirectory(program);

        // The program folder has no assets yet, so the search climbs from repo/src/Game to repo,
        // which has assets/art.
        Assert.Equal(Path.Combine(tree, "assets"), AssetPaths.FindAssetsRoot(program, deep));

        Directory.CreateDirectory(Path.Combine(program, "assets", "art"));
        Assert.Equal(Path.Combine(program, "assets"), AssetPaths.FindAssetsRoot(program, deep));
    }

    [Fact]
    public void In_a_macOS_bundle_the_assets_are_found_in_Resources_beside_MacOS()
    {
        using var files = new SvgFiles();
        string contents = Path.Combine(files.Root, "Seamwright.app", "Contents");
        string program = Path.Combine(contents, "MacOS");
        Directory.CreateDirectory(program);
        // Resources is a sibling of the program folder, so looking below MacOS alone would miss
        // it. The working directory passed in has no assets folder of its own, which leaves the
        // bundle as the answer.
        Directory.CreateDirectory(Path.Combine(contents, "Resources", "assets", "art"));
        // started from the Finder, the working directory is the root of the disk
        Assert.Equal(Path.Combine(contents, "Resources", "assets"), AssetPaths.FindAssetsRoot(program + Path.DirectorySeparatorChar, files.Root));
    }

    [Fact]
    public void No_assets_folder_anywhere_gives_null()
    {
        using var files = new SvgFiles();
        // An assets folder without art (fonts only) does not count.
        Directory.CreateDirectory(Path.Combine(files.Root, "assets", "fonts"));
        // The search also climbs above the working directory, so this holds as long as no parent
        // of the test's folder contains assets/art.
        Assert.Null(AssetPaths.FindAssetsRoot(files.Root, files.Root));
    }
}
