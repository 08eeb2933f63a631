using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Services;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>
/// The grown-ups' page of how the game is played: gentle play on or off, the playing time a day, and the newest photos,
/// each of which a grown-up can delete after a confirmation. Reached only from the corner, behind the question.
/// </summary>
public sealed class PlayCorner : GameBehaviour
{
    public SceneObject gentleOn = null!;
    public SceneObject gentleOff = null!;
    public List<SceneObject> arrayOfMinuteTicks = new();
    public List<Image> arrayOfPhotos = new();
    public List<SceneObject> arrayOfDeleteButtons = new();
    public SceneObject deleteBox = null!;
    public Image deletePicture = null!;
    public SceneObject noPhotos = null!;
    public Sprite emptyPicture = null!;
    public System.Numerics.Vector2 photoSize;

    public System.Numerics.Vector2 deleteSize;

    private PhotoShelf? _shelf;
    private PhotoPreview? _large;
    private int _deleting = -1;

    /// <summary>The photos shown, newest first.</summary>
    public PhotoShelf? Shelf => _shelf;

    /// <summary>Shows the settings as they are and the newest photos.</summary>
    public void Refresh()
    {
        bool gentle = PlaySettings.Gentle(Prefs);
        gentleOn.SetActive(gentle);
        gentleOff.SetActive(!gentle);
        int minutes = PlaySettings.Minutes(Prefs);
        for (int i = 0; i < arrayOfMinuteTicks.Count; i++) arrayOfMinuteTicks[i].SetActive(PlaySettings.MinuteChoices[i] == minutes);
        deleteBox.SetActive(false);
        _deleting = -1;
        _large = null;
        _shelf ??= new PhotoShelf(Runtime, arrayOfPhotos, photoSize);
        _shelf.Fill(emptyPicture);
        for (int i = 0; i < arrayOfDeleteButtons.Count; i++) arrayOfDeleteButtons[i].SetActive(i < _shelf.Names.Count);
        noPhotos.SetActive(_shelf.Names.Count == 0);
    }

    protected override void Update()
    {
        _shelf?.Update();
        if (_large is { IsDone: true } large)
        {
            _large = null;
            if (_shelf != null && _deleting >= 0 && PhotoShelf.ToSprite(Runtime, large, _shelf.Names[_deleting]) is { } sprite) deletePicture.Sprite = sprite;
        }
    }

    public void SetGentle(bool on)
    {
        Prefs.SetInt(PlaySettings.GentlePlayKey, on ? 1 : 0);
        Refresh();
    }

    public void SetMinutes(int minutes)
    {
        Prefs.SetInt(PlaySettings.PlayMinutesKey, minutes);
        Refresh();
    }

    /// <summary>A photo's delete button: the photo large with the question, nothing deleted yet.</summary>
    public void AskDelete(int i)
    {
        if (_shelf == null || i >= _shelf.Names.Count) return;
        _deleting = i;
        // the row's small preview stands in until one the size of the question's picture is made
        deletePicture.Sprite = arrayOfPhotos[i].Sprite;
        var (w, h) = PhotoShelf.PixelSize(Runtime, deleteSize);
        _large = Runtime.Services.Photos.Preview(_shelf.Names[i], w, h, Runtime.Arrivals);
        deleteBox.SetActive(true);
    }

    public void ConfirmDelete()
    {
        if (_shelf != null && _deleting >= 0 && _deleting < _shelf.Names.Count)
        {
            var name = _shelf.Names[_deleting];
            if (Runtime.Services.Photos.Delete(name)) Log("Photo deleted from the grown-ups' corner: ", name);
        }
        Refresh();
    }

    public void KeepPhoto()
    {
        _deleting = -1;
        _large = null;
        deleteBox.SetActive(false);
    }

    /// <summary>True while the question about deleting a photo is up.</summary>
    public bool Asking => deleteBox.ActiveSelf;
}
