using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Tweens;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;

namespace Seamwright.Game.Workshop;

/// <summary>
/// The last workshop step for one garment: the loose pieces (collar and buttons strip, or belt) are brought in and
/// dragged onto their places, then the garment is held under the running sewing machine until every stitch dot is
/// sewn. Sets the garment's done flag and shows Next.
/// </summary>
public sealed class ClothStitchingScene : TouchDragScene
{
    /// <summary>Where the needle rests when the machine stands still, relative to the machine.</summary>
    public static readonly Vector3 NeedleRest = new(-0.01800001f, -1.48f, 0);
    /// <summary>Where the machine stands when it does not shake.</summary>
    public static readonly Vector3 MachineRest = new(0, 2.5f, 0);

    public SceneObject fillBarBg = null!;
    private Image fillBarFillAmount = null!;
    /// <summary>The garments to sew and their fabrics; the lists below are its lists.</summary>
    public readonly GarmentRack Rack = new();
    public List<SceneObject> arrayOfShirts => Rack.Shirts;
    public List<SceneObject> arrayOfSkirts => Rack.Skirts;
    public List<SceneObject> arrayOfTie => Rack.Ties;
    public List<Sprite> arrayOfSkirt1Texture => Rack.Skirt1Fabrics;
    public List<Sprite> arrayOfSkirt2Texture => Rack.Skirt2Fabrics;
    public List<Sprite> arrayOfSkirt3Texture => Rack.Skirt3Fabrics;
    public List<Sprite> arrayOfTieTexture => Rack.TieFabrics;
    public SceneObject colar = null!;
    public SceneObject buttonsStrip = null!;
    public SceneObject skirtBelt = null!;
    public SceneObject colarButton = null!;
    public SceneObject buttonsStripButton = null!;
    public SceneObject skirtBeltButton = null!;
    public List<SceneObject> arrayOfItemsToDrag = new();
    public SceneObject sewingMachine = null!;
    private SceneObject needle = null!;
    public SoundClip? stitchingMachineSound;
    public ParticleEffect? hitPS;
    public ParticleEffect fireworkPS = null!;
    public SceneObject nextButton = null!;
    private SceneObject? selectedCloth;
    public List<SpriteRenderer> arrayOfDots = new();
    private int dotCount;

    // read by tests and the built-in player
    public SceneObject? SelectedCloth => selectedCloth;
    public SceneObject Needle => needle;
    public int DotCount => dotCount;
    public float FillAmount => fillBarFillAmount.FillAmount;

    protected override void Start()
    {
        base.Start();
        needle = sewingMachine.FindChild("neddle") ?? throw new InvalidOperationException("the sewing machine has no neddle");
        fillBarFillAmount = fillBarBg.GetChild(0).Require<Image>();

        selectedCloth = Rack.Show(Center);
        if (selectedCloth == null) return;
        // the pieces that are sewn on: the shirt's collar and buttons strip, the skirt's belt
        if (ItemSelectionScene.selectedItemNumber == 0)
        {
            colarButton.SetActive(true);
            buttonsStripButton.SetActive(true);
            arrayOfItemsToDrag.Add(colar);
            arrayOfItemsToDrag.Add(buttonsStrip);
        }
        else if (ItemSelectionScene.selectedItemNumber == 1)
        {
            skirtBeltButton.SetActive(true);
            arrayOfItemsToDrag.Add(skirtBelt);
        }

        var dots = selectedCloth.FindChild("Dots");
        if (dots != null)
            for (int i = 0; i < dots.ChildCount; i++) arrayOfDots.Add(dots.GetChild(i).Require<SpriteRenderer>());
        dotCount = arrayOfDots.Count;
    }

    private static SpriteRenderer Center(SceneObject cloth) =>
        (cloth.FindChild("Center") ?? throw new InvalidOperationException($"'{cloth.Name}' has no Center")).Require<SpriteRenderer>();

    public void comeColarToFront()
    {
        colarButton.SetActive(false);
        colar.TweenMove(ClothStitchingSceneLayout.CollarRest, 1f);
    }

    public void comeButtonStripToFront()
    {
        buttonsStripButton.SetActive(false);
        buttonsStrip.TweenMove(ClothStitchingSceneLayout.ButtonsStripRest, 1f);
        buttonsStrip.TweenRotate(new Vector3(0, 0, -90), 1f);
    }

    public void comeSkirtBeltToFront()
    {
        skirtBeltButton.SetActive(false);
        skirtBelt.TweenMove(ClothStitchingSceneLayout.SkirtBeltRest, 1f);
    }

    protected override Vector3 RestingPlace(SceneObject item) =>
        item == colar ? ClothStitchingSceneLayout.CollarRest : item == buttonsStrip ? ClothStitchingSceneLayout.ButtonsStripRest
        : item == skirtBelt ? ClothStitchingSceneLayout.SkirtBeltRest : base.RestingPlace(item);

    protected override void OnTouchBegin()
    {
        location = PointerWorld();
        if (stop) return;
        if (arrayOfItemsToDrag.Count > 0)
        {
            // where pieces overlap, the press takes the one drawn on top
            SceneObject? top = null;
            int topOrder = int.MinValue;
            foreach (var piece in arrayOfItemsToDrag)
            {
                var sprite = piece.Require<SpriteRenderer>();
                if (!sprite.Bounds.Contains(location) || sprite.SortingOrder < topOrder || !CanTake(piece)) continue;
                top = piece;
                topOrder = sprite.SortingOrder;
            }
            if (top != null) PickUp(top);
            return;
        }
        if (selectedCloth != null && selectedCloth.Require<PolygonCollider2D>().Bounds.Contains(location))
        {
            PickUp(selectedCloth);
            startMachine();
            HideHint();
        }
    }

    protected override void OnTouchMoved()
    {
        if (selectedItem == null || selectedCloth == null) return;
        if (arrayOfItemsToDrag.Count > 0)
        {
            FollowPointer();
            var placeholder = selectedCloth.GetChild(0).FindChild(selectedItem.Name);
            if (placeholder != null && placeholder.Require<SpriteRenderer>().Bounds.Contains(selectedItem.Position))
                Attach(selectedItem, placeholder);
        }
        else if (selectedItem.Name == selectedCloth.Name)
        {
            FollowPointer();
            StitchUnderNeedle();
        }
    }

    // snaps in during the drag: no release needed, and the garment may be taken while the piece still flies
    private void Attach(SceneObject piece, SceneObject placeholder)
    {
        arrayOfItemsToDrag.Remove(piece);
        selectedItem = null;
        stop = false;
        placeholder.Require<SpriteRenderer>().TweenColor(Color.White, 1f);
        piece.TweenJump(placeholder.Position, 1f, 1, 1f);
        piece.TweenScale(0f, 1f);
        // every flight takes the same second, so they land in the order they set off
        _inFlight.Enqueue(piece);
        piece.TweenRotateAdd(360f, 1f).OnComplete(_pieceLanded);
    }

    private readonly Queue<SceneObject> _inFlight = new(4);
    private readonly Action _pieceLanded;

    public ClothStitchingScene() => _pieceLanded = PieceLanded;

    private void PieceLanded()
    {
        _inFlight.Dequeue().Destroy();
        Milestone();
        if (arrayOfItemsToDrag.Count == 0)
        {
            Log("All items are being dragged");
            fillBarBg.SetActive(true);
        }
    }

    private void StitchUnderNeedle()
    {
        var needleBounds = needle.Require<PolygonCollider2D>().Bounds;
        // a dot that slides into the index of one just removed waits for the next frame
        for (int i = 0; i < arrayOfDots.Count; i++)
        {
            var dot = arrayOfDots[i];
            if (!dot.Bounds.Intersects(needleBounds)) continue;
            dot.TweenColor(Color.White, 0.5f);
            fillBarFillAmount.FillAmount = (float)(dotCount - arrayOfDots.Count) / dotCount;
            arrayOfDots.RemoveAt(i);
            if (arrayOfDots.Count == 0) StitchingComplete();
        }
    }

    private void StitchingComplete()
    {
        fillBarFillAmount.FillAmount = 1f;
        Log("Everything is done");
        Milestone();
        nextButton.SetActive(true);
        CarriedOrder.Done(Prefs, ItemSelectionScene.selectedItemNumber);
        fillBarBg.SetActive(false);
    }

    private void Milestone()
    {
        fireworkPS.Owner.Position = Vector3.Zero;
        fireworkPS.Play();
        SoundManager.instance?.PlayEffect(SoundManager.instance.hitPSEffect);
    }

    public void startMachine()
    {
        SoundManager.instance?.PlayLoop(stitchingMachineSound);
        needle.TweenLocalMoveY(-1.29f, 0.05f).SetLoops(-1);
        sewingMachine.TweenMoveY(sewingMachine.Position.Y + 0.1f, 0.1f).SetLoops(-1);
    }

    public void stopMachine()
    {
        SoundManager.instance?.StopLoop();
        sewingMachine.KillTweens();
        needle.KillTweens();
        needle.LocalPosition = NeedleRest;
        sewingMachine.Position = MachineRest;
    }

    protected override void OnTouchEnded()
    {
        if (selectedItem == null) return;
        HideHint();
        ReleaseHeld();
        stopMachine();
    }
}
