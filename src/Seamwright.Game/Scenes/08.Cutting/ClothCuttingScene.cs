using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Tweens;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;

namespace Seamwright.Game.Workshop;

/// <summary>
/// Cutting along dots: the chalk goes round the garment's points and back to the first, bringing out the dotted outline;
/// then the scissors go round the same way, fading the dots and letting the four pieces slide off.
/// </summary>
public sealed class ClothCuttingScene : CuttingScene
{
    public List<SceneObject> arrayOfShirts = new();
    public List<SceneObject> arrayOfSkirts = new();
    public List<Sprite> arrayOfSkirt1CenterTexture = new(), arrayOfSkirt1Piece1Texture = new(), arrayOfSkirt1Piece2Texture = new(), arrayOfSkirt1Piece3Texture = new(), arrayOfSkirt1Piece4Texture = new();
    public List<Sprite> arrayOfSkirt2CenterTexture = new(), arrayOfSkirt2Piece1Texture = new(), arrayOfSkirt2Piece2Texture = new(), arrayOfSkirt2Piece3Texture = new(), arrayOfSkirt2Piece4Texture = new();
    public List<Sprite> arrayOfSkirt3CenterTexture = new(), arrayOfSkirt3Piece1Texture = new(), arrayOfSkirt3Piece2Texture = new(), arrayOfSkirt3Piece3Texture = new(), arrayOfSkirt3Piece4Texture = new();
    public List<SceneObject> arrayOfTies = new();
    public List<Sprite> arrayOfTieCenterTexture = new(), arrayOfTiePiece1Texture = new(), arrayOfTiePiece2Texture = new(), arrayOfTiePiece3Texture = new(), arrayOfTiePiece4Texture = new();

    public SceneObject selectedCloth = null!;
    // both lists take points back during play: sized up front, so that a point reached allocates nothing
    public List<SceneObject> arrayOfSelectedPointsOnCloth = new(64);
    public List<SceneObject> arrayOfSelectedPointsOnClothTemp = new(64);
    public SceneObject? firstPoint;


    protected override void Start()
    {
        base.Start();
        switch (ItemSelectionScene.selectedItemNumber)
        {
            case 0:
                selectedCloth = arrayOfShirts[TailorShopDemandScene.userDemandShirtType];
                break;
            case 1:
                selectedCloth = arrayOfSkirts[TailorShopDemandScene.userDemandSkirtType];
                int f = TailorShopDemandScene.selectedSkirtTexture;
                switch (TailorShopDemandScene.userDemandSkirtType)
                {
                    case 0: Dress(f, arrayOfSkirt1CenterTexture, arrayOfSkirt1Piece1Texture, arrayOfSkirt1Piece2Texture, arrayOfSkirt1Piece3Texture, arrayOfSkirt1Piece4Texture); break;
                    case 1: Dress(f, arrayOfSkirt2CenterTexture, arrayOfSkirt2Piece1Texture, arrayOfSkirt2Piece2Texture, arrayOfSkirt2Piece3Texture, arrayOfSkirt2Piece4Texture); break;
                    default: Dress(f, arrayOfSkirt3CenterTexture, arrayOfSkirt3Piece1Texture, arrayOfSkirt3Piece2Texture, arrayOfSkirt3Piece3Texture, arrayOfSkirt3Piece4Texture); break;
                }
                break;
            case 2:
                selectedCloth = arrayOfTies[0];
                Dress(TailorShopDemandScene.selectedTieTexture, arrayOfTieCenterTexture, arrayOfTiePiece1Texture, arrayOfTiePiece2Texture, arrayOfTiePiece3Texture, arrayOfTiePiece4Texture);
                break;
        }
        if (selectedCloth == null) return;
        selectedCloth.SetActive(true);
        var points = selectedCloth.FindChild("Points");
        if (points == null) return;
        for (int i = 0; i < points.ChildCount; i++) arrayOfSelectedPointsOnCloth.Add(points.GetChild(i));
    }

    private void Dress(int fabric, params List<Sprite>[] lists)
    {
        for (int k = 0; k < lists.Length; k++)
            selectedCloth.GetChild(k).Require<SpriteRenderer>().Sprite = lists[k][fabric];
    }

    protected override void OnTouchBegin()
    {
        base.OnTouchBegin();
        if (stop) return;
        PickUpToolUnderPointer();
    }

    protected override void Chalk()
    {
        var chalkList = arrayOfSelectedPointsOnCloth;
        if (chalkList.Count == 0) return;
        var p = chalkList[0];
        if (!p.Require<SpriteRenderer>().Bounds.Intersects(calk.Require<PolygonCollider2D>().Bounds)) return;

        if (FirstContactOfPass(p, chalkList))
        {
            arrayOfSelectedPointsOnClothTemp.Add(p);
            return;
        }

        chalkList.RemoveAt(0);
        var data = p.Require<DotData>();
        setDotsAlphaTo(data.arrayOfInvisiblePoints, 1f);
        data.arrayOfVisiblePoints = data.arrayOfInvisiblePoints;
        arrayOfSelectedPointsOnClothTemp.Add(p);
        p.Require<SpriteRenderer>().Color = Color.Green;
        if (chalkList.Count > 0) return;

        PassComplete();
        arrayOfSelectedPointsOnClothTemp.RemoveAt(arrayOfSelectedPointsOnClothTemp.Count - 1);
        SendChalkAway();
    }

    protected override void ChalkLanded()
    {
        scissorButton.SetActive(true);
        foreach (var point in arrayOfSelectedPointsOnClothTemp) point.Require<SpriteRenderer>().Color = Color.White;
    }

    protected override void Cut()
    {
        var cutList = arrayOfSelectedPointsOnClothTemp;
        if (cutList.Count == 0) return;
        var p = cutList[0];
        var s = scissor.Position;
        var to = p.Position;
        scissor.EulerAngles = new Vector3(0, 0, FacingAngle(s, to));
        if (!p.Require<SpriteRenderer>().Bounds.Intersects(scissor.Require<PolygonCollider2D>().Bounds)) return;

        if (FirstContactOfPass(p, cutList)) return;

        cutList.RemoveAt(0);
        var data = p.Require<DotData>();
        setDotsAlphaTo(data.arrayOfVisiblePoints, 0f);
        data.pieceToDisAttach?.TweenLocalMove(data.pieceToDisAttachPosition, 0.5f);
        p.Require<SpriteRenderer>().Color = Color.Green;
        if (cutList.Count > 0) return;

        PassComplete();
        SendScissorsAway();
    }

    protected override void ScissorsLanded() => nextButton.SetActive(true);

    /// <summary>
    /// The tool has met the front point of its pass's list. The pass's first contact marks that point and sends it to
    /// the back of the list, so that the pass ends where it began; true when this was that first contact.
    /// </summary>
    private bool FirstContactOfPass(SceneObject p, List<SceneObject> pass)
    {
        SoundManager.instance?.PlayEffect(SoundManager.instance.buttonClick);
        if (firstPoint != null) return false;
        firstPoint = p;
        p.Require<SpriteRenderer>().Color = Color.Green;
        pass.RemoveAt(0);
        pass.Add(p);
        return true;
    }

    /// <summary>A pass has come back to its first point: the tool leaves the pointer and the next step may begin.</summary>
    private void PassComplete()
    {
        Log("All points are filled/touched");
        stop = false;
        firstPoint = null;
        SoundManager.instance?.StopLoop();
        Milestone();
        selectedItem = null;
    }

    /// <summary>The z turn, in degrees, that points the local y axis of something at <paramref name="s"/> towards <paramref name="p"/>.</summary>
    public static float FacingAngle(Vector3 s, Vector3 p) => MathF.Atan2(p.Y - s.Y, p.X - s.X) * 57.29578f - 90f;

    protected override void OnTouchEnded() => LetGoOfTool();

    public void ComeCalkToFront()
    {
        calk.TweenMove(CuttingTools.ChalkRest, 1f);
        calkButton.SetActive(false);
        if (arrayOfSelectedPointsOnCloth.Count == 0) return;
        var p = arrayOfSelectedPointsOnCloth[0].Position;
        ShowHint(new Vector3(p.X + 0.7f, p.Y - 0.87f, 0), 0f, new Vector3(p.X + 0.33f, p.Y - 0.27f, 0));
    }

    public void ComeScissorToFront()
    {
        scissor.TweenMove(CuttingTools.ScissorsRest, 1f);
        scissorButton.SetActive(false);
        if (arrayOfSelectedPointsOnClothTemp.Count == 0) return;
        var p = arrayOfSelectedPointsOnClothTemp[0].Position;
        ShowHint(new Vector3(p.X + 2.56f, p.Y - 2.32f, 0), 0f, new Vector3(p.X + 2.14f, p.Y - 1.59f, 0));
    }

    /// <summary>Tweens each dot in turn to white at <paramref name="alpha"/>, starting one every 0.1 s.</summary>
    /// <remarks>Delayed tweens rather than a timed sequence: the same steps, with nothing made at each point reached.</remarks>
    public void setDotsAlphaTo(List<SpriteRenderer> x, float alpha)
    {
        var to = new Color(1, 1, 1, alpha);
        for (int i = 0; i < x.Count; i++) x[i].TweenColor(to, 0.2f).SetDelay(0.1f * i);
    }

}
