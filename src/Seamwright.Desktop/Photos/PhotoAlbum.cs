using System.Globalization;
using Seamwright.Desktop.Services;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Services;

namespace Seamwright.Desktop.Photos;

/// <summary>
/// Saves photos of the game into one folder as PNG, named by date and time ("Seamwright 2026-12-25 14-03-07.png",
/// then " (2)" and on for more in the same second), never over another file. A photo asked for in a frame is
/// recorded after that frame's work (the world only, at least <see cref="MinHeight"/> pixels tall) and painted and
/// written on a worker thread; a photo that cannot be saved says why in one line of the log.
/// </summary>
public sealed partial class PhotoAlbum : IPhotoAlbum
{
    public const int MinHeight = 1080;
    private const int MaxHeight = 2160;

    private readonly string _folder;
    private readonly ILog _log;
    private readonly PhotoPainter _painter;
    private readonly Func<DateTime> _now;
    private readonly Func<string, bool> _openFolder;
    private readonly List<PhotoJob> _asked = new();
    private readonly List<Task> _running = new();
    private readonly IImageDecoder _decoder;
    private readonly SemaphoreSlim _reading = new(2);

    /// <summary>Longest side of a photo the wall reads at all; the header is checked before any pixels are made.</summary>
    public const int MaxPreviewSide = 8192;
    /// <summary>Largest photo file the wall reads.</summary>
    public const long MaxPreviewBytes = 32L * 1024 * 1024;
    private static readonly TimeSpan PreviewTimeOut = TimeSpan.FromSeconds(10);

    public PhotoAlbum(string folder, ILog log, PhotoPainter painter, Func<DateTime>? now = null, Func<string, bool>? openFolder = null, IImageDecoder? decoder = null)
    {
        _decoder = decoder ?? new Host.SkiaImageDecoder();
        _folder = folder;
        _log = log;
        _painter = painter;
        _now = now ?? (() => DateTime.Now);
        _openFolder = openFolder ?? new SystemUrlOpener().OpenFolder;
    }

    /// <summary>The folder the photos go to.</summary>
    public string Folder => _folder;

    /// <inheritdoc/>
    public PhotoJob Take()
    {
        var job = new PhotoJob();
        _asked.Add(job);
        return job;
    }

    /// <summary>The size of a photo of a screen: the screen's shape, at least <see cref="MinHeight"/> tall.</summary>
    public static (int Width, int Height) SizeFor(int screenWidth, int screenHeight)
    {
        int h = Math.Clamp(screenHeight, MinHeight, MaxHeight);
        int w = Math.Max(1, (int)MathF.Round(h * (screenWidth / (float)Math.Max(1, screenHeight))));
        return (w, h);
    }

    /// <summary>After a frame's work, on the game's thread: records the world for each photo asked for in the frame.</summary>
    public void AfterFrame(Runtime runtime)
    {
        if (_asked.Count == 0) return;
        RecordAsked(runtime);
    }

    // apart from AfterFrame, so that the frames without a photo do not make the closure's object
    private void RecordAsked(Runtime runtime)
    {
        var (w, h) = SizeFor(runtime.Screen.Width, runtime.Screen.Height);
        foreach (var job in _asked)
        {
            var recorder = new RecordingRenderer(runtime.Services.Renderer);
            if (!runtime.DrawWorldPicture(recorder, w, h))
            {
                Fail(job, "there is nothing to take a picture of");
                continue;
            }
            var draws = recorder.Draws.ToArray();
            var clear = recorder.ClearColor;
            _running.Add(Task.Run(() => Save(job, draws, clear, w, h)));
        }
        _asked.Clear();
        _running.RemoveAll(t => t.IsCompleted);
    }

    /// <summary>Waits for every photo on its way: a fixed-step run does so before its next frame, and a run before it ends.</summary>
    public void Settle()
    {
        if (_running.Count == 0) return;
        Task.WaitAll(_running.ToArray());
        _running.Clear();
    }

    private void Save(PhotoJob job, RecordedDraw[] draws, Color clear, int w, int h)
    {
        try
        {
            using var png = _painter.PaintPng(draws, clear, w, h);
            Directory.CreateDirectory(_folder);
            WriteNew(png.AsSpan());
            job.Finish(true);
        }
        catch (Exception e)
        {
            // whatever goes wrong (no space, no permission, a picture that cannot be drawn), the game goes on
            Fail(job, e.Message.ReplaceLineEndings(" "));
        }
    }

    private void Fail(PhotoJob job, string why)
    {
        _log.Write("The photo could not be saved: " + why);
        job.Finish(false);
    }

    // written whole beside its place first, then moved onto a name reserved for it: a photo never replaces another.
    // The name is claimed by creating it (which fails if any file has it, at once and for every writer); a move that
    // refuses to overwrite is not enough, since on Linux it looks first and renames after, and two photos saved in the
    // same second could both land on one name.
    private void WriteNew(ReadOnlySpan<byte> png)
    {
        string stamp = "Seamwright " + _now().ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);
        string temp = Path.Combine(_folder, "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                f.Write(png);
                f.Flush(flushToDisk: true);
            }
            string name = ClaimName(stamp);
            try
            {
                File.Move(temp, name, overwrite: true);
            }
            catch
            {
                File.Delete(name);
                throw;
            }
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    private string ClaimName(string stamp)
    {
        for (int n = 1; ; n++)
        {
            string name = Path.Combine(_folder, n == 1 ? stamp + ".png" : $"{stamp} ({n.ToString(CultureInfo.InvariantCulture)}).png");
            try
            {
                new FileStream(name, FileMode.CreateNew, FileAccess.Write).Dispose();
                return name;
            }
            catch (IOException) when (File.Exists(name) && n < 1000)
            {
                // taken: the next number
            }
        }
    }

    /// <inheritdoc/>
    public bool OpenFolder()
    {
        try
        {
            Directory.CreateDirectory(_folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write("The photos folder could not be made: " + e.Message.ReplaceLineEndings(" "));
            return false;
        }
        return _openFolder(Path.GetFullPath(_folder));
    }

    /// <summary>
    /// True for a name this album gives its photos ("Seamwright 2026-12-25 14-03-07.png", or with " (2)" and on) and
    /// nothing else: no folders, no other files, no way out of the folder.
    /// </summary>
    public static bool IsPhotoName(string name) => PhotoName().IsMatch(name);

    [System.Text.RegularExpressions.GeneratedRegex(@"^Seamwright \d{4}-\d{2}-\d{2} \d{2}-\d{2}-\d{2}( \((\d{1,4})\))?\.png\z", System.Text.RegularExpressions.RegexOptions.CultureInvariant)]
    private static partial System.Text.RegularExpressions.Regex PhotoName();

    // newest first: by the time in the name, then by the number after it
    private static (string Stamp, int Number) Order(string name)
    {
        var m = PhotoName().Match(name);
        int n = m.Groups[2].Success ? int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) : 1;
        return (name[..30], n);
    }

    /// <inheritdoc/>
    public IReadOnlyList<string> Newest(int count)
    {
        try
        {
            if (!Directory.Exists(_folder))
            {
                if (File.Exists(_folder)) _log.Write("The photos folder could not be read: " + _folder + " is not a folder");
                return [];
            }
            var names = new List<string>();
            foreach (var path in Directory.EnumerateFiles(_folder, "Seamwright *.png"))
            {
                var name = Path.GetFileName(path);
                if (IsPhotoName(name)) names.Add(name);
            }
            return names.OrderByDescending(n => Order(n).Stamp, StringComparer.Ordinal).ThenByDescending(n => Order(n).Number).Take(count).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            _log.Write("The photos folder could not be read: " + e.Message.ReplaceLineEndings(" "));
            return [];
        }
    }

    /// <inheritdoc/>
    public PhotoPreview Preview(string name, int fitWidth, int fitHeight, ArrivalGate gate)
    {
        if (!IsPhotoName(name)) return PhotoPreview.Failed("it is not one of the game's photos");
        string path = Path.Combine(_folder, name);
        return PhotoPreview.Start(() => ReadPreview(path, fitWidth, fitHeight), gate, PreviewTimeOut);
    }

    // on a pool thread: only a regular file of bounded size, and only a picture whose header says it is of a sane size
    private DecodedImage ReadPreview(string path, int fitWidth, int fitHeight)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.LinkTarget != null || (info.Attributes & (FileAttributes.Directory | FileAttributes.ReparsePoint | FileAttributes.Device)) != 0)
            throw new IOException("it is not a plain file");
        // a few at a time: a wall of photos read all at once would take every core from the game's frame
        _reading.Wait();
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, FileOptions.SequentialScan);
            long length = file.Length;
            if (length > MaxPreviewBytes) throw new IOException($"it is {length} bytes long; at most {MaxPreviewBytes} are read");
            return _decoder.Decode(file, (int)length, MaxPreviewSide, fitWidth, fitHeight)
                ?? throw new InvalidDataException($"it is not a picture the game can read, or larger than {MaxPreviewSide} pixels a side");
        }
        finally
        {
            _reading.Release();
        }
    }

    /// <inheritdoc/>
    public bool Delete(string name)
    {
        if (!IsPhotoName(name)) return false;
        try
        {
            // the folder and the photo are both looked at as they are: a link is never followed to delete what it points at
            var folder = new DirectoryInfo(_folder);
            if (!folder.Exists || folder.LinkTarget != null) return Refuse(name, "the photos folder is a link or not there");
            var file = new FileInfo(Path.Combine(folder.FullName, name));
            if (!file.Exists || file.LinkTarget != null || (file.Attributes & (FileAttributes.Directory | FileAttributes.ReparsePoint | FileAttributes.Device)) != 0)
                return Refuse(name, "it is not a plain file");
            file.Delete();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(name, e.Message.ReplaceLineEndings(" "));
        }
    }

    private bool Refuse(string name, string why)
    {
        _log.Write("The photo " + name + " was not deleted: " + why);
        return false;
    }
}
