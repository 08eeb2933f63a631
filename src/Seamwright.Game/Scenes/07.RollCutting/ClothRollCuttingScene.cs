/*
 * Runs roll cutting as a chain in which each finished step unlocks the next. Tapping the roll
 * unrolls the sheet and brings out the chalk button; chalking the last dot leads to the scissors
 * button; cutting the last dot sends the roll away and shows Next. The two passes share their
 * dots: Chalk moves them one by one from arrayOfDots to arrayOfDotsTemp, and Cut then empties that
 * second list in the same order. Tool handling common to cutting scenes comes from the base class.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Tweens;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Promo;

namespace Seamwright.Game.Workshop;

/// <summary>
/// Cloth roll cutting: the roll is tapped open into a sheet, then the chalk and after it the scissors are dragged
/// along the dotted line, dot by dot in order.
/// </summary>
public sealed class ClothRollCuttingScene : CuttingScene
{
    public SceneObject clothSheet = null!;
    public SceneObject clothRoll = null!;
    /// <summary>
    /// Kept in the order of the line, since the passes test just the dot at index 0.
    /// </summary>
    public List<SpriteRenderer> arrayOfDots = new();
    /// <summary>
    /// Index 0 is the start of the line and index 1 its end; child 0 of each is the ring switched
    /// on and off with the steps.
    /// </summary>
    public List<SpriteRenderer> arrayOfPoints = new();
    public List<Sprite> arrayOfClothPieceTextureForShirt = new();
    public List<Sprite> arrayOfClothPieceTextureForSkirt = new();
    public List<Sprite> arrayOfClothPieceTextureForTie = new();
    public List<Sprite> arrayOfClothRollTextureForShirt = new();
    public List<Sprite> arrayOfClothRollTextureForSkirt = new();
    public List<Sprite> arrayOfClothRollTextureForTie = new();
    public SoundClip? ClothRollSound;

    // sized up front: it fills during play
    public List<SpriteRenderer> arrayOfDotsTemp = new(128);
    public bool rollOpened;


    protected override void Start()
    {
        base.Start();
        var sheetImage = clothSheet.Require<Image>();
        var rollRenderer = clothRoll.Require<SpriteRenderer>();
        // There is no case for item 0, the shirt, which keeps the sprites the layout gave it. The
        // chosen fabric indexes the sheet and roll lists alike, so the two match.
        switch (ItemSelectionScene.selectedItemNumber)
        {
            case 2:
                sheetImage.Sprite = arrayOfClothPieceTextureForTie[TailorShopDemandScene.selectedTieTexture];
                rollRenderer.Sprite = arrayOfClothRollTextureForTie[TailorShopDemandScene.selectedTieTexture];
                break;
            case 1:
                sheetImage.Sprite = arrayOfClothPieceTextureForSkirt[TailorShopDemandScene.selectedSkirtTexture];
                rollRenderer.Sprite = arrayOfClothRollTextureForSkirt[TailorShopDemandScene.selectedSkirtTexture];
                break;
        }
        ShowHint(new Vector3(-2.03f, -0.42f, 0), 130f, new Vector3(-2.03f, -0.07f, 0));
        Runtime.Scenes.FindByName(ShowImage.CanvasName)?.GetComponent<ShowImage>()?.showimage();
    }

    protected override void OnTouchBegin()
    {
        base.OnTouchBegin();
        if (stop) return;

        if (!rollOpened && clothRoll.Require<SpriteRenderer>().Bounds.Contains(location))
        {
            // Set at the tap and not when the tween ends, so a second tap during the one-second
            // unrolling cannot start it again.
            rollOpened = true;
            HideHint();
            SoundManager.instance?.PlayEffect(ClothRollSound);
            // The roll's move and the sheet's fill both last 1 s, so the cloth's edge keeps up
            // with the roll. The target equals the layout's RollOpenX, from which the sheet's
            // width is worked out; change them together.
            clothRoll.TweenMoveX(2.832f, 1f);
            clothSheet.Require<Image>().TweenFill(1f, 1f).OnComplete(_rollOpened);
        }

        PickUpToolUnderPointer();
    }

    // here the scissors turn to lie along the dotted line
    protected override void ScissorsPickedUp() => scissor.TweenRotate(new Vector3(0, 0, -39.4f), 0.5f);

    protected override void Chalk()
    {
        if (arrayOfDots.Count == 0) return;
        var dot = arrayOfDots[0];
        // A later dot under the chalk does nothing until it is first in the list, and one call
        // takes at most one dot.
        if (!dot.Bounds.Intersects(calk.Require<PolygonCollider2D>().Bounds)) return;

        SoundManager.instance?.PlayEffect(SoundManager.instance.buttonClick);
        arrayOfDots.RemoveAt(0);
        arrayOfDotsTemp.Add(dot);
        dot.Color = Color.White;
        // A count of one means this was the first dot of the pass, so the start point lights up.
        if (arrayOfDotsTemp.Count == 1) arrayOfPoints[0].Color = Color.Green;
        // With the layout's nine dots, the first eight return here and the ninth goes on to finish
        // the pass.
        if (arrayOfDots.Count > 0) return;

        Log("All dots are filled");
        stop = false;
        SoundManager.instance?.StopLoop();
        arrayOfPoints[1].Color = Color.Green;
        // Taken off the pointer before the chalk is sent away; OnTouchEnded then finds no tool and
        // returns early.
        selectedItem = null;
        SendChalkAway();
    }

    protected override void ChalkLanded()
    {
        scissorButton.SetActive(true);
        // Both points go back to white so that the scissors' pass can turn them green again.
        foreach (var p in arrayOfPoints) p.Color = Color.White;
        Milestone();
    }

    protected override void Cut()
    {
        if (arrayOfDotsTemp.Count == 0) return;
        var dot = arrayOfDotsTemp[0];
        if (!dot.Bounds.Intersects(scissor.Require<PolygonCollider2D>().Bounds)) return;

        SoundManager.instance?.PlayEffect(SoundManager.instance.buttonClick);
        arrayOfDotsTemp.RemoveAt(0);
        dot.Color = Color.Clear;
        // The green start point itself marks that the cutting has begun, which works because
        // ChalkLanded reset it to white.
        if (arrayOfPoints[0].Color != Color.Green) arrayOfPoints[0].Color = Color.Green;
        if (arrayOfDotsTemp.Count > 0) return;

        Log("All dots are removed");
        stop = false;
        SoundManager.instance?.StopLoop();
        arrayOfPoints[1].Color = Color.Green;
        selectedItem = null;
        SendScissorsAway();
    }

    protected override void ScissorsLanded()
    {
        foreach (var p in arrayOfPoints) p.Color = Color.Clear;
        arrayOfPoints[0].Owner.GetChild(0).SetActive(false);
        arrayOfPoints[1].Owner.GetChild(0).SetActive(false);
        clothRoll.TweenMoveX(10.3f, 1f).OnComplete(_rollAway);
    }

    /// <summary>
    /// Each delegate is made once and reused as a tween callback. They are set in the constructor
    /// because a field initializer cannot refer to instance methods.
    /// </summary>
    private readonly Action _rollOpened, _rollAway;

    public ClothRollCuttingScene()
    {
        _rollOpened = RollOpened;
        _rollAway = RollAway;
    }

    /// <summary>
    /// Runs when the sheet's fill tween completes, so the chalk button cannot appear over cloth
    /// still unrolling.
    /// </summary>
    private void RollOpened()
    {
        setDotsAlphaTo(arrayOfPoints, 1f);
        calkButton.SetActive(true);
        arrayOfPoints[0].Owner.GetChild(0).SetActive(true);
        arrayOfPoints[1].Owner.GetChild(0).SetActive(true);
        Milestone();
    }

    private void RollAway()
    {
        nextButton.SetActive(true);
        Milestone();
    }

    protected override void OnTouchEnded()
    {
        if (selectedItem == null) return;
        RestartHint();
        LetGoOfTool();
    }

    public void ComeCalkToFront()
    {
        calk.TweenMove(CuttingTools.ChalkRest, 1f);
        // Hiding the button keeps a second press from restarting the chalk's move.
        calkButton.SetActive(false);
        ShowHint(new Vector3(2.56f, -2.83f, 0), 52.93f, new Vector3(2.56f, 2f, 0));
    }

    public void ComeScissorToFront()
    {
        scissor.TweenMove(CuttingTools.ScissorsRest, 1f);
        scissorButton.SetActive(false);
        ShowHint(new Vector3(2.56f, -2.83f, 0), 52.93f, new Vector3(2.56f, 2f, 0));
    }

    /// <summary>Brings the list to opaque white one after the other, one every 0.1 s; this scene ignores <paramref name="alpha"/>.</summary>
    public void setDotsAlphaTo(List<SpriteRenderer> x, float alpha)
    {
        // For the two end points the delays are 0 and 0.1 s, so with 0.2 s tweens the second
        // finishes at 0.3 s.
        for (int i = 0; i < x.Count; i++) x[i].TweenColor(Color.White, 0.2f).SetDelay(0.1f * i);
    }

}
