using System.Globalization;
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Tweens;
using Seamwright.Game.Flow;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Register;

/// <summary>
/// The till's calculator: each item's price typed and confirmed with "+", the tie's with "=", which adds up the
/// display and fixes what the customer pays. Keys count only while an item on the counter waits to be priced: typed while
/// the customer walks in, they would pay an item whose price was never typed.
/// </summary>
public sealed partial class CashRegisterScene
{
    public SceneObject calculator = null!;
    public TextLabel UserAreaText = null!;
    public TextLabel TotelAreaText = null!;
    public string typedPrice = "";
    public string typedDataValues = "";
    public int totalCash;

    private readonly TypedTexts _typed = new();

    /// <summary>Makes the texts that typing the customer's prices shows: the display with each price and plus, and each price.</summary>
    private void PrepareTypedTexts(string[] prices)
    {
        string display = typedDataValues;
        for (int i = 0; i < prices.Length; i++)
        {
            _typed.Prepare("", prices[i]);
            display = _typed.Prepare(display, prices[i]);
            if (i < prices.Length - 1) display = _typed.Append(display, '+');
        }
    }

    private static readonly Vector3 KeyHintAt = new(0.488f, -0.441f, 0), KeyHintTo = new(0.349f, -0.232f, 0);

    /// <summary>A toy till's display: at most this many digits in a number, and this many keys in all.</summary>
    public const int MaxDigits = 3, DisplayLength = 12;

    private bool ItemWaitsToBePriced => stop && currentItemToDrag != null;

    public void typeCharacterOnCalculator(string x)
    {
        Click();
        if (!ItemWaitsToBePriced) return;
        // a full display takes no more keys: the total stays a toy till's, and its notes fit on the counter
        if (!RoomFor(UserAreaText.Text, x != "+")) return;
        if (x != "+")
        {
            UserAreaText.Text = _typed.Append(UserAreaText.Text, x);
            typedPrice = _typed.Append(typedPrice, x);
            HideHint();
            if (currentItemToDrag != null && typedPrice == PriceLabel(currentItemToDrag).Text)
            {
                var key = KeyWorld(arrayOfCurrentCharacterItems.Count > 0 ? "Button (Plus)" : "Button (Equal)");
                ShowHint(Flat(key + KeyHintAt), 0f, Flat(key + KeyHintTo));
            }
            return;
        }
        if (arrayOfCurrentCharacterItems.Count == 0) return;

        UserAreaText.Text = _typed.Append(UserAreaText.Text, '+');
        HideHint();
        if (currentItemToDrag != null && typedPrice == PriceLabel(currentItemToDrag).Text)
        {
            Log("Values are matched");
            PulseToBeTaken(currentItemToDrag);
            stop = false;
            typedPrice = "";
        }
        else typedPrice = _typed.Append(typedPrice, '+');
    }

    /// <summary>True when the display has room for one more key: a digit (a number has at most three) or a plus.</summary>
    public static bool RoomFor(string display, bool digit)
    {
        if (display.Length >= DisplayLength) return false;
        if (!digit) return true;
        int plus = display.LastIndexOf('+');
        return display.Length - (plus + 1) < MaxDigits;
    }

    private static void PulseToBeTaken(SceneObject item)
    {
        float s = item.LocalScale.X - 0.05f;
        item.TweenScale(new Vector3(s, s, s), 0.5f).SetLoops(-1);
    }

    public void removeAllTypedTextOnCalculator()
    {
        Click();
        if (!ItemWaitsToBePriced) return;
        HideHint();
        UserAreaText.Text = typedDataValues;
        typedPrice = "";
    }

    /// <summary>What the total line says before the sum.</summary>
    /// <summary>What the total line says before the sum, in the player's language.</summary>
    public static string TotalPrefix => GrownUpTexts.Get("till.total");

    public void EqualButtonOnCalculator()
    {
        Click();
        if (!ItemWaitsToBePriced || arrayOfCurrentCharacterItems.Count > 0) return;
        HideHint();
        string t = UserAreaText.Text;
        if (t.Length == 0) return;
        if (!TryAddUp(t, out int sum)) return;
        UserAreaText.Text = "";
        TotelAreaText.Text = NumberText.Labelled(TotalPrefix, sum);
        stop = false;
        totalCash = sum;
    }

    /// <summary>
    /// Adds up the display's parts between plus signs, an empty part counting 0. A part that does not fit an int, or
    /// a sum that does not, leaves the press without effect, as if the key had not been hit.
    /// </summary>
    public static bool TryAddUp(string display, out int sum)
    {
        sum = 0;
        long total = 0;
        // read as spans: the parts are not made into strings
        var rest = display.AsSpan();
        while (true)
        {
            int plus = rest.IndexOf('+');
            var part = plus < 0 ? rest : rest[..plus];
            if (part.Length > 0)
            {
                if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int value)) return false;
                total += value;
            }
            if (plus < 0) break;
            rest = rest[(plus + 1)..];
        }
        if (total > int.MaxValue) return false;
        sum = (int)total;
        return true;
    }

    private void Click() => SoundManager.instance?.PlayEffect(SoundManager.instance.buttonClick);

    /// <summary>Where a key of the calculator sits in the world, for the hint hand.</summary>
    private Vector3 KeyWorld(string key)
    {
        var o = calculator.FindChild(key) ?? calculator.Find(key);
        if (o == null) return Vector3.Zero;
        return myCamera.ScreenToWorldPoint(new Vector3(Runtime.Ui.ScreenCentre(o), 0));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, v.Y, 0);
}
