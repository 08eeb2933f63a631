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
public sealed class PhotoAlbum : IPhotoAlbum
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

    public PhotoAlbum(string folder, ILog log, PhotoPainter painter, Func<DateTime>? now = null, Func<string, bool>? openFolder = null)
    {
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
}
