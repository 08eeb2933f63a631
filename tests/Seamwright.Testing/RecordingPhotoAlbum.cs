using Seamwright.Engine.Services;

namespace Seamwright.Engine.Testing;

/// <summary>A photo album for tests: counts the pictures asked for and finishes them when the test says.</summary>
public sealed class RecordingPhotoAlbum : IPhotoAlbum
{
    /// <summary>Every job handed out, in order.</summary>
    public List<PhotoJob> Jobs { get; } = new();

    /// <summary>How many times the folder was asked to open.</summary>
    public int FoldersOpened { get; private set; }

    /// <summary>When set, each job finishes at once with this outcome; when null, jobs wait for <see cref="FinishAll"/>.</summary>
    public bool? FinishAtOnce { get; set; } = true;

    /// <inheritdoc/>
    public PhotoJob Take()
    {
        var job = new PhotoJob();
        Jobs.Add(job);
        if (FinishAtOnce is { } ok) job.Finish(ok);
        return job;
    }

    /// <summary>Finishes every job still running.</summary>
    public void FinishAll(bool saved)
    {
        foreach (var j in Jobs) j.Finish(saved);
    }

    /// <summary>What <see cref="OpenFolder"/> answers: false as when the desktop has no file manager.</summary>
    public bool FolderOpens { get; set; } = true;

    /// <inheritdoc/>
    public bool OpenFolder()
    {
        FoldersOpened++;
        return FolderOpens;
    }
}
