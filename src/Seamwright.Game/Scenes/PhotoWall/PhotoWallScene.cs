using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Services;
using Seamwright.Engine.Tweens;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>
/// The photo wall of the main menu: the newest twelve photos from the dress-up, framed. A tap on a framed photo shows
/// it large; a second tap puts it back. Nothing here deletes a photo: that is for grown-ups, in their corner.
/// </summary>
public sealed class PhotoWallScene : GameBehaviour
{
    public const string SceneName = "PhotoWall";
    public const int FrameCount = 12;

    public List<SceneObject> arrayOfFrames = new();
    public List<Image> arrayOfPictures = new();
    public SceneObject bigPhoto = null!;
    public Image bigPicture = null!;
    public Sprite emptyPicture = null!;
    public Vector2 pictureSize, bigSize;

    private PhotoShelf _shelf = null!;
    private PhotoPreview? _big;
    private int _shown = -1;

    /// <summary>The frame shown large, or -1.</summary>
    public int Shown => _shown;

    public PhotoShelf Shelf => _shelf;

    protected override void Start()
    {
        bigPhoto.SetActive(false);
        _shelf = new PhotoShelf(Runtime, arrayOfPictures, pictureSize);
        _shelf.Fill(emptyPicture);
    }

    protected override void Update()
    {
        _shelf.Update();
        if (_big is { IsDone: true } big)
        {
            _big = null;
            if (_shown >= 0 && PhotoShelf.ToSprite(Runtime, big, _shelf.Names[_shown]) is { } sprite) bigPicture.Sprite = sprite;
        }
    }

    /// <summary>A frame's tap: its photo large, while the large picture is made the preview stands in for it.</summary>
    public void ShowPhoto(int i)
    {
        if (_shown >= 0 || !_shelf.Shows(i)) return;
        _shown = i;
        SoundManager.instance?.PlayEffect(SoundManager.instance.hitPSEffect);
        bigPicture.Sprite = arrayOfPictures[i].Sprite;
        bigPhoto.SetActive(true);
        bigPhoto.LocalScale = new Vector3(0.4f, 0.4f, 1f);
        bigPhoto.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
        var (w, h) = PhotoShelf.PixelSize(Runtime, bigSize);
        _big = Runtime.Services.Photos.Preview(_shelf.Names[i], w, h, Runtime.Arrivals);
    }

    /// <summary>The large photo's tap: back on the wall.</summary>
    public void PutBack()
    {
        if (_shown < 0) return;
        _shown = -1;
        _big = null;
        SoundManager.instance?.PlayEffect(SoundManager.instance.buttonClick);
        bigPhoto.SetActive(false);
    }
}
