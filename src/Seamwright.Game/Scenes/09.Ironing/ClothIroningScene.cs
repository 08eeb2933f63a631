/*
 * Runs the ironing step as two drag stages over two work lists that Start fills from the shown
 * garment's children: drops to spray and patches to iron. A drop sprayed to full moves from the
 * first list to the second, so the iron has to clear it too. Update routes touches to the begin,
 * moved and ended handlers, which take a tool, work with it and put it down. Each tool must first
 * be called by its button; emptying the first list brings on the iron's button, emptying the
 * second the next button. A full heat bar sets stopThisLevel, after which Update does nothing.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Tweens;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Workshop;

/// <summary>
/// Ironing: spray the cloth until every water drop shows, then iron away the wrinkles and the wet drops. The heat bar
/// rises while the iron rests on the cloth and cools while nothing is held; a full bar burns the cloth and freezes the
/// scene until the refresh button loads it again.
/// </summary>
public sealed class ClothIroningScene : TouchDragScene
{
    /// <summary>
    /// Heating and cooling use the same step: from empty, about 1 / 0.005 = 200 heating moves fill
    /// the bar.
    /// </summary>
    public const float HeatStep = 0.005f;
    /// <summary>
    /// Alpha changed per move in reach: about 1 / 0.05 = 20 moves turn a clear drop opaque, or an
    /// opaque patch clear.
    /// </summary>
    public const float FadeStep = 0.05f;

    public static readonly Vector3 SprayInPlace = new(3.26f, -0.17f, 0);
    public static readonly Vector3 IronInPlace = new(3.15f, -0.3f, 0);
    public static readonly Vector3 ToolExitPlace = new(4.44f, -6.3f, 0);
    public static readonly Vector3 BurntIronPlace = new(3.6f, -0.44f, 0);

    /// <summary>The garments to iron and their fabrics; the lists below are its lists.</summary>
    public readonly GarmentRack Rack = new();
    public List<SceneObject> arrayOfShirts => Rack.Shirts;
    public List<SceneObject> arrayOfSkirts => Rack.Skirts;
    public List<Sprite> arrayOfSkirt1CenterTexture => Rack.Skirt1Fabrics;
    public List<Sprite> arrayOfSkirt2CenterTexture => Rack.Skirt2Fabrics;
    public List<Sprite> arrayOfSkirt3CenterTexture => Rack.Skirt3Fabrics;
    public List<SceneObject> arrayOfTies => Rack.Ties;
    public List<Sprite> arrayOfTieCenterTexture => Rack.TieFabrics;
    private readonly List<SceneObject> arrayOfwaterDrop = new();
    // sprayed drops join it during play: sized up front
    private readonly List<SceneObject> arrayOfwaterDropTemp = new(64);
    public SceneObject selectedCloth = null!;
    public SceneObject spray = null!;
    public SceneObject iron = null!;
    public SceneObject SprayButton = null!;
    public SceneObject IronButton = null!;
    public SceneObject blackTextureIronBurn = null!;
    public SceneObject ironBarbg = null!;
    private Image ironBarFill = null!;
    public Image blackTexture = null!;
    public SoundClip? pressingSound;
    public SoundClip? spraySound;
    public ParticleEffect? hitPS;
    public ParticleEffect? fireworkPS;
    public ParticleEffect? sprayPS;
    public ParticleEffect? IronPS;
    /// <summary>
    /// Burn sets this and nothing clears it, so only a freshly loaded scene gets out of the burnt
    /// state.
    /// </summary>
    private bool stopThisLevel;
    public SceneObject refreshButton = null!;
    public SceneObject nextButton = null!;

    // read by tests and the built-in player
    public IReadOnlyList<SceneObject> DropsToSpray => arrayOfwaterDrop;
    public IReadOnlyList<SceneObject> PatchesToIron => arrayOfwaterDropTemp;
    public Image? HeatBar => ironBarFill;
    public bool StopThisLevel => stopThisLevel;

    protected override void Start()
    {
        base.Start();
        // Fetched before the early return below, because Update lowers the bar even when no
        // garment is shown; the fill must be the first child.
        ironBarFill = ironBarbg.GetChild(0).Require<Image>();

        var shown = Rack.Show(garment => garment.Require<SpriteRenderer>());
        if (shown == null) return;
        selectedCloth = shown;

        // The child names "Drops" and "UnIronedEffect" must match the garment's; a missing holder
        // just leaves its list empty. At least one drop is needed, since the spray stage completes
        // only when a last drop fills.
        var drops = selectedCloth.FindChild("Drops");
        if (drops != null)
            for (int i = 0; i < drops.ChildCount; i++) arrayOfwaterDrop.Add(drops.GetChild(i));
        var patches = selectedCloth.FindChild("UnIronedEffect");
        if (patches != null)
            for (int i = 0; i < patches.ChildCount; i++) arrayOfwaterDropTemp.Add(patches.GetChild(i));
    }

    protected override void Update()
    {
        if (stopThisLevel) return;
        RouteTouches();
        // While stop is set the bar keeps its heat, and OnTouchBegin ignores new presses.
        if (!stop) ironBarFill.FillAmount -= HeatStep;
    }

    public void ComeSprayToFront()
    {
        _sprayCalled = true;
        spray.TweenMove(SprayInPlace, 1f);
        SprayButton.SetActive(false);
        ShowHint(Vector3.Zero, 130f, new Vector3(0, 0.3f, 0));
    }

    public void ComeIronToFront()
    {
        _ironCalled = true;
        iron.TweenMove(IronInPlace, 1f);
        IronButton.SetActive(false);
        ironBarbg.SetActive(true);
        ShowHint(Vector3.Zero, 130f, new Vector3(0, 0.3f, 0));
    }

    protected override Vector3 RestingPlace(SceneObject item) =>
        item == spray ? SprayInPlace : item == iron ? IronInPlace : base.RestingPlace(item);

    public void RefreshButton() => LoadingScene.LoadScene(SceneTable.Ironing, ActiveSceneName);

    protected override void OnTouchBegin()
    {
        location = PointerWorld();
        if (stop) return;
        // The spray is tested first: where both tools overlap, a press goes to the spray, and the
        // iron is not tried even if Take refuses.
        if (spray.Require<SpriteRenderer>().Bounds.Contains(location)) Take(spray, sprayPS, spraySound);
        else if (iron.Require<SpriteRenderer>().Bounds.Contains(location)) Take(iron, IronPS, pressingSound);
    }

    // a tool waiting below the board is not the child's until its button called it: on a tall window it is in view
    private bool _sprayCalled, _ironCalled;

    private void Take(SceneObject tool, ParticleEffect? effect, SoundClip? loop)
    {
        if (!(tool == spray ? _sprayCalled : _ironCalled) || !CanTake(tool)) return;
        PickUp(tool);
        effect?.Play();
        SoundManager.instance?.PlayLoop(loop);
    }

    protected override void OnTouchMoved()
    {
        if (selectedItem == null) return;
        if (selectedItem.Name == spray.Name) Spraying();
        else if (selectedItem.Name == iron.Name) Ironing();
    }

    /// <summary>
    /// One move can raise several drops at once, as every drop touching the collider's bounds gains
    /// a step until one of them fills.
    /// </summary>
    private void Spraying()
    {
        FollowPointer();
        if (arrayOfwaterDrop.Count == 0) return;
        var reach = spray.Require<PolygonCollider2D>().Bounds;
        bool completed = false;
        for (int i = 0; i < arrayOfwaterDrop.Count; i++)
        {
            var drop = arrayOfwaterDrop[i];
            var sr = drop.Require<SpriteRenderer>();
            if (!sr.Bounds.Intersects(reach)) continue;
            float alpha = sr.Color.A + FadeStep;
            sr.Color = Color.White.WithAlpha(alpha);
            if (alpha >= 1f)
            {
                // Removal shifts the later drops down an index, so the loop ends here and they
                // wait for the next move.
                arrayOfwaterDrop.RemoveAt(i);
                arrayOfwaterDropTemp.Add(drop);
                completed = true;
                break;
            }
        }
        if (!completed || arrayOfwaterDrop.Count > 0) return;

        // With nothing selected, OnTouchEnded returns early and cannot release the spray in the
        // middle of its exit; the effect and loop are therefore stopped here. Clearing stop is
        // left to SprayGone.
        selectedItem = null;
        sprayPS?.Stop();
        SoundManager.instance?.StopLoop();
        spray.TweenRotateAdd(360f, 1f);
        spray.TweenJump(ToolExitPlace, 1f, 1, 1f).OnComplete(_sprayGone);
        ToolExit.FadeAway(spray);
    }

    // callbacks made once with the scene: a lambda would be a new delegate each time
    private readonly Action _sprayGone, _showRefresh;

    /// <summary>
    /// The delegates are bound here because a field initializer cannot refer to instance methods.
    /// </summary>
    public ClothIroningScene()
    {
        _sprayGone = SprayGone;
        _showRefresh = ShowRefresh;
    }

    private void SprayGone()
    {
        IronButton.SetActive(true);
        stop = false;
        Milestone();
    }

    private void ShowRefresh() => refreshButton.SetActive(true);

    /// <summary>
    /// Patches fade by collider contact, but heat depends on the iron's own position, so an iron
    /// reaching in from beyond the cloth's edge can smooth without heating.
    /// </summary>
    private void Ironing()
    {
        FollowPointer();
        var reach = iron.Require<PolygonCollider2D>().Bounds;
        for (int i = 0; i < arrayOfwaterDropTemp.Count; i++)
        {
            var sr = arrayOfwaterDropTemp[i].Require<SpriteRenderer>();
            if (!sr.Bounds.Intersects(reach)) continue;
            float alpha = sr.Color.A - FadeStep;
            sr.Color = Color.White.WithAlpha(alpha);
            if (alpha > 0f) continue;
            arrayOfwaterDropTemp.RemoveAt(i);
            if (arrayOfwaterDropTemp.Count == 0)
            {
                IronPS?.Stop();
                SoundManager.instance?.StopLoop();
                nextButton.SetActive(true);
                // The iron stays selected, so it still follows the pointer until release, while
                // the bar may already cool.
                stop = false;
                Milestone();
            }
            // A move that finishes a patch ends here and adds no heat.
            return;
        }

        if (!selectedCloth.Require<SpriteRenderer>().Bounds.Contains(iron.Position)) return;
        ironBarFill.FillAmount += HeatStep;
        if (ironBarFill.FillAmount >= 1f) Burn();
    }

    private void Burn()
    {
        stopThisLevel = true;
        SoundManager.instance?.StopLoop();
        blackTextureIronBurn.Position = iron.Position;
        iron.TweenMove(BurntIronPlace, 1f);
        // Next may already be showing: with no patches left, an iron still held over the cloth
        // goes on heating and can burn it.
        nextButton.SetActive(false);
        blackTexture.TweenColor(Color.White.WithAlpha(0.5f), 0.5f).OnComplete(_showRefresh);
    }

    private void Milestone()
    {
        if (fireworkPS != null)
        {
            fireworkPS.Owner.Position = Vector3.Zero;
            fireworkPS.Play();
        }
        // Without a sound manager the whole call is skipped, its argument included, so reading
        // hitPSEffect needs no check of its own.
        SoundManager.instance?.PlayEffect(SoundManager.instance.hitPSEffect);
    }

    protected override void OnTouchEnded()
    {
        if (selectedItem == null) return;
        ReleaseHeld();
        sprayPS?.Stop();
        IronPS?.Stop();
        SoundManager.instance?.StopLoop();
    }
}
