/*
 * Tests the folder of drawn pictures kept between runs: what a raster is stored under, how damaged
 * files and foreign objects are handled, how the size bound is kept and where the folder lives. A
 * test usually takes sources from Sources, writes made-up pixels with Write and looks them up with
 * TryRead, often through a second RasterCache on the same folder to stand for the next run. The
 * pixels need not match the art, because the cache stores what it is given. File and FIFO tests
 * work on the real file system, and those for Linux return early elsewhere.
 */
using System.Runtime.InteropServices;
using Seamwright.Art;
using Seamwright.Engine.Testing;

namespace Seamwright.Art.Tests;

public sealed partial class RasterCacheTests : IDisposable
{
    private readonly SvgFiles _files = new();
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with an empty cache
    /// folder and Dispose removes it again.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("seamwright-cache-").FullName;

    public void Dispose()
    {
        _files.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Gives one plain picture and one garment in two fabrics. Red and blue share the template file
    /// and differ in the tile alone, which shows whether the fabric is part of the key.
    /// </summary>
    private (ArtSource Plain, ArtSource Red, ArtSource Blue) Sources()
    {
        _files.Write("art/square.svg", SvgFiles.Rect(8, 8));
        _files.Write("art/cloth.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="8" height="8" data-fabric="true"><rect width="8" height="8" fill="url(#fabric)"/></svg>""");
        _files.Write("art/fabrics/red.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="4" height="4"><rect width="4" height="4" fill="#ff0000"/></svg>""");
        _files.Write("art/fabrics/blue.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="4" height="4"><rect width="4" height="4" fill="#0000ff"/></svg>""");
        var art = ArtLibrary.Load(Path.Combine(_files.Root, "art"));
        return (art.Source(art.FindTexture("square")!)!, art.Source(art.FindTexture("cloth@red")!)!, art.Source(art.FindTexture("cloth@blue")!)!);
    }

    /// <summary>
    /// Builds the complete mip chain of a picture in which all bytes have one value, as the cache
    /// stores all levels together and not just the largest.
    /// </summary>
    private static MipPixels Pixels(int w, int h, byte fill)
    {
        var levels = MipChain.LevelCount(w, h);
        var data = MipChain.Build(new RgbaImage(w, h, Enumerable.Repeat(fill, w * h * 4).ToArray()), out _);
        return new MipPixels(w, h, levels, data);
    }

    [Fact]
    public void A_raster_comes_back_only_for_the_same_art_fabric_size_and_scale()
    {
        var (plain, red, blue) = Sources();
        var cache = new RasterCache(_folder);
        var kept = Pixels(10, 10, 7);
        cache.Write(red, 8, 8, 1.25f, 1, kept);

        var back = cache.TryRead(red, 8, 8, 1.25f, 1);
        Assert.NotNull(back);
        Assert.Equal((kept.Width, kept.Height, kept.Levels), (back.Width, back.Height, back.Levels));
        Assert.Equal(kept.Bytes.ToArray(), back.Bytes.ToArray());
        // The hit is counted on the instance that answered.
        Assert.Equal(1, cache.Hits);
        // a fresh cache over the same folder (the next run) finds it too
        Assert.NotNull(new RasterCache(_folder).TryRead(red, 8, 8, 1.25f, 1));

        // Each of these lookups changes one thing against the stored raster: the fabric, the
        // picture, the scale, the height and the last argument. All must miss, or a wrong picture
        // would be shown.
        Assert.Null(cache.TryRead(blue, 8, 8, 1.25f, 1));
        Assert.Null(cache.TryRead(plain, 8, 8, 1.25f, 1));
        Assert.Null(cache.TryRead(red, 8, 8, 1.5f, 1));
        Assert.Null(cache.TryRead(red, 8, 9, 1.25f, 1));
        Assert.Null(cache.TryRead(red, 8, 8, 1.25f, 0));
        // no temporary file is left behind
        Assert.Single(Directory.GetFiles(_folder));
    }

    [Fact]
    public void Changing_the_picture_file_changes_what_it_is_kept_under()
    {
        var (plain, _, _) = Sources();
        new RasterCache(_folder).Write(plain, 8, 8, 1f, 1, Pixels(10, 10, 1));
        // The path and size stay the same and just the drawing changes, so a key made from those
        // alone would still find the old raster.
        File.WriteAllText(plain.Path, SvgFiles.Rect(8, 8, "opacity=\"0.5\""));
        Assert.Null(new RasterCache(_folder).TryRead(plain, 8, 8, 1f, 1));
    }

    [Fact]
    public void A_raster_drawn_by_other_drawing_code_is_not_found()
    {
        // an update that changes how pictures are drawn must not show last version's rasters
        var (plain, _, _) = Sources();
        new RasterCache(_folder, drawingVersion: "old reader").Write(plain, 8, 8, 1f, 1, Pixels(10, 10, 1));
        Assert.NotNull(new RasterCache(_folder, drawingVersion: "old reader").TryRead(plain, 8, 8, 1f, 1));
        Assert.Null(new RasterCache(_folder, drawingVersion: "new reader").TryRead(plain, 8, 8, 1f, 1));
        // Without a version given, the cache uses that of the running build, which matches neither
        // string above.
        Assert.Null(new RasterCache(_folder).TryRead(plain, 8, 8, 1f, 1));
        // and the build's own version follows the drawing code itself, not a hand-kept string
        string module = typeof(RasterCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");
        // The module version id belongs to the compiled assembly, so a changed build of the
        // drawing code gets other keys without anyone having to remember to raise a number.
        Assert.Contains(module, RasterCache.ThisDrawingVersion);
    }

    public static TheoryData<string> Damages() => new() { "truncated", "flipped byte", "empty", "other version" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_entry_is_ignored_dropped_and_written_again(string damage)
    {
        var (plain, _, _) = Sources();
        var cache = new RasterCache(_folder);
        cache.Write(plain, 8, 8, 1f, 1, Pixels(10, 10, 3));
        // Single also makes sure that the write left exactly one file, the one to be damaged.
        string file = Assert.Single(Directory.GetFiles(_folder));
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "truncated": bytes = bytes[..(bytes.Length / 2)]; break;
            // The length stays right here, so a check of the size alone would not notice; the
            // content has to be verified as well.
            case "flipped byte": bytes[^5] ^= 0x40; break;
            case "empty": bytes = []; break;
            case "other version": bytes[3] ^= 0x01; break;
        }
        File.WriteAllBytes(file, bytes);

        Assert.Null(cache.TryRead(plain, 8, 8, 1f, 1));
        // The bad file is deleted on reading, so it does not cost a failed read each time and its
        // place is free for the new write.
        Assert.False(File.Exists(file));
        cache.Write(plain, 8, 8, 1f, 1, Pixels(10, 10, 3));
        Assert.NotNull(cache.TryRead(plain, 8, 8, 1f, 1));
    }

    [Fact]
    public void Past_its_bound_the_least_recently_used_rasters_go_first()
    {
        var (plain, red, blue) = Sources();
        var one = Pixels(32, 32, 1);
        // The size an entry is expected to take on disk: its pixel bytes and 28 more. If the file
        // format grows, this number must follow, or the bound below no longer holds exactly three.
        long entry = 28 + one.Length;
        var cache = new RasterCache(_folder, maxBytes: entry * 3);
        cache.Write(plain, 8, 8, 1f, 1, one);
        cache.Write(red, 8, 8, 1f, 1, one);
        cache.Write(blue, 8, 8, 1f, 1, one);
        // oldest first on disk: plain, red, blue; then reading plain makes it the most recent
        var files = Directory.GetFiles(_folder);
        // The ages are set by hand, an hour apart, because three quick writes could get the same
        // time and leave the order open.
        var age = DateTime.UtcNow.AddHours(-3);
        foreach (var (source, hours) in new[] { (plain, 0), (red, 1), (blue, 2) })
            File.SetLastWriteTimeUtc(cache.PathFor(source, 8, 8, 1f, 1), age.AddHours(hours));
        Assert.Equal(3, files.Length);
        // A successful read must renew the file's time. Plain was the oldest at three hours; after
        // this red is, at two.
        Assert.NotNull(cache.TryRead(plain, 8, 8, 1f, 1));

        // A fourth entry goes past the bound of three, so one has to go, and that is red.
        cache.Write(plain, 8, 8, 2f, 1, one);

        Assert.NotNull(cache.TryRead(plain, 8, 8, 1f, 1));
        Assert.Null(cache.TryRead(red, 8, 8, 1f, 1));
        Assert.NotNull(cache.TryRead(plain, 8, 8, 2f, 1));
        Assert.True(Directory.GetFiles(_folder).Sum(f => new FileInfo(f).Length) <= entry * 3);
    }

    [Fact]
    public void An_unwritable_folder_only_means_no_cache()
    {
        var (plain, _, _) = Sources();
        // An ordinary file stands where the parent folder should be, so creating the cache folder
        // fails whatever rights the user has.
        string blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "not a folder");
        var messages = new List<string>();
        var cache = new RasterCache(Path.Combine(blocker, "cache"), diagnostic: messages.Add);
        cache.Write(plain, 8, 8, 1f, 1, Pixels(4, 4, 1));
        cache.Write(plain, 8, 8, 2f, 1, Pixels(4, 4, 1));
        Assert.Null(cache.TryRead(plain, 8, 8, 1f, 1));
        // Two writes and a read go wrong, yet the problem is reported once, so a long session does
        // not repeat it for every picture.
        Assert.Single(messages);
    }

    public static TheoryData<string> Strangers() => new() { "fifo", "link to a fifo", "link to /dev/zero", "link to a raster", "folder" };

    // Whatever the game did not put where a raster goes is neither waited on, read, written through nor removed.
    [Theory]
    [MemberData(nameof(Strangers))]
    public async Task Something_else_at_a_rasters_place_is_a_miss_and_is_left_as_it_is(string stranger)
    {
        // mkfifo and /dev/zero are needed here; on other systems the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        var (plain, red, blue) = Sources();
        var one = Pixels(16, 16, 9);
        // room for one raster and a little: the second write trims
        var cache = new RasterCache(_folder, maxBytes: (28 + one.Length) * 3 / 2);
        // PathFor tells where the raster would go before anything is written, so the stranger can
        // be put there first.
        string path = cache.PathFor(plain, 8, 8, 1f, 1);
        string outside = Directory.CreateTempSubdirectory("seamwright-outside-").FullName;
        try
        {
            string target = Path.Combine(outside, "target");
            switch (stranger)
            {
                case "fifo": MakeFifo(path); break;
                case "link to a fifo": MakeFifo(target); File.CreateSymbolicLink(path, target); break;
                case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
                case "link to a raster":
                    // The target is a valid raster for this very key. Followed, the link would
                    // give a hit, so the null expected below shows that links are not followed.
                    new RasterCache(outside).Write(plain, 8, 8, 1f, 1, one);
                    File.Move(Directory.GetFiles(outside).Single(), target);
                    File.CreateSymbolicLink(path, target);
                    break;
                case "folder": Directory.CreateDirectory(path); break;
            }
            var kind = PlainFile.KindOf(path, followLinks: false);
            // Filled for the link to a raster alone. The other targets are missing or a FIFO, and
            // reading a FIFO without a writer would block the test itself.
            var before = PlainFile.KindOf(target, followLinks: false) == EntryKind.Regular ? File.ReadAllBytes(target) : null;

            // on a worker of its own, so that a read that waits fails the test instead of hanging it
            var read = Task.Run(() => cache.TryRead(plain, 8, 8, 1f, 1));
            // WhenAny returns whichever task ends first, so a read stuck on a FIFO or on endless
            // zeros fails after ten seconds.
            Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))) == read, "the read waited on what is there");
            Assert.Null(await read);
            // The place is taken, so this write must give up without replacing the stranger or
            // writing through the link.
            cache.Write(plain, 8, 8, 1f, 1, one);
            // past the bound: the trim passes it by too
            cache.Write(red, 8, 8, 1f, 1, one);
            // The bound is one and a half entries, so red and blue together exceed it and the
            // older one goes. Blue must still be readable afterwards, which shows that the
            // stranger does not stop the cache from working.
            cache.Write(blue, 8, 8, 1f, 1, one);

            Assert.Equal(stranger switch { "fifo" => EntryKind.Fifo, "folder" => EntryKind.Folder, _ => EntryKind.Link }, kind);
            Assert.Equal(kind, PlainFile.KindOf(path, followLinks: false));
            if (before != null) Assert.Equal(before, File.ReadAllBytes(target));
            Assert.NotNull(cache.TryRead(blue, 8, 8, 1f, 1));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    private static void MakeFifo(string path)
    {
        // The mode is read and write for user, group and others, less what the process's umask
        // takes away.
        if (MkFifo(path, 0b110_110_110) != 0) throw new IOException($"mkfifo failed: {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>
    /// SetLastError keeps the system's error code for GetLastPInvokeError; without it the message
    /// above could show an unrelated number.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MkFifo(string path, int mode);

    /// <summary>
    /// An absolute XDG_CACHE_HOME is used as it is. Unset, empty or relative, it is passed over in
    /// favour of .cache in the home folder.
    /// </summary>
    public static TheoryData<string?, string, string> Folders() => new()
    {
        { "/data/xdg", "/home/kid", "/data/xdg/seamwright" },
        { null, "/home/kid", "/home/kid/.cache/seamwright" },
        { "", "/home/kid", "/home/kid/.cache/seamwright" },
        { "relative/path", "/home/kid", "/home/kid/.cache/seamwright" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void On_linux_the_cache_lives_in_the_xdg_cache_folder(string? xdg, string home, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Environment variables belong to the whole process, so both are remembered and put back
        // even when the assertion fails; otherwise later tests would look in a folder that belongs
        // to this one.
        string? oldXdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME"), oldHome = Environment.GetEnvironmentVariable("HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", xdg);
            Environment.SetEnvironmentVariable("HOME", home);
            Assert.Equal(expected, RasterCache.DefaultFolder());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", oldXdg);
            Environment.SetEnvironmentVariable("HOME", oldHome);
        }
    }
}
