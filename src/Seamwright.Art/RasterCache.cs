using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Seamwright.Art;

/// <summary>
/// A raster with its whole mipmap chain packed after it (or alone, at one level), as it is uploaded, in memory of its
/// own: whoever ends up holding it disposes of it once uploaded.
/// </summary>
public sealed class MipPixels(int width, int height, int levels, NativePixels data) : IDisposable
{
    /// <summary>A copy of <paramref name="bytes"/>.</summary>
    public MipPixels(int width, int height, int levels, ReadOnlySpan<byte> bytes) : this(width, height, levels, Copy(bytes)) { }

    public int Width { get; } = width;
    public int Height { get; } = height;
    public int Levels { get; } = levels;
    public NativePixels Data { get; } = data;
    public int Length => Data.Length;
    public Span<byte> Bytes => Data.Span;

    public void Dispose() => Data.Dispose();

    private static NativePixels Copy(ReadOnlySpan<byte> bytes)
    {
        var data = new NativePixels(bytes.Length);
        bytes.CopyTo(data.Span);
        return data;
    }
}

/// <summary>
/// Rasters kept between runs, so that a second start finds its art drawn. Each file is named by a hash of what the
/// raster is made from (the SVG's bytes, a garment's fabric tile and its scale) and how (size, scale, border), so a
/// changed picture never finds an old raster. Files are written whole under a temporary name and then renamed; a file
/// that is short, from another version or fails its checksum is ignored and written again; when the folder grows past
/// its bound the least recently used files go. Nothing depends on it: any failure only means rasterising again.
/// Safe to use from several threads at once.
/// </summary>
public sealed class RasterCache
{
    private const uint Magic = 0x31525753; // "SWR1"
    private const int HeaderBytes = 4 + 4 * 4 + 8;
    private const string Extension = ".raster";
    private readonly ConcurrentDictionary<ArtSource, byte[]> _contentHashes = new(ReferenceEqualityComparer.Instance);
    private readonly ConcurrentDictionary<string, byte[]> _fileHashes = new(StringComparer.Ordinal);
    // made once: a method group passed on is a new delegate at every look-up
    private Func<ArtSource, byte[]>? _hashContent;
    private readonly object _sizeLock = new();
    private long _bytes = -1;
    private volatile bool _folderMade;
    private int _complained;

    /// <summary>
    /// Uses <paramref name="folder"/> (made when first written to), holding at most about <paramref name="maxBytes"/>.
    /// Rasters are kept under <paramref name="drawingVersion"/> (by default <see cref="ThisDrawingVersion"/>): one
    /// made by other drawing code is never found.
    /// </summary>
    public RasterCache(string folder, long maxBytes = 512L << 20, Action<string>? diagnostic = null, string? drawingVersion = null)
    {
        Folder = folder;
        MaxBytes = maxBytes;
        Diagnostic = diagnostic;
        _drawingVersion = drawingVersion is null ? s_thisDrawingVersion : Encoding.UTF8.GetBytes(drawingVersion + "|");
    }

    /// <summary>
    /// What draws a raster in this build: the art library's own code (its module's id changes when, and only when, its
    /// code does: the SVG reader, edge bleed and mip chain are all in it) and the versions of the libraries under it.
    /// </summary>
    public static string ThisDrawingVersion { get; } = string.Join('|',
        "seamwright raster",
        typeof(RasterCache).Assembly.ManifestModule.ModuleVersionId.ToString("N"),
        typeof(Svg.Skia.SKSvg).Assembly.GetName().Version,
        typeof(SkiaSharp.SKImage).Assembly.GetName().Version);

    private static readonly byte[] s_thisDrawingVersion = Encoding.UTF8.GetBytes(ThisDrawingVersion + "|");
    private readonly byte[] _drawingVersion;

    public string Folder { get; }
    public long MaxBytes { get; }
    private Action<string>? Diagnostic { get; }

    /// <summary>Rasters found (and used) so far.</summary>
    public int Hits => _hits;
    private int _hits;

    /// <summary>
    /// The platform's cache folder for the game: <c>$XDG_CACHE_HOME/seamwright</c> (<c>~/.cache/seamwright</c> when unset)
    /// on Linux, <c>~/Library/Caches/Seamwright</c> on macOS, the local application data folder's
    /// <c>Seamwright\Cache</c> on Windows; null when there is no home to put it in.
    /// </summary>
    public static string? DefaultFolder()
    {
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return string.IsNullOrEmpty(local) ? null : Path.Combine(local, "Seamwright", "Cache");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsMacOS()) return string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Library", "Caches", "Seamwright");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        // XDG asks for an absolute path here; anything else is ignored
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, "seamwright");
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", "seamwright");
    }

    /// <summary>The kept raster of <paramref name="source"/> made this way, or null.</summary>
    public MipPixels? TryRead(ArtSource source, int nominalWidth, int nominalHeight, float scale, int padding, bool mips = true)
    {
        try
        {
            string path = PathFor(source, nominalWidth, nominalHeight, scale, padding, mips);
            // only a regular file of its own is read: a FIFO there would hold an art worker for ever
            using var handle = PlainFile.OpenRegular(path, out _);
            if (handle is null) return null;
            MipPixels? pixels;
            using (var file = new FileStream(handle, FileAccess.Read, bufferSize: 0))
            {
                pixels = Decode(file, mips);
                // read counts as use, for the least-recently-used bound
                if (pixels != null)
                {
                    try { File.SetLastWriteTimeUtc(handle, DateTime.UtcNow); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                }
            }
            if (pixels is null)
            {
                TryDelete(path);
                return null;
            }
            Interlocked.Increment(ref _hits);
            return pixels;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Keeps <paramref name="pixels"/> as the raster of <paramref name="source"/> made this way.</summary>
    public void Write(ArtSource source, int nominalWidth, int nominalHeight, float scale, int padding, MipPixels pixels)
    {
        string? temp = null;
        try
        {
            string path = PathFor(source, nominalWidth, nominalHeight, scale, padding, pixels.Levels > 1);
            // what the game did not put there (a link, a FIFO, a folder) is left as it is
            if (PlainFile.KindOf(path, followLinks: false) is not (EntryKind.Missing or EntryKind.Regular)) return;
            if (!_folderMade)
            {
                Directory.CreateDirectory(Folder);
                _folderMade = true;
            }
            temp = TempName(path);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], pixels.Width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], pixels.Height);
                BinaryPrimitives.WriteInt32LittleEndian(header[12..], pixels.Levels);
                BinaryPrimitives.WriteInt32LittleEndian(header[16..], pixels.Length);
                BinaryPrimitives.WriteUInt64LittleEndian(header[20..], Checksum(pixels.Bytes));
                file.Write(header);
                file.Write(pixels.Bytes);
                file.Flush(flushToDisk: false);
            }
            File.Move(temp, path, overwrite: true);
            temp = null;
            Account(HeaderBytes + pixels.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the folder may have gone since: the next write makes it again
            _folderMade = false;
            if (Interlocked.Exchange(ref _complained, 1) == 0) Diagnostic?.Invoke($"art cache: {e.Message} (art is drawn anew instead)");
        }
        finally
        {
            if (temp != null) TryDelete(temp);
        }
    }

    // a name of its own beside the file, written whole and then renamed to it
    private static string TempName(string path)
    {
        Span<char> guid = stackalloc char[32];
        Guid.NewGuid().TryFormat(guid, out _, "N");
        return string.Concat(path, ".", guid, ".tmp");
    }

    /// <summary>The file a raster made this way is kept in.</summary>
    internal string PathFor(ArtSource source, int nominalWidth, int nominalHeight, float scale, int padding, bool mips = true)
    {
        var content = _contentHashes.GetOrAdd(source, _hashContent ??= HashContent);
        Span<byte> key = stackalloc byte[KeyBytes];
        content.CopyTo(key);
        BinaryPrimitives.WriteInt32LittleEndian(key[32..], nominalWidth);
        BinaryPrimitives.WriteInt32LittleEndian(key[36..], nominalHeight);
        BinaryPrimitives.WriteSingleLittleEndian(key[40..], scale);
        BinaryPrimitives.WriteInt32LittleEndian(key[44..], padding);
        key[48] = mips ? (byte)1 : (byte)0;
        // a worker looks a raster up and then writes it: the second asks for the same name
        if (ReferenceEquals(t_lastCache, this) && key.SequenceEqual(t_lastKey)) return t_lastPath!;
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(key, hash);
        string path = Join(Folder, Path.DirectorySeparatorChar, hash, Extension);
        key.CopyTo(t_lastKey ??= new byte[KeyBytes]);
        t_lastCache = this;
        t_lastPath = path;
        return path;
    }

    private const int KeyBytes = 32 + 17;
    [ThreadStatic] private static byte[]? t_lastKey;
    [ThreadStatic] private static RasterCache? t_lastCache;
    [ThreadStatic] private static string? t_lastPath;

    // as Path.Combine(folder, hex + extension) has it, made into one string (not one for each part)
    private static string Join(string folder, char separator, ReadOnlySpan<byte> hash, string extension)
    {
        bool endsApart = folder.Length == 0 || Path.EndsInDirectorySeparator(folder);
        int length = folder.Length + (endsApart ? 0 : 1) + hash.Length * 2 + extension.Length;
        Span<char> text = length <= 1024 ? stackalloc char[length] : new char[length];
        folder.CopyTo(text);
        int at = folder.Length;
        if (!endsApart) text[at++] = separator;
        Convert.TryToHexStringLower(hash, text[at..], out int written);
        at += written;
        extension.CopyTo(text[at..]);
        return new string(text);
    }

    private byte[] HashContent(ArtSource source)
    {
        // one hash over what the raster is made from, in one buffer: the way of drawing counts too, since a new
        // rasteriser version may draw the same file differently
        var drawing = _drawingVersion;
        Span<byte> all = stackalloc byte[drawing.Length + 32 + "|fabric|"u8.Length + 32 + 4];
        drawing.CopyTo(all);
        int at = drawing.Length;
        HashFile(source.Path).CopyTo(all[at..]);
        at += 32;
        if (source.FabricPath is { } fabric)
        {
            "|fabric|"u8.CopyTo(all[at..]);
            at += "|fabric|"u8.Length;
            HashFile(fabric).CopyTo(all[at..]);
            at += 32;
            BinaryPrimitives.WriteSingleLittleEndian(all[at..], source.FabricScale);
            at += 4;
        }
        return SHA256.HashData(all[..at]);
    }

    // Each file is hashed once, as it streams past, however many garments are made of it: read whole for every
    // source, each garment would read its template and tile again and a large background would land on the large-object heap.
    private byte[] HashFile(string path) => _fileHashes.GetOrAdd(path, static p =>
    {
        using var file = new FileStream(p, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        return SHA256.HashData(file);
    });

    // the pixels are read straight into the buffer they are uploaded from: no second copy of a large picture
    private static MipPixels? Decode(FileStream file, bool mips)
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        if (file.Length < HeaderBytes || file.ReadAtLeast(h, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes) return null;
        if (BinaryPrimitives.ReadUInt32LittleEndian(h) != Magic) return null;
        int w = BinaryPrimitives.ReadInt32LittleEndian(h[4..]), ht = BinaryPrimitives.ReadInt32LittleEndian(h[8..]);
        int levels = BinaryPrimitives.ReadInt32LittleEndian(h[12..]), length = BinaryPrimitives.ReadInt32LittleEndian(h[16..]);
        ulong sum = BinaryPrimitives.ReadUInt64LittleEndian(h[20..]);
        if (w <= 0 || ht <= 0 || w > 1 << 15 || ht > 1 << 15 || levels != (mips ? MipChain.LevelCount(w, ht) : 1)) return null;
        if (length != (mips ? MipChain.Bytes(w, ht) : w * ht * 4) || length != file.Length - HeaderBytes) return null;
        var data = new NativePixels(length);
        if (file.ReadAtLeast(data.Span, length, throwOnEndOfStream: false) < length || Checksum(data.Span) != sum)
        {
            data.Dispose();
            return null;
        }
        return new MipPixels(w, ht, levels, data);
    }

    // a quick 64-bit mix over the pixels: it is there to catch a torn or damaged file, not an attacker
    private static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 0x9E3779B97F4A7C15UL ^ (ulong)data.Length;
        var words = MemoryMarshal.Cast<byte, ulong>(data[..(data.Length & ~7)]);
        foreach (ulong w in words) h = (BitOperations.RotateLeft(h ^ w, 29) * 0xBF58476D1CE4E5B9UL) + 0x94D049BB133111EBUL;
        for (int i = data.Length & ~7; i < data.Length; i++) h = (h ^ data[i]) * 0x100000001B3UL;
        return h;
    }

    private void Account(long added)
    {
        lock (_sizeLock)
        {
            if (_bytes < 0) _bytes = FolderBytes();
            else _bytes += added;
            if (_bytes <= MaxBytes) return;
            _bytes = Trim();
        }
    }

    private long FolderBytes()
    {
        long total = 0;
        foreach (var f in new DirectoryInfo(Folder).EnumerateFiles("*" + Extension)) total += f.Length;
        return total;
    }

    // the least recently used files go until the folder is back under four fifths of its bound
    private long Trim()
    {
        var files = new DirectoryInfo(Folder).GetFiles("*" + Extension);
        Array.Sort(files, (a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
        long total = files.Sum(f => f.Length);
        foreach (var f in files)
        {
            if (total <= MaxBytes * 4 / 5) break;
            if (PlainFile.KindOf(f.FullName, followLinks: false) != EntryKind.Regular) continue;
            total -= f.Length;
            TryDelete(f.FullName);
        }
        return total;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
