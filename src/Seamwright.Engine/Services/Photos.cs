namespace Seamwright.Engine.Services;

/// <summary>
/// Keeps pictures of the game for the family: each is the active scene's world as the frame draws it (no user
/// interface, overlay, advert or question on it), drawn off screen and saved by the desktop.
/// </summary>
public interface IPhotoAlbum
{
    /// <summary>Takes one picture of this frame's world; the job finishes later, saved or not.</summary>
    PhotoJob Take();

    /// <summary>Opens the folder the pictures go to in the desktop's file manager; false when that cannot be done.</summary>
    bool OpenFolder();

    /// <summary>The names of the newest pictures of the game's own, newest first, at most <paramref name="count"/>.</summary>
    IReadOnlyList<string> Newest(int count) => [];

    /// <summary>
    /// Starts making a preview of the picture <paramref name="name"/> (one of <see cref="Newest"/>) that fits
    /// <paramref name="fitWidth"/> × <paramref name="fitHeight"/>, on a worker thread; tracked by <paramref name="gate"/>.
    /// </summary>
    PhotoPreview Preview(string name, int fitWidth, int fitHeight, ArrivalGate gate) => PhotoPreview.Failed("there is no photo album");

    /// <summary>Deletes the picture <paramref name="name"/> of the game's own; false when it was not deleted.</summary>
    bool Delete(string name) => false;
}

/// <summary>A preview of one picture, made on a pool thread: its pixels, or why there are none.</summary>
public sealed class PhotoPreview : BackgroundOperation
{
    private DecodedImage? _image;
    private string? _problem;

    private PhotoPreview(TimeSpan maxWait) : base(maxWait) { }

    /// <summary>The pixels, once done; null when the picture could not be shown.</summary>
    public DecodedImage? Image => IsDone ? _image : null;

    /// <summary>Why there is no picture, once done; null when there is one.</summary>
    public string? Problem => IsDone ? _problem : null;

    /// <summary>A preview that has failed already.</summary>
    public static PhotoPreview Failed(string problem)
    {
        var p = new PhotoPreview(TimeSpan.Zero);
        p.Claim();
        p._problem = problem;
        p.Finished();
        return p;
    }

    /// <summary>Runs <paramref name="make"/> on a pool thread: it returns the pixels, or throws with the reason there are none.</summary>
    public static PhotoPreview Start(Func<DecodedImage> make, ArrivalGate gate, TimeSpan maxWait)
    {
        var preview = new PhotoPreview(maxWait);
        gate.Track(preview);
        Task.Run(() =>
        {
            DecodedImage? image = null;
            string? problem = null;
            try
            {
                image = make();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                problem = e.Message.ReplaceLineEndings(" ");
            }
            if (!preview.Claim()) return;
            preview._image = image;
            preview._problem = problem;
            preview.Finished();
        });
        return preview;
    }

    /// <inheritdoc/>
    protected override void TimedOut() => _problem = "it took too long to read";
}

/// <summary>One picture on its way to the folder. Finished by the album on any thread; read on the game's thread.</summary>
public sealed class PhotoJob : IAsyncOperation
{
    private volatile int _state;

    /// <summary>A job that has already failed: what an album that cannot save hands out.</summary>
    public static PhotoJob Failed()
    {
        var job = new PhotoJob();
        job.Finish(false);
        return job;
    }

    /// <inheritdoc/>
    public bool IsDone => _state != 0;

    /// <summary>True once the picture is saved.</summary>
    public bool Succeeded => _state == 1;

    /// <summary>Ends the job; the first call counts.</summary>
    public void Finish(bool saved) => Interlocked.CompareExchange(ref _state, saved ? 1 : 2, 0);
}

/// <summary>An album with nowhere to save: every picture fails, and there is no folder to open.</summary>
public sealed class NoPhotoAlbum : IPhotoAlbum
{
    /// <inheritdoc/>
    public PhotoJob Take() => PhotoJob.Failed();

    /// <inheritdoc/>
    public bool OpenFolder() => false;
}
