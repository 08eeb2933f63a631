using System.Collections;
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;

namespace Seamwright.Game.Register;

/// <summary>
/// Plays the till as a child would, from whatever state it is in: for the item on the counter, clears what was typed
/// for it, types its price from the tag and confirms it ("=" for the last), and drags it into the bag once it pulses;
/// taps the notes one by one, drags the receipt into the purse and presses Next.
/// </summary>
public static class CashRegisterAutoplay
{
    public static IEnumerator Play(AutoplayContext ctx)
    {
        yield return ctx.Frames(2);
        var list = new List<CashRegisterScene>();
        ctx.Runtime.FindComponents(list);
        if (list.Count == 0) yield break;
        var till = list[0];

        while (true)
        {
            if (ctx.CanTap("nextButton"))
            {
                yield return ctx.TapWhenReady("nextButton");
                yield break;
            }
            if (till.arrayOfGeneratedNotes.Count > 0)
            {
                yield return ctx.Seconds(0.6f);
                // the top of the newest stack first, so each tap takes the note the child can see
                while (till.arrayOfGeneratedNotes.Count > 0)
                {
                    yield return ctx.Tap(till.arrayOfGeneratedNotes[^1].Position);
                    yield return ctx.Seconds(0.25f);
                }
            }
            else if (till.currentCashSlip is { } slip)
            {
                yield return ctx.Seconds(0.6f);
                if (till.currentCashSlip == slip) yield return ctx.Drag(slip.Position, till.Purse.Position, 0.8f);
                yield return ctx.Frames(2);
            }
            else if (till.currentItemToDrag is { } item && !till.converyBeltAnimator.Enabled)
                yield return Item(ctx, till, item);
            else yield return null;
        }
    }

    private static IEnumerator Item(AutoplayContext ctx, CashRegisterScene till, SceneObject item)
    {
        yield return ctx.Seconds(0.3f);
        if (till.Stop)
        {
            if (till.typedPrice.Length > 0) yield return Key(ctx, till, "Button (Clear)");
            foreach (char digit in CashRegisterScene.PriceLabel(item).Text)
                yield return Key(ctx, till, $"Button ({digit})");
            bool last = till.arrayOfCurrentCharacterItems.Count == 0;
            yield return Key(ctx, till, last ? "Button (Equal)" : "Button (Plus)");
            yield return ctx.Seconds(0.3f);
            yield break;
        }
        var to = till.Bag.Require<SpriteRenderer>().Bounds.Center;
        yield return ctx.Drag(item.Position, to, 0.7f);
        // it jumps into the bag: not to be caught on its way
        double until = ctx.Runtime.Time.Time + 1.5;
        while (till.currentItemToDrag == item && ctx.Runtime.Time.Time < until) yield return null;
    }

    private static IEnumerator Key(AutoplayContext ctx, CashRegisterScene till, string name)
    {
        var key = till.calculator.FindChild(name)!;
        yield return ctx.TapObject(key);
        yield return ctx.Seconds(0.15f);
    }
}
