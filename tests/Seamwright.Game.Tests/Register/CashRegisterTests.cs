/*
 * Plays visits at the till through TillFixture, which types keys, drags items and moves the game's
 * clock. A visit has a fixed order: shirt, skirt and tie are each priced on the calculator and
 * dragged to the bag, the total comes out as notes, the last note taken brings the receipt, and
 * the receipt in the purse pays the coins and shows Next. Most tests stop at one stage and check
 * the scene's fields, the calculator's texts and the log. RoomFor and TryAddUp, which work on the
 * display text alone, are tested directly.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Register;
using Seamwright.Game.Tests.Orders;
using static Seamwright.Game.Tests.Register.TillFixture;

namespace Seamwright.Game.Tests.Register;

/// <summary>
/// Stop is the field to follow in these tests. While it is true the calculator has the turn and the
/// item cannot be picked up; once it is false the item can be dragged and keys are ignored. Bagging
/// an item sets it back to true for the next one.
/// </summary>
public class CashRegisterTests
{
    [Fact]
    public void The_player_serves_a_customer_end_to_end_and_each_visit_adds_fifty_coins_to_the_store()
    {
        var t = new TillFixture(seed: 9);
        Autoplay(t.H);
        // The message is logged for the shirt and the skirt only, because the tie's price is not
        // compared. One visit therefore gives two.
        Assert.Equal(2, t.H.Log.Count(l => l == "Values are matched"));
        Assert.Contains("User Earned Coins Until Now50", t.H.Log);
        Assert.Equal(50, t.H.Prefs.GetInt("Coins"));
        Assert.Equal(1, CashRegisterScene.numberOfCustomerServed);

        // the next customer's visit counts on from the stored value
        Autoplay(t.H);
        Assert.Equal(100, t.H.Prefs.GetInt("Coins"));
        Assert.Contains("User Earned Coins Until Now100", t.H.Log);
        Assert.Equal(2, CashRegisterScene.numberOfCustomerServed);
    }

    [Fact]
    public void Coins_near_the_top_of_the_int_range_stop_at_its_top_instead_of_wrapping()
    {
        // Only 20 coins fit below the top of the range while a visit pays 50, so a plain addition
        // would turn negative.
        var t = new TillFixture(seed: 9, coins: int.MaxValue - 20);
        Autoplay(t.H);
        Assert.Equal(int.MaxValue, t.H.Prefs.GetInt("Coins"));
        Assert.Contains("User Earned Coins Until Now2147483647", t.H.Log);
    }

    /// <summary>
    /// After the seed, each row gives the customer's order: which shirt, which cut of skirt, and
    /// the fabrics of the skirt and the tie. Shirt and cut pick an object from the till's arrays,
    /// while the fabrics show in the picture names.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 0)]
    [InlineData(2, 2, 1, 4, 3)]
    [InlineData(3, 1, 2, 5, 5)]
    [InlineData(4, 0, 1, 2, 1)]
    public void Every_customer_brings_shirt_skirt_and_tie_in_that_order_priced_3_to_14(int seed, int shirt, int cut, int skirtFabric, int tieFabric)
    {
        var t = new TillFixture(seed, state: () => Demand(shirt, cut, skirtFabric, tieFabric));
        var arrived = new List<(SceneObject Item, string Price)>();
        for (int k = 0; k < 3; k++)
        {
            t.ItemArrives();
            var item = t.Item!;
            arrived.Add((item, CashRegisterScene.PriceLabel(item).Text));
            // The first two prices are confirmed with plus and the tie's with equals, which also
            // works out the total.
            t.Keys(CashRegisterScene.PriceLabel(item).Text + (k < 2 ? "+" : "=")).DragItemToBag();
            // Waiting for the current item to change keeps the next round from reading the item
            // just bagged.
            t.H.Until(() => t.Till.currentItemToDrag != item, 3);
        }
        var till = t.Till;
        Assert.Same(till.arrayOfShirts[shirt], arrived[0].Item);
        Assert.Same(till.arrayOfSkirts[cut], arrived[1].Item);
        // The tie is the same object in each row; its fabric changes the sprite and not the array
        // index.
        Assert.Same(till.arrayOfTies[0], arrived[2].Item);
        Assert.Equal(Wardrobe.SkirtPicture(cut, skirtFabric), arrived[1].Item.Require<SpriteRenderer>().Sprite!.Name);
        Assert.Equal(Wardrobe.TiePicture(tieFabric), arrived[2].Item.Require<SpriteRenderer>().Sprite!.Name);
        Assert.All(arrived, a => Assert.InRange(int.Parse(a.Price), 3, 14));
        Assert.Equal(arrived.Sum(a => int.Parse(a.Price)), till.totalCash);
    }

    [Fact]
    public void Prices_are_drawn_from_3_to_14_one_per_item()
    {
        var random = new OrdersFixture.RecordingRandom(5);
        var h = OrdersFixture.Run(customers: 2, random: random);
        h.Load(Scene);
        h.Until(() => h.Get<CashRegisterScene>("CashRegisterScene").currentItemToDrag != null, 3);
        // The lower bound of 3 is what marks a draw as a price among the recorded draws. The upper
        // bound is exclusive, so 15 makes 14 the highest price. All three prices are already drawn
        // when the first item appears.
        var draws = random.Draws.Where(d => d.Min == 3).ToList();
        Assert.Equal(3, draws.Count);
        Assert.All(draws, d => Assert.Equal(15, d.Max));
    }

    [Fact]
    public void Typing_each_price_and_plus_shows_the_same_texts_and_allocates_nothing()
    {
        var t = new TillFixture(seed: 3);
        var till = t.Till;
        // the test audio remembers every click
        t.H.Audio.Reserve(256);
        // The key texts are made before measuring, because turning a character into a string
        // inside the loop would count as an allocation.
        string[] digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];
        for (int k = 0; k < 3; k++)
        {
            t.ItemArrives();
            var item = t.Item!;
            string price = CashRegisterScene.PriceLabel(item).Text;
            string before = t.Display;
            // The counter covers this thread only. Item, price and display are read beforehand and
            // the texts are compared afterwards, so nothing but the key handling falls between the
            // two readings.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            foreach (char c in price) till.typeCharacterOnCalculator(digits[c - '0']);
            if (k < 2) till.typeCharacterOnCalculator("+");
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
            Assert.Equal(before + price + (k < 2 ? "+" : ""), t.Display);
            // Equals is pressed after the measurement, so working out and showing the total is not
            // held to zero bytes.
            if (k == 2) t.Keys("=");
            t.DragItemToBag();
            t.H.Until(() => till.currentItemToDrag != item, 3);
        }
        Assert.StartsWith(CashRegisterScene.TotalPrefix, t.TotalLine);
    }

    // keys typed for a shirt whose tag says 7; C clears
    [Theory]
    [InlineData("7+", "7+", false, true)]
    [InlineData("07+", "07+", true, false)] // compared as text: 07 is not 7
    [InlineData("8+7+", "8+7+", true, false)] // a wrong price blocks the item until cleared
    [InlineData("8+C7+", "7+", false, true)] // clear gives the display back as it was at the last bagging
    [InlineData("77+", "77+", true, false)]
    [InlineData("+7+", "+7+", true, false)] // a bare "+" starts a failed attempt too
    [InlineData("7", "7", true, false)] // the right price alone unlocks nothing
    [InlineData("7=", "7", true, false)] // "=" waits for the tie
    [InlineData("7+5+", "7+", false, true)] // once unlocked, keys do nothing
    public void The_calculator_confirms_the_shirts_price_exactly_as_its_tag_reads(string keys, string display, bool calculatorHasTurn, bool matched)
    {
        // The order matters: keys are ignored before the item arrives, and the price has to be set
        // to 7 before typing. For "8+C7+", 8+ fails and blocks the item, C empties the display and
        // the attempt, and 7+ then matches.
        var t = new TillFixture().ItemArrives().PriceIs(7).Keys(keys);
        Assert.Equal(display, t.Display);
        Assert.Equal(calculatorHasTurn, t.Till.Stop);
        Assert.Equal(matched ? 1 : 0, t.H.Log.Count(l => l == "Values are matched"));
        // The total line stays empty for a shirt whatever is typed, since only equals on the tie
        // fills it.
        Assert.Equal("", t.TotalLine);
    }

    [Theory]
    [InlineData("7=")]
    [InlineData("7+")]
    [InlineData("C7=")]
    public void Keys_typed_before_an_item_is_on_the_counter_do_nothing_and_every_item_is_priced(string keys)
    {
        var t = new TillFixture();
        // Confirms that the keys below really are typed before there is an item.
        Assert.Null(t.Item);
        t.Keys(keys);
        Assert.Equal("", t.Display);
        Assert.Equal("", t.TotalLine);
        Assert.True(t.Till.Stop);

        // A complete visit follows, to show that the early keys left nothing behind: 6 + 11 + 13
        // gives 30, with the two matches of shirt and skirt.
        t.Sell(6).Sell(11).Sell(13);
        Assert.Equal("Total = 30", t.TotalLine);
        Assert.Equal(30, t.Till.totalCash);
        Assert.Equal(2, t.H.Log.Count(l => l == "Values are matched"));
    }

    [Fact]
    public void The_right_price_points_the_hand_at_plus_and_for_the_tie_at_equals()
    {
        var t = new TillFixture().ItemArrives().PriceIs(7).Keys("7");
        var hand = t.Till.indicator!;
        Assert.True(hand.ActiveSelf);
        // The hand stands at a fixed offset from the key's centre, here compared in world units
        // with a tolerance of 0.08.
        Assert.True(Vector2.Distance(Flat(KeyWorld(t, "Button (Plus)") + new Vector3(0.488f, -0.441f, 0)), Flat(hand.Position)) < 0.08f);
        var shirt = t.Item!;
        t.Keys("+").DragItemToBag();
        // The shirt must have left the counter before the skirt is sold, or the fixture would
        // still be dealing with the shirt.
        t.H.Until(() => t.Item != shirt, 3);
        t.Sell(5).ItemArrives().PriceIs(9).Keys("9");
        Assert.True(hand.ActiveSelf);
        Assert.True(Vector2.Distance(Flat(KeyWorld(t, "Button (Equal)") + new Vector3(0.488f, -0.441f, 0)), Flat(hand.Position)) < 0.08f);
    }

    /// <summary>
    /// The keys belong to the interface and have pixel positions, while the hand lives in the
    /// world. Converting the key's screen centre through the main camera makes the two comparable.
    /// </summary>
    private static Vector3 KeyWorld(TillFixture t, string key) =>
        t.H.Runtime.MainCamera!.ScreenToWorldPoint(new Vector3(t.H.ScreenCentre(t.Till.calculator.FindChild(key)!), 0));

    [Fact]
    public void Clear_on_the_skirt_returns_to_the_display_saved_when_the_shirt_was_bagged()
    {
        // Bagging the shirt saved "7+". The skirt's keys extend it to "7+9+5", and C drops
        // everything after the saved part. The typed price is emptied as well, so the 12 that
        // follows is compared on its own.
        var t = new TillFixture().Sell(7).ItemArrives().PriceIs(12).Keys("9+5");
        Assert.Equal("7+9+5", t.Display);
        t.Keys("C");
        Assert.Equal("7+", t.Display);
        Assert.Equal("", t.Till.typedPrice);
        t.Keys("12+");
        Assert.False(t.Till.Stop);
        Assert.Equal("7+12+", t.Display);
    }

    [Theory]
    [InlineData("", "Total = 19", 19)] // nothing typed for the tie: the display as it stands
    [InlineData("4", "Total = 23", 23)] // the tie's price is not checked
    [InlineData("5", "Total = 24", 24)]
    public void Equals_for_the_tie_totals_whatever_the_display_holds(string tieKeys, string total, int cash)
    {
        // The total is the sum of the whole display: "7+12+" gives 19, "7+12+4" gives 23 and
        // "7+12+5" gives 24. A trailing plus adds nothing.
        var t = new TillFixture().Sell(7).Sell(12).ItemArrives().PriceIs(5).Keys(tieKeys + "=");
        Assert.Equal(total, t.TotalLine);
        // The sum moves to the total line and the display is emptied, and the tie may now be
        // bagged.
        Assert.Equal("", t.Display);
        Assert.Equal(cash, t.Till.totalCash);
        Assert.False(t.Till.Stop);
        // "+" is not for the tie, and keys do nothing once it may be bagged
        t.Keys("3+=");
        Assert.Equal(total, t.TotalLine);
    }

    [Fact]
    public void Plus_on_the_tie_is_not_typed()
    {
        var t = new TillFixture().Sell(7).Sell(12).ItemArrives().Keys("+");
        Assert.Equal("7+12+", t.Display);
        // The ignored plus does not pass the turn either; the tie still waits for equals.
        Assert.True(t.Till.Stop);
    }

    /// <summary>
    /// Digits after the third of a number are dropped, so 15000 becomes 150 and the total is 6 + 11
    /// + 150 = 167. The last row is the largest: 6 + 11 + 999 = 1016, which takes 13 notes, ten of
    /// them hundreds.
    /// </summary>
    [Theory]
    [InlineData("15000", "6+11+150", "Total = 167")] // the 6+11+15000
    [InlineData("2000000000", "6+11+200", "Total = 217")]
    [InlineData("99999999999", "6+11+999", "Total = 1016")]
    public void The_calculator_takes_a_toy_tills_three_digits_a_number_and_the_tallest_pile_of_notes_stays_in_view(string tieKeys, string display, string total)
    {
        var t = new TillFixture().Sell(6).Sell(11).ItemArrives().Keys(tieKeys);
        Assert.Equal(display, t.Display);
        t.Keys("=");
        Assert.Equal(total, t.TotalLine);

        // the tie bagged, the notes come out: every one on screen, below the advert band, and each one taken by a tap
        var tie = t.Item!;
        t.DragItemToBag();
        t.H.Until(() => t.Item != tie, 3, "the tie bagged");
        t.NotesOut().H.Seconds(0.6f);
        // This is a copy, because the till's own list shrinks as notes are taken while the full
        // count is still needed below.
        var notes = t.Till.arrayOfGeneratedNotes.ToList();
        Assert.All(notes, n =>
        {
            var r = t.H.Runtime.Ui.ScreenRect(n.Require<SpriteRenderer>().Bounds);
            Assert.True(r.X >= 0 && r.X + r.Width <= 1920 && r.Y >= 120 && r.Y + r.Height <= 1080, $"a {n.Name} note at {r.X:0},{r.Y:0}");
        });
        int taps = 0;
        // The number of taps is capped at one per note, so a tap that misses ends in a failed
        // check and not in an endless loop.
        while (t.Till.arrayOfGeneratedNotes.Count > 0 && taps++ < notes.Count)
        {
            // the top strip of the highest note left, which no other note covers
            var top = t.Till.arrayOfGeneratedNotes.OrderByDescending(n => n.Position.Y).First().Require<SpriteRenderer>().Bounds;
            t.H.Tap(new Vector2(top.Center.X, top.Max.Y - 0.02f));
        }
        Assert.Empty(t.Till.arrayOfGeneratedNotes);
        t.H.Until(() => t.Till.currentCashSlip != null, 3, "the receipt");
    }

    /// <summary>
    /// Two limits meet here. A number takes at most three digits, so "999" accepts only a plus, and
    /// the display holds 12 characters: "999+999+999" has 11 and still takes a plus, while
    /// "1+1+1+1+1+1+" has 12 and takes nothing.
    /// </summary>
    [Theory]
    [InlineData("", true, true)]
    [InlineData("99", true, true)]
    [InlineData("999", true, false)] // three digits: only a plus
    [InlineData("7+12+", true, true)]
    [InlineData("999+999+999", true, false)]
    [InlineData("999+999+999+", false, false)] // the display is full
    [InlineData("1+1+1+1+1+1+", false, false)]
    public void A_key_is_taken_while_the_display_has_room_for_it(string display, bool plus, bool digit)
    {
        Assert.Equal(plus, CashRegisterScene.RoomFor(display, digit: false));
        Assert.Equal(digit, CashRegisterScene.RoomFor(display, digit: true));
    }

    /// <summary>
    /// Empty parts count as zero, so "+" adds up to 0 and "7+12+" to 19. The method reports failure
    /// with a sum of 0 when a single number passes the int range, as 2147483648 does, and also when
    /// only the sum does, as in 2147483647+1.
    /// </summary>
    [Theory]
    [InlineData("7+12+5", true, 24)]
    [InlineData("7+12+", true, 19)]
    [InlineData("+", true, 0)]
    [InlineData("2147483647", true, 2147483647)]
    [InlineData("2147483648", false, 0)]
    [InlineData("2147483647+1", false, 0)]
    public void Adding_up_the_display(string display, bool ok, int sum)
    {
        Assert.Equal(ok, CashRegisterScene.TryAddUp(display, out int s));
        Assert.Equal(sum, s);
    }

    [Fact]
    public void A_press_on_the_item_while_the_calculator_has_the_turn_does_nothing()
    {
        // The right price without plus leaves the turn with the calculator, which is the state
        // this test needs.
        var t = new TillFixture().ItemArrives().PriceIs(7).Keys("7");
        var shirt = t.Item!;
        var at = shirt.Position;
        // The pointer stays down so that the item's state can be read during the press; the
        // release follows at the end.
        t.DragItemToBag(release: false);
        Assert.Null(t.Till.SelectedItem);
        Assert.Equal(at, shirt.Position);
        Assert.False(shirt.FindChild("Tag")!.ActiveSelf);
        t.H.Release();
    }

    [Fact]
    public void The_bag_takes_the_item_on_first_touch_and_a_release_elsewhere_puts_it_back_on_the_counter_pulsing()
    {
        var t = new TillFixture().ItemArrives().PriceIs(7).Keys("7+");
        var shirt = t.Item!;
        var home = shirt.Position;
        t.H.Seconds(0.2f);

        // picked up, carried away from the bag, let go: back where it rests, pulsing again, the hand showing the bag
        t.H.Drag(Flat(home), Flat(home) + new Vector2(0, 0.8f), 10);
        // The comparison is exact: the item returns to its resting place and not merely near it.
        Assert.Equal(home, shirt.Position);
        Assert.Null(t.Till.SelectedItem);
        var scale = shirt.LocalScale;
        t.H.Seconds(0.3f);
        // Two readings of the scale 0.3 s apart differ only if the pulse is running again.
        Assert.NotEqual(scale, shirt.LocalScale);
        Assert.True(t.Till.indicator!.ActiveSelf);

        // picked up again and bagged the moment it touches, finger still down
        t.DragItemToBag(release: false);
        // The pointer is still down, so the touch itself, not a release, ended the drag. From here
        // the shirt belongs to the bag.
        Assert.Null(t.Till.SelectedItem);
        Assert.True(shirt.FindChild("Tag")!.ActiveSelf);
        Assert.Same(t.Till.Bag, shirt.Parent);
        // The display is saved at this moment, and it is the text that C goes back to on the next
        // item.
        Assert.Equal("7+", t.Till.typedDataValues);
        t.H.Release();
        t.H.Until(() => t.Item != shirt, 1.1f, "the bagging jump");
        // Once the jump is over the calculator has the turn for the skirt, and the shirt is back
        // under the items' parent, moved far to the left.
        Assert.True(t.Till.Stop);
        Assert.Same(t.Till.ItemsParent, shirt.Parent);
        Assert.Equal(-16.54f, shirt.Position.X, 3);
        Assert.Equal(15, shirt.Require<SpriteRenderer>().SortingOrder);
    }

    [Fact]
    public void An_item_picked_again_during_the_bagging_jump_must_be_bagged_once_more()
    {
        var t = new TillFixture().ItemArrives().PriceIs(7).Keys("7+");
        var shirt = t.Item!;
        t.DragItemToBag();
        // The jump takes up to about a second, so after 0.3 s the shirt is still in the air.
        t.H.Seconds(0.3f);
        var mid = Flat(shirt.Position);
        // caught in the air and dropped on the counter, away from the bag
        t.H.Press(mid);
        Assert.Same(shirt, t.Till.SelectedItem);
        t.H.Move(mid + new Vector2(-2.5f, 0.4f)).Release();
        // This is longer than the jump, so if its ending were still pending the till would have
        // moved on to the skirt by now.
        t.H.Seconds(1.5f);
        Assert.Same(shirt, t.Item);
        Assert.False(t.Till.Stop);
        // at its own size (pulsing a little under it) and upright, on the counter rather than over the bag
        Assert.InRange(shirt.LocalScale.X, 0.2f, 0.31f);
        Assert.Equal(0f, shirt.EulerAngles.Z, 3);
        Assert.Same(t.Till.ItemsParent, shirt.Parent);
        // The tag shows once the item is bagged, so a hidden tag means that the bagging was
        // undone.
        Assert.False(shirt.FindChild("Tag")!.ActiveSelf);
        t.DragItemToBag();
        t.H.Until(() => t.Item != shirt, 1.5f, "the second bagging");
    }

    /// <summary>
    /// Each row holds a total, its notes from large to small, and the X and Y at which each rests.
    /// Columns are 0.41 apart and go left as values fall, and equal notes share a column with each
    /// one 0.21 higher. So 24 puts 20 at 0.791 and both 2s at 0.381, at heights -0.55 and -0.34.
    /// </summary>
    public static TheoryData<int, string[], float[], float[]> Splits => new()
    {
        { 24, ["20", "2", "2"], [0.791f, 0.381f, 0.381f], [-0.55f, -0.55f, -0.34f] },
        { 38, ["20", "10", "5", "2", "1"], [0.791f, 0.381f, -0.029f, -0.439f, -0.849f], [-0.55f, -0.55f, -0.55f, -0.55f, -0.55f] },
        { 120, ["100", "20"], [1.201f, 0.791f], [-0.55f, -0.55f] },
        // with no 50s the first small value still starts at 0.791
        { 9, ["5", "2", "2"], [0.791f, 0.381f, 0.381f], [-0.55f, -0.55f, -0.34f] },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void The_total_comes_out_in_the_fewest_notes_laid_out_in_columns(int total, string[] names, float[] x, float[] y)
    {
        var t = new TillFixture().SellFor(total).NotesOut();
        t.H.Seconds(0.6f);
        var notes = t.Till.arrayOfGeneratedNotes;
        Assert.Equal(names, notes.Select(n => n.Name));
        // The values stand in the same order as the till's note textures, so a value's index here
        // finds the picture that its note must show.
        int[] values = [1, 2, 5, 10, 20, 50, 100];
        for (int i = 0; i < notes.Count; i++)
        {
            Assert.Equal(x[i], notes[i].Position.X, 3);
            Assert.Equal(y[i], notes[i].Position.Y, 3);
            var sr = notes[i].Require<SpriteRenderer>();
            Assert.Same(t.Till.arrayOfNotesTextures[Array.IndexOf(values, int.Parse(names[i]))], sr.Sprite);
            Assert.Equal(20, sr.SortingOrder);
        }
        // The cash is used up by the notes: once all are out, nothing remains to be paid.
        Assert.Equal(0, t.Till.totalCash);
    }

    [Fact]
    public void One_press_takes_overlapping_notes_but_never_the_one_right_after_a_taken_note()
    {
        // 24 pays 20, 2, 2; all three still sit together at the purse's mouth when the press comes
        var t = new TillFixture().SellFor(24).NotesOut();
        // The copy keeps the first numbering, since taken notes leave the till's list. The single
        // tap hits all three, takes notes 0 and 2, and leaves note 1 because it comes right after
        // a taken one.
        var notes = t.Till.arrayOfGeneratedNotes.ToList();
        t.H.Tap(Flat(notes[0].Position));
        Assert.Equal([notes[1]], t.Till.arrayOfGeneratedNotes);
        Assert.Same(t.Till.cashDrawerObject, notes[0].Parent);
        Assert.Same(t.Till.cashDrawerObject, notes[2].Parent);
        t.H.Seconds(0.6f);
        // A taken note settles on the drawer's child that is named after its value.
        Assert.Equal(t.Till.cashDrawerObject.FindChild("20")!.LocalPosition, notes[0].LocalPosition);
        Assert.Equal(t.Till.cashDrawerObject.FindChild("2")!.LocalPosition, notes[2].LocalPosition);
    }

    [Fact]
    public void The_receipt_is_printed_only_after_the_last_note_and_the_drawer_has_shut()
    {
        var t = new TillFixture().SellFor(38).NotesOut();
        t.H.Seconds(0.6f);
        var till = t.Till;
        // The place where the receipt will appear is known from the machine before any receipt
        // exists, so it can be tapped too early on purpose.
        var template = Flat(till.cashierMachine.FindChild("receipt")!.Position);
        while (till.arrayOfGeneratedNotes.Count > 1) t.H.Tap(Flat(till.arrayOfGeneratedNotes[0].Position));
        // One note is still out, so this tap must neither select nor print anything.
        t.H.Tap(template);
        Assert.Null(till.SelectedItem);
        Assert.Null(till.currentCashSlip);

        t.H.Tap(Flat(till.arrayOfGeneratedNotes[0].Position));
        // The two waits place the receipt between 1.4 s and 1.6 s after the last note. By then the
        // drawer on the machine is hidden and the open one has shrunk to nothing.
        t.H.Seconds(1.4f);
        Assert.Null(till.currentCashSlip);
        t.H.Seconds(0.2f);
        Assert.NotNull(till.currentCashSlip);
        Assert.False(till.cashierMachine.FindChild("CashDrawer")!.ActiveSelf);
        Assert.Equal(Vector3.Zero, till.cashDrawerObject.LocalScale);
    }

    [Fact]
    public void Keys_in_the_second_before_the_purse_arrives_change_nothing_and_the_visit_goes_on()
    {
        var t = new TillFixture().Sell(7).Sell(12).Sell(5);
        // The tie is bagged and its total fixed. Were these keys accepted, they would alter the 24
        // from which the notes are made, so the rest of the visit is played to its end as well.
        t.Keys("0=");
        Assert.Equal(24, t.Till.totalCash);
        Assert.Equal("Total = 24", t.TotalLine);
        t.TakeAllNotes().ReceiptIntoPurse();
        t.H.Until(() => t.Till.nextButton.ActiveSelf, 6, "Next");
    }

    [Fact]
    public void A_receipt_let_go_before_the_purse_goes_back_and_one_in_the_purse_ends_the_visit()
    {
        var t = new TillFixture(customers: 3, coins: 70).SellFor(24).TakeAllNotes();
        var till = t.Till;
        t.H.Until(() => till.currentCashSlip != null, 3);
        var slip = till.currentCashSlip!;
        var home = Flat(slip.Position);
        // The drag is short and ends away from the purse, so the receipt must snap back, with the
        // time bar still showing and nobody counted as served.
        t.H.Drag(home, home + new Vector2(-0.3f, 0.3f), 8);
        Assert.Equal(home, Flat(slip.Position));
        Assert.True(till.customerTimeBar.ActiveSelf);
        Assert.Equal("0 / 3", till.CustomerCountManagerText.Text);

        t.ReceiptIntoPurse();
        Assert.False(till.customerTimeBar.ActiveSelf);
        t.H.Until(() => till.Purse.LocalScale.X == 0 && till.currentCashSlip == null, 3, "the purse gone");
        // Time is taken once the purse and the receipt are gone, and the 3.18 to 3.24 s checked
        // below run from here to the Next button.
        double left = t.H.Runtime.Time.Time;
        Assert.Equal("1 / 3", till.CustomerCountManagerText.Text);
        Assert.Equal("", t.Display);
        Assert.Equal("", t.TotalLine);

        // counted up one coin a frame from the stored 70, stored only at the end
        t.H.Frames(10);
        // Ten frames at one coin each make about 80 from 70, with five either way for the frame on
        // which counting starts. The stored value is still 70, and becomes 70 + 50 = 120 only when
        // the count is over.
        Assert.InRange(int.Parse(till.UsersCoinsCountText.Text), 75, 85);
        Assert.Equal(70, t.H.Prefs.GetInt("Coins"));
        t.H.Until(() => till.nextButton.ActiveSelf, 5, "Next");
        Assert.InRange(t.H.Runtime.Time.Time - left, 3.18, 3.24);
        Assert.Equal(120, t.H.Prefs.GetInt("Coins"));
        Assert.Equal("120", till.UsersCoinsCountText.Text);
        Assert.Contains("User Earned Coins Until Now120", t.H.Log);
        Assert.Null(till.currentCharacter);
    }

    // the till's camera is zoomed in; its wall, scaled to cover the view, is readied at the size it is drawn
    [Fact]
    public void The_backdrop_is_readied_at_the_scale_it_is_drawn_rather_than_the_cameras()
    {
        var f = new TillFixture();
        var wall = f.H.Find("Background");
        var texture = wall.Require<SpriteRenderer>().Sprite!.Texture;
        // The camera's pixels per unit divided by the sprites' own gives the zoom. The wall is
        // drawn at its own scale times this zoom, and that product is what the scene must have
        // recorded for the texture.
        float camera = f.H.Runtime.MainCamera!.PixelsPerUnit / Engine.Rendering.Sprite.PixelsPerUnit;
        // With a wall scale of 1 the product would equal the camera's zoom alone, and the test
        // could not tell the two apart.
        Assert.NotEqual(1f, wall.LocalScale.X);
        Assert.Equal(wall.LocalScale.X * camera, f.H.Runtime.Scenes.Active.DrawScales[texture], 4);
    }

    [Fact]
    public void A_key_pressed_over_the_shirt_sliding_behind_the_calculator_is_only_a_key_and_a_shirt_let_go_anywhere_comes_back_in_view()
    {
        // the shirt's price typed as soon as it is on the belt gives it the turn while it still slides in
        var t = new TillFixture();
        var h = t.H;
        h.Until(() => t.Item != null, 3, "the shirt on the belt");
        var shirt = t.Item!;
        t.Keys(CashRegisterScene.PriceLabel(shirt).Text + "+");
        Assert.False(t.Till.Stop);
        var buttons = new List<Button>();
        t.Till.calculator.GetComponentsInChildren(buttons);
        var keys = buttons.Select(b => h.Runtime.Ui.ScreenRect(b.Owner.Require<UIRect>())).ToList();
        // Filled in by the condition below, as soon as a point is found that lies on a key and on
        // the shirt together.
        Vector2? both = null;
        h.Until(() =>
        {
            var box = h.Runtime.Ui.ScreenRect(shirt.Require<PolygonCollider2D>().Bounds);
            foreach (var k in keys)
            {
                float l = MathF.Max(k.X, box.X), r = MathF.Min(k.X + k.Width, box.X + box.Width);
                float top = MathF.Max(k.Y, box.Y), bottom = MathF.Min(k.Y + k.Height, box.Y + box.Height);
                // The overlap must exceed 10 px both ways, so that its centre lies well inside
                // both shapes when it is pressed.
                if (r - l > 10 && bottom - top > 10) { both = new Vector2((l + r) / 2, (top + bottom) / 2); return true; }
            }
            return false;
        }, 3, "the shirt behind a key");
        h.PressScreen(both!.Value).MoveScreen(both.Value + new Vector2(-300, -200)).Release();
        // The shirt may already be dragged at this point, so an empty selection shows that the key
        // kept the press to itself.
        Assert.Null(t.Till.SelectedItem);

        // taken where it shows and let go at the top edge of the window, away from the bag
        t.ItemArrives();
        var rest = shirt.Position;
        // The release is 5 px from the left and 2 px from the top of the window, where the item
        // would be almost out of reach if it stayed.
        h.Press(Flat(rest)).MoveScreen(new Vector2(5, 2)).Release();
        Assert.Equal(rest, shirt.Position);
        var onScreen = h.Runtime.Ui.ScreenRect(shirt.Require<SpriteRenderer>().Bounds);
        Assert.True(onScreen.X >= 0 && onScreen.Y >= 0 && onScreen.X + onScreen.Width <= 1920 && onScreen.Y + onScreen.Height <= 1080);
        var scale = shirt.LocalScale;
        h.Seconds(0.3f);
        Assert.NotEqual(scale, shirt.LocalScale);
        Assert.True(t.Till.indicator!.ActiveSelf);
        t.DragItemToBag();
        h.Until(() => t.Item != shirt, 3, "the shirt bagged");
    }

    [Fact]
    public void Started_without_a_level_the_till_shows_its_served_count_and_draws()
    {
        var h = new Engine.Testing.GameHarness(GameSetup.RegisterScenes, 1, assets: new Engine.Testing.GeneratedAssets());
        // The count is static and may hold a value from another test, so the state without a
        // chosen level is set by hand. The till must then show -1 as it stands and still draw its
        // frames.
        SelectionScene.numberOfCharacterApears = -1;
        h.Load(TillFixture.Scene).Frames(5);
        Assert.Equal("0 / -1", h.Get<CashRegisterScene>("CashRegisterScene").CustomerCountManagerText.Text);
    }
}
