/*
 * Exercises the photo album and the scenes that show it against real files in a fresh temporary
 * folder. Folder writes the pictures, and Wall puts an album over them into a game harness, from
 * which each test loads a scene, clicks objects by name and reads the sprites, the log and the
 * disk. Previews are decoded on worker threads, so a test steps frames or waits on a condition
 * before looking at them. The PNG helpers exist to make one picture whose pixels are far larger
 * than its file.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Seamwright.Desktop.Host;
using Seamwright.Desktop.Photos;
using Seamwright.Engine;
using Seamwright.Engine.Services;
using Seamwright.Engine.Testing;
using Seamwright.Game;
using Seamwright.Game.Flow;
using SkiaSharp;

namespace Seamwright.Desktop.Tests.Photos;

/// <summary>The wall over a folder of the game's photos, with a non-picture and a 10000×10000 PNG among them.</summary>
[Collection("game statics")]
public class PhotoWallTests
{
    /// <summary>
    /// Both names follow the game's pattern, so the album lists them and fails only on the content.
    /// Their seconds, 04 and 03, place them between the second and third of Photos.
    /// </summary>
    private const string Big = "Seamwright 2026-03-01 10-00-04.png", NotAPicture = "Seamwright 2026-03-01 10-00-03.png";
    /// <summary>
    /// Kept newest first, because the tests use an index here as the expected order. The first two
    /// share a second, so only the "(2)" decides between them.
    /// </summary>
    private static readonly string[] Photos =
    [
        "Seamwright 2026-03-01 10-00-05 (2).png", "Seamwright 2026-03-01 10-00-05.png", "Seamwright 2026-02-28 09-00-00.png",
    ];

    /// <summary>Decodes with Skia and notes the thread of each call.</summary>
    private sealed class WatchedDecoder : IImageDecoder
    {
        private readonly SkiaImageDecoder _inner = new();
        /// <summary>
        /// Calls can arrive from several threads at once, hence the concurrent bag. It keeps
        /// duplicates, so its count is the number of decodes and not of distinct threads.
        /// </summary>
        public readonly System.Collections.Concurrent.ConcurrentBag<int> Threads = new();
        /// <summary>
        /// Goes through the overload below rather than straight to the inner decoder, so the call
        /// is noted exactly once.
        /// </summary>
        public DecodedImage? Decode(byte[] data, int maxSide) => Decode(data, maxSide, int.MaxValue, int.MaxValue);
        public DecodedImage? Decode(byte[] data, int maxSide, int fitWidth, int fitHeight)
        {
            Threads.Add(Environment.CurrentManagedThreadId);
            return _inner.Decode(data, maxSide, fitWidth, fitHeight);
        }
        public DecodedImage? Decode(Stream data, int length, int maxSide, int fitWidth, int fitHeight)
        {
            Threads.Add(Environment.CurrentManagedThreadId);
            return _inner.Decode(data, length, maxSide, fitWidth, fitHeight);
        }
    }

    /// <summary>
    /// Each call gets its own parent directory, so a test can place other files beside the photos
    /// folder without meeting another test's.
    /// </summary>
    private static string Folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"), "Seamwright");
        Directory.CreateDirectory(dir);
        SKColor[] colours = [SKColors.Tomato, SKColors.SkyBlue, SKColors.Gold];
        // Colours are taken by the same index as the names, so a name added to Photos needs a
        // colour too.
        for (int i = 0; i < Photos.Length; i++)
        {
            using var bitmap = new SKBitmap(1920, 1080);
            bitmap.Erase(colours[i]);
            using var png = bitmap.Encode(SKEncodedImageFormat.Png, 90);
            File.WriteAllBytes(Path.Combine(dir, Photos[i]), png.ToArray());
        }
        File.WriteAllText(Path.Combine(dir, NotAPicture), "not a picture at all");
        WriteHugePng(Path.Combine(dir, Big), 10000, 10000);
        File.WriteAllText(Path.Combine(dir, "holiday.png"), "not one of the game's");
        return dir;
    }

    // a real PNG of grey rows, written as it is compressed: 400 MB of pixels in a few hundred kilobytes of file
    private static void WriteHugePng(string path, int width, int height)
    {
        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The 13 bytes are width, height, bit depth, colour type, compression, filter and
        // interlace. The last three stay zero, meaning deflate, the standard filters and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        var deflated = new MemoryStream();
        // The compressor must be disposed before the bytes are taken, since that writes the last
        // block and the checksum. leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(deflated, CompressionLevel.Fastest, leaveOpen: true))
        {
            // One filter byte, then four bytes a pixel: 1 + 10000 * 4 = 40001 bytes. The same
            // zeroed row is written for every line, so the full picture is never held in memory.
            var row = new byte[1 + width * 4];
            for (int y = 0; y < height; y++) z.Write(row);
        }
        Chunk(file, "IDAT", deflated.ToArray());
        Chunk(file, "IEND", []);
    }

    /// <summary>
    /// Writes length, type, data and check. The length counts the data alone while the check covers
    /// type and data, so the empty IEND has length 0 but a check over four bytes.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        s.Write(crc);
    }

    // the PNG chunk check (CRC-32 of ISO 3309)
    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            // Works from the lowest bit up, one shift for each bit of the byte, with the
            // polynomial in its bit-reversed form to match.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }

    /// <summary>
    /// Takes the standard test services and swaps in an album over the given folder. The watched
    /// decoder goes to the album alone, so its count holds no decodes made through the services'
    /// own ImageDecoder.
    /// </summary>
    private static (GameHarness H, WatchedDecoder Decoder, PhotoAlbum Album) Wall(string folder, Seamwright.Game.Promo.ParentalGate? gate = null)
    {
        var t = RuntimeServices.ForTests();
        var decoder = new WatchedDecoder();
        var album = new PhotoAlbum(folder, t.Log, new PhotoPainter(null, null), decoder: decoder);
        var services = new RuntimeServices
        {
            Preferences = t.Preferences, Log = t.Log, Random = t.Random, Network = t.Network, UrlOpener = gate ?? t.UrlOpener, Application = t.Application,
            Analytics = t.Analytics, Advertising = t.Advertising, Audio = t.Audio, Assets = t.Assets, ImageDecoder = t.ImageDecoder, Photos = album,
        };
        var h = new GameHarness(services, GameSetup.RegisterScenes);
        h.Runtime.Resize(1920, 1080);
        // The gate has to be handed over as the link opener before the runtime exists, so it can
        // be attached only now.
        gate?.Attach(h.Runtime);
        return (h, decoder, album);
    }

    [Fact]
    public void The_newest_photos_hang_framed_and_a_non_picture_or_a_huge_one_leaves_an_empty_frame_and_one_line()
    {
        var (h, decoder, _) = Wall(Folder());
        h.Load(PhotoWallScene.SceneName).Frames(3);
        var wall = h.Get<PhotoWallScene>("PhotoWallScene");

        // newest first, by the time in the name and then its number; a file not named as the game names photos is not read
        Assert.Equal(new[] { Photos[0], Photos[1], Big, NotAPicture, Photos[2] }, wall.Shelf.Names);
        // The two unreadable files keep their places in the list and merely show nothing; they are
        // not dropped from it.
        Assert.Equal(new[] { true, true, false, false, true }, Enumerable.Range(0, 5).Select(wall.Shelf.Shows));
        Assert.All(wall.arrayOfPictures.Skip(5), p => Assert.Equal("photo_empty", p.Sprite!.Name));
        // a preview is small: never the whole photo
        var first = wall.arrayOfPictures[0].Sprite!.Texture;
        Assert.InRange(first.Width, 200, 400);
        Assert.Single(h.Log, l => l.StartsWith("The photo " + Big + " cannot be shown", StringComparison.Ordinal));
        Assert.Single(h.Log, l => l.StartsWith("The photo " + NotAPicture + " cannot be shown", StringComparison.Ordinal));
        // every decode ran on a worker thread, not the game's
        Assert.Equal(5, decoder.Threads.Count);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, decoder.Threads);
    }

    [Fact]
    public void A_tap_shows_a_photo_large_a_second_puts_it_back_and_an_empty_frame_does_nothing()
    {
        var (h, _, _) = Wall(Folder());
        h.Load(PhotoWallScene.SceneName).Frames(3);
        var wall = h.Get<PhotoWallScene>("PhotoWallScene");

        // Frame 2 holds the huge picture, which has no preview, so Shown stays at -1, its value
        // for nothing enlarged.
        h.Click("PhotoFrame2");
        Assert.Equal(-1, wall.Shown);
        h.Click("PhotoFrame1");
        // Gives the worker time to deliver the large picture before its width is compared. Shown
        // itself needs no wait, as the last click of this test shows.
        h.Seconds(0.5f);
        Assert.Equal(1, wall.Shown);
        Assert.True(wall.bigPhoto.ActiveSelf);
        // the large picture is made anew at the size it is shown at
        Assert.True(wall.bigPicture.Sprite!.Texture.Width > 2 * wall.arrayOfPictures[1].Sprite!.Texture.Width);
        h.Click("bigPhoto");
        Assert.Equal(-1, wall.Shown);
        Assert.False(wall.bigPhoto.ActiveSelf);
        h.Click("PhotoFrame0");
        Assert.Equal(0, wall.Shown);
    }

    [Fact]
    public void A_folder_that_is_not_a_folder_gives_empty_frames_and_one_line()
    {
        // The path names an ordinary file, so listing it as a directory fails.
        var file = Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "x");
        var (h, _, _) = Wall(file);
        h.Load(PhotoWallScene.SceneName).Frames(3);
        Assert.Single(h.Log, l => l.StartsWith("The photos folder could not be read", StringComparison.Ordinal));
        Assert.All(h.Get<PhotoWallScene>("PhotoWallScene").arrayOfPictures, p => Assert.Equal("photo_empty", p.Sprite!.Name));
    }

    [Fact]
    public void Only_the_games_own_photos_are_deleted_never_another_file_and_never_through_a_link()
    {
        var dir = Folder();
        // Sits one level above the photos, exactly where "../precious.png" leads from inside the
        // folder.
        var outside = Path.Combine(Path.GetDirectoryName(dir)!, "precious.png");
        File.WriteAllText(outside, "keep me");
        // The name fits the game's pattern, so a refusal has to come from its being a link and not
        // from its name.
        const string Link = "Seamwright 2026-03-02 10-00-00.png";
        File.CreateSymbolicLink(Path.Combine(dir, Link), outside);
        var (_, _, album) = Wall(dir);

        Assert.True(album.Delete(Photos[1]));
        Assert.False(File.Exists(Path.Combine(dir, Photos[1])));
        // In turn: a foreign name, a link, a path climbing out, a path that starts like a real
        // photo and then climbs, and an empty name.
        foreach (var name in new[] { "holiday.png", Link, "../precious.png", "Seamwright 2026-03-01 10-00-05.png/..", "" })
            Assert.False(album.Delete(name), name);
        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.True(File.Exists(Path.Combine(dir, "holiday.png")));
        // Reads the link itself and not what it points to, so this shows the link was left in
        // place too.
        Assert.NotNull(new FileInfo(Path.Combine(dir, Link)).LinkTarget);

        // a photos folder that is itself a link is not deleted from
        var linked = Path.Combine(Path.GetDirectoryName(dir)!, "linked");
        // Photos[0] is a real photo with a proper name and can be deleted by its direct path, so
        // only the linked folder can explain the refusal.
        Directory.CreateSymbolicLink(linked, dir);
        var (_, _, throughLink) = Wall(linked);
        Assert.False(throughLink.Delete(Photos[0]));
        Assert.True(File.Exists(Path.Combine(dir, Photos[0])));
    }

    [Fact]
    public void A_grown_up_deletes_a_photo_from_the_corner_after_the_question_and_a_confirmation_and_the_row_moves_up()
    {
        var dir = Folder();
        // the question stands in front of the corner as it does in the game
        var gate = new Seamwright.Game.Promo.ParentalGate(new RecordingUrlOpener());
        var (h, _, _) = Wall(dir, gate);
        h.Prefs.SetInt("PrivacyCheck", 1);
        h.Prefs.SetInt("ConsentSet", 1);
        h.Load("1.MainScene").Frames(2);

        h.Click("grownUpsButton");
        // Ordered from 0 to 9, so a word's index is its value.
        string[] words = Enumerable.Range(0, 10).Select(n => GrownUpTexts.Get("number." + n)).ToArray();
        // Solves one question a pass and goes on for as long as the gate stays open.
        while (gate.IsOpen)
        {
            // The numbers are the last word and the third from last, once the question mark is
            // trimmed off. Words for 3 and 8 give 11, typed as two presses of the 1 key.
            var w = gate.Question.TrimEnd('?').Split(' ');
            int answer = Array.IndexOf(words, w[^3]) + Array.IndexOf(words, w[^1]);
            foreach (char c in answer.ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                var key = gate.KeyRect(c - '0');
                h.PressScreen(new System.Numerics.Vector2(key.X + key.Width / 2, key.Y + key.Height / 2)).Release();
            }
        }
        h.Click("cornerPlay");
        var play = h.Get<PlayCorner>("playBox");
        // Photo 1 must have its preview by now, because its width is the measure for the large
        // picture below.
        h.Until(() => play.Shelf!.Shows(0) && play.Shelf.Shows(1), 5, "the previews");
        Assert.Equal(new[] { Photos[0], Photos[1], Big, NotAPicture, Photos[2] }, play.Shelf!.Names);
        // Each frame in the row has a child called Delete, so the full path is needed to say which
        // one is clicked.
        const string Row = "Canvas/grownUpsCorner/playBox/Panel/";

        // kept: the question goes and the photo stays
        h.Click(Row + "cornerPhoto1/Delete");
        Assert.True(h.Find("deletePhotoBox").ActiveSelf);
        // the question shows the photo made anew at its own size, not the row's small one stretched
        h.Until(() => play.deletePicture.Sprite!.Texture.Width > 2 * play.arrayOfPhotos[1].Sprite!.Texture.Width, 5, "the large picture");
        // The sprite carries the file name, which ties the question to the photo whose button was
        // clicked.
        Assert.Equal(Photos[1], play.deletePicture.Sprite!.Name);
        h.Click("keepPhoto");
        Assert.False(h.Find("deletePhotoBox").ActiveSelf);
        Assert.True(File.Exists(Path.Combine(dir, Photos[1])));

        h.Click(Row + "cornerPhoto1/Delete");
        h.Click("confirmDelete");
        Assert.False(File.Exists(Path.Combine(dir, Photos[1])));
        Assert.Single(h.Log, l => l == "Photo deleted from the grown-ups' corner: " + Photos[1]);
        Assert.False(h.Find("deletePhotoBox").ActiveSelf);
        // the next photo takes its place, and the frame after the last photo has no delete button
        Assert.Equal(new[] { Photos[0], Big, NotAPicture, Photos[2] }, play.Shelf.Names);
        // Five entries less one fill frames 0 to 3, which makes frame 4 the first empty one.
        Assert.False(h.Find(Row + "cornerPhoto4/Delete").ActiveSelf);
        Assert.True(File.Exists(Path.Combine(dir, Photos[0])) && File.Exists(Path.Combine(dir, Photos[2])));
    }
}
