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
