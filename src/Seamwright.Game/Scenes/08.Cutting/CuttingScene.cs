using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Tweens;
using Seamwright.Game.Flow;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Workshop;

/// <summary>
/// What the two cutting scenes share: the chalk and the scissors with their buttons and loop sounds, picking a tool
/// up, the chalk pass and the cut pass while it is held, letting go, a tool's exit and the milestone effect.
/// </summary>
public abstract class CuttingScene : TouchDragScene
{
    public SceneObject calk = null!;
    public SceneObject scissor = null!;
    public SceneObject calkButton = null!;
    public SceneObject scissorButton = null!;
    public SoundClip? calkound;
    public SoundClip? scissorSound;
    public ParticleEffect? fireworkPS;
    public SceneObject nextButton = null!;

    /// <summary>Where a tool jumps off to when its pass is complete.</summary>
    public static readonly Vector3 ToolExitPoint = CuttingTools.ExitPoint;

    /// <summary>Press: a tool under the pointer is picked up, with its loop sound; the scissors start snipping.</summary>
    protected void PickUpToolUnderPointer()
    {
        if (calk.Require<SpriteRenderer>().Bounds.Contains(location))
        {
            if (!CanTake(calk)) return;
            PickUp(calk);
            SoundManager.instance?.PlayLoop(calkound);
        }
        else if (OnScissors(location))
        {
            if (!CanTake(scissor)) return;
            PickUp(scissor);
            ScissorsPickedUp();
            scissor.Require<Animator>().Enabled = true;
            SoundManager.instance?.PlayLoop(scissorSound);
        }
    }

    protected override Vector3 RestingPlace(SceneObject item) =>
        item == calk ? CuttingTools.ChalkRest : item == scissor ? CuttingTools.ScissorsRest : base.RestingPlace(item);

    // children take hold of the handles or the middle: the whole drawn tool picks the scissors up, while cutting
    // still happens at the tips, where the collider is
    private bool OnScissors(Vector3 at)
    {
        if (scissor.Require<PolygonCollider2D>().Bounds.Contains(at)) return true;
        for (int i = 0; i < scissor.ChildCount; i++)
            if (scissor.GetChild(i).GetComponent<SpriteRenderer>() is { } blade && blade.Bounds.Contains(at)) return true;
        return false;
    }

    /// <summary>A scene's own touch on the scissors as they are picked up.</summary>
    protected virtual void ScissorsPickedUp() { }

    protected override void OnTouchMoved()
    {
        if (selectedItem == null) return;
        FollowPointer();
        if (selectedItem.Name == calk.Name) Chalk();
        else if (selectedItem.Name == scissor.Name) Cut();
    }

    /// <summary>The chalk is held and has moved.</summary>
    protected abstract void Chalk();

    /// <summary>The scissors are held and have moved.</summary>
    protected abstract void Cut();

    /// <summary>Release: the scissors stop snipping, the loop stops, the tool goes back where it was picked up.</summary>
    protected void LetGoOfTool()
    {
        if (selectedItem == null) return;
        if (selectedItem.Name == scissor.Name) scissor.Require<Animator>().Enabled = false;
        SoundManager.instance?.StopLoop();
        ReleaseHeld(hideHint: false);
    }

    // the landing callbacks are made once with the scene, so that a tool's exit allocates nothing
    private readonly Action _chalkLanded, _scissorsLanded;

    protected CuttingScene()
    {
        _chalkLanded = ChalkLanded;
        _scissorsLanded = ScissorsLanded;
    }

    /// <summary>The chalk pass is complete: the chalk makes its exit, then <see cref="ChalkLanded"/>.</summary>
    protected void SendChalkAway() => SendAway(calk, _chalkLanded);

    /// <summary>The cut pass is complete: the scissors make their exit, then <see cref="ScissorsLanded"/>.</summary>
    protected void SendScissorsAway() => SendAway(scissor, _scissorsLanded);

    /// <summary>What follows the chalk's exit.</summary>
    protected abstract void ChalkLanded();

    /// <summary>What follows the scissors' exit.</summary>
    protected abstract void ScissorsLanded();

    // a tool's exit: a further full turn while it jumps off to the exit point
    private static void SendAway(SceneObject tool, Action landed)
    {
        tool.TweenRotateAdd(360f, 1f);
        tool.TweenJump(ToolExitPoint, 1f, 1, 1f).OnComplete(landed);
        ToolExit.FadeAway(tool);
    }

    /// <summary>The milestone effect: a firework at the middle and the success sound.</summary>
    protected void Milestone()
    {
        if (fireworkPS != null)
        {
            fireworkPS.Owner.Position = Vector3.Zero;
            fireworkPS.Play();
        }
        SoundManager.instance?.PlayEffect(SoundManager.instance.hitPSEffect);
    }
}
