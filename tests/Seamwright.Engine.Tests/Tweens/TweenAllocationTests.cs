/*
 * Checks that stepping fifty endless tweens of mixed kinds, while short ones are made and finish
 * among them, allocates no managed memory on the test thread. A warm-up comes first, then the
 * thread's allocation counter is read on both sides of 1000 runner steps. The completion and live
 * counts at the end show that the measured stretch really did make and finish tweens.
 */
using System.Numerics;
using Seamwright.Engine.Tweens;

namespace Seamwright.Engine.Tests.Tweens;

public class TweenAllocationTests
{
    [Fact]
    public void Advancing_and_making_tweens_from_a_warm_pool_allocates_nothing()
    {
        var f = new TweenFixture();
        var runner = f.Runtime.Tweens;
        // the runtime's frame also runs other systems; measure the tween step alone

        var objects = new SceneObject[50];
        for (int i = 0; i < objects.Length; i++)
        {
            var o = objects[i] = f.Make("o" + i, new Vector3(i, 0, 0));
            switch (i % 8)
            {
                case 0: o.TweenMove(new Vector3(i, 5, 0), 0.7f).SetLoops(-1); break;
                case 1: o.TweenScale(2f, 0.4f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); break;
                case 2: o.TweenJump(new Vector3(i + 2, 0, 0), 1.5f, 3, 0.9f).SetLoops(-1, LoopType.Yoyo); break;
                case 3: o.TweenRotateAdd(360f, 1.1f).SetEase(Ease.Linear).SetLoops(-1); break;
                case 4: o.AddComponent<SpriteRenderer>().TweenColor(new Color(1, 0, 0, 0.5f), 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo); break;
                case 5: o.AddComponent<Image>().TweenFill(0f, 0.8f).SetEase(Ease.OutBounce).SetLoops(-1); break;
                case 6: o.TweenRotate(new Vector3(0, 0, 170), 0.6f).SetEase(Ease.InOutElastic).SetLoops(-1, LoopType.Yoyo); break;
                default: o.TweenLocalMoveY(3f, 0.3f).SetRealTime().SetDelay(0.1f).SetLoops(-1, LoopType.Yoyo); break;
            }
        }

        int completed = 0;
        // Built once, because a capturing lambda written inside the loop would create a delegate
        // for each tween and spoil the measurement.
        Action onComplete = () => completed++;
        void Frames(int count)
        {
            for (int frame = 0; frame < count; frame++)
            {
                // short tweens come and go, so instances keep returning to the pool and leaving it
                if (frame % 50 == 0)
                    for (int k = 0; k < 5; k++)
                        objects[k].TweenLocalMoveX(9f, 0.25f).SetEase(Ease.InCubic).OnComplete(onComplete);
                runner.Advance(TweenFixture.Frame, TweenFixture.Frame);
            }
        }

        // The last warm-up batch starts at frame 250 and needs about 15 frames, so none of its
        // completions spill into the measured count.
        Frames(300);
        int before = completed;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Frames(1000);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(0, allocated);
        // Batches start at frames 0, 50 and so on to 950: 20 batches of 5 tweens.
        Assert.Equal(100, completed - before);
        Assert.Equal(50, runner.Count);
    }
}
