using System.Collections;
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;

namespace Seamwright.Game.Register;

/// <summary>
/// Plays the till as a child would: reads each item's price tag, types it and confirms it ("=" for the tie), drags the
/// item into the bag, taps the notes one by one, drags the receipt into the purse and presses Next.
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

        for (int k = 0; k < 3; k++)
        {
            yield return ctx.Until(() => till.currentItemToDrag != null && till.Stop && !till.converyBeltAnimator.Enabled);
            var item = till.currentItemToDrag!;
            bool last = till.arrayOfCurrentCharacterItems.Count == 0;
            yield return ctx.Seconds(0.3f);
            foreach (char digit in CashRegisterScene.PriceLabel(item).Text)
            {
                yield return Key(ctx, till, $"Button ({digit})");
            }
            yield return Key(ctx, till, last ? "Button (Equal)" : "Button (Plus)");
            yield return ctx.Until(() => !till.Stop);
            yield return ctx.Seconds(0.3f);
            var from = item.Position;
            var to = till.Bag.Require<SpriteRenderer>().Bounds.Center;
            yield return ctx.Drag(from, to, 0.7f);
            yield return ctx.Until(() => till.currentItemToDrag != item);
        }

        yield return ctx.Until(() => till.arrayOfGeneratedNotes.Count > 0);
        yield return ctx.Seconds(0.6f);
        while (till.arrayOfGeneratedNotes.Count > 0)
        {
            // the top of the newest stack first, so each tap takes the note the child can see
            var note = till.arrayOfGeneratedNotes[^1];
            yield return ctx.Tap(note.Position);
            yield return ctx.Seconds(0.25f);
        }

        yield return ctx.Until(() => till.currentCashSlip != null);
        yield return ctx.Seconds(0.6f);
        var slip = till.currentCashSlip!;
        yield return ctx.Drag(slip.Position, till.Purse.Position, 0.8f);
        yield return ctx.TapWhenReady("nextButton");
    }

    private static IEnumerator Key(AutoplayContext ctx, CashRegisterScene till, string name)
    {
        var key = till.calculator.FindChild(name)!;
        yield return ctx.TapObject(key);
        yield return ctx.Seconds(0.15f);
    }
}
