using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Tweens;

namespace Seamwright.Game.Gallery;

/// <summary>One cell of the gallery: a piece of art, a sound to hear, or an effect to watch.</summary>
public sealed class GalleryCell : Component
{
    public string AssetName = "";
    public SoundClip? Sound;
    public ParticleEffect? Effect;
}

/// <summary>
/// The art gallery: every art asset, sound and effect on pages of cells with their names, for reviewing the art.
/// Tapping a sound cell plays it; tapping an effect cell plays it again.
/// </summary>
public sealed class ArtGalleryScene : Behaviour
{
    public const string SceneName = "Gallery";

    public List<SceneObject> arrayOfPages = new();
    public TextLabel pageLabel = null!;
    public SoundSource effectSource = null!;
    public SceneObject indicator = null!;
    public int currentPage;

    private Camera _camera = null!;
    private float _effectTimer;
    private readonly List<GalleryCell> _cells = new();

    protected override void Start()
    {
        _camera = Runtime.MainCamera!;
        ShowPage(0);
        var p = indicator.LocalPosition;
        indicator.TweenLocalMoveY(p.Y + 0.3f, 0.5f).SetLoops(-1);
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.PointerDown)
        {
            var world = _camera.ScreenToWorldPoint(new Vector3(input.PointerPosition, 0));
            world.Z = 0;
            TapAt(world);
        }
        _effectTimer += Runtime.Time.DeltaTime;
        if (_effectTimer >= 1.2f)
        {
            _effectTimer = 0;
            foreach (var cell in _cells)
                if (cell.Effect != null && cell.Owner.ActiveInHierarchy) cell.Effect.Play();
        }
    }

    /// <summary>The cell whose card contains the world point gets played.</summary>
    public void TapAt(Vector3 world)
    {
        if (currentPage >= arrayOfPages.Count) return;
        _cells.Clear();
        arrayOfPages[currentPage].GetComponentsInChildren(_cells);
        foreach (var cell in _cells)
        {
            var card = cell.Owner.GetComponent<SpriteRenderer>();
            if (card == null || !card.Bounds.Contains(world)) continue;
            if (cell.Sound != null) effectSource.PlayOneShot(cell.Sound);
            cell.Effect?.Play();
            cell.Owner.KillTweens();
            cell.Owner.LocalScale = Vector3.One;
            cell.Owner.TweenScale(1.08f, 0.12f).SetLoops(2, LoopType.Yoyo);
            return;
        }
    }

    public void NextPage() => ShowPage((currentPage + 1) % Math.Max(1, arrayOfPages.Count));

    public void PreviousPage() => ShowPage((currentPage + arrayOfPages.Count - 1) % Math.Max(1, arrayOfPages.Count));

    private void ShowPage(int page)
    {
        currentPage = page;
        for (int i = 0; i < arrayOfPages.Count; i++) arrayOfPages[i].SetActive(i == page);
        pageLabel.Text = $"{page + 1} / {arrayOfPages.Count}";
        _cells.Clear();
        if (page < arrayOfPages.Count) arrayOfPages[page].GetComponentsInChildren(_cells);
        foreach (var cell in _cells) cell.Effect?.Play();
    }
}
