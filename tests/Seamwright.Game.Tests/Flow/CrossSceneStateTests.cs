/*
 * Checks that GameState.Reset puts the static fields listed in GameSetup.State back to their start
 * values. The test resets, notes each field as text through Show, overwrites each with a different
 * value from Other, then resets again and compares the texts. Identity and list contents get
 * checks of their own, since equal text does not prove a separate object.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Seamwright.Engine.Services;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Promo;
using Seamwright.Game.Register;

namespace Seamwright.Game.Tests.Flow;

public class CrossSceneStateTests
{
    // a value of the field's kind that no start value is
    private static object Other(FieldInfo f, object? start)
    {
        var t = f.FieldType;
        if (t == typeof(int)) return (int)start! + 7;
        if (t == typeof(float)) return (float)start! + 7;
        if (t == typeof(bool)) return !(bool)start!;
        if (t == typeof(string)) return "changed " + start;
        if (t == typeof(List<int>)) return new List<int> { 4, 2 };
        // An interface has no instance to create directly, so the recording advert service
        // supplies a banner.
        if (t.IsInterface) return new RecordingAdvertisingService().CreateBanner("changed", BannerPosition.Top);
        // Creates the object without running a constructor, so no arguments are needed. A nullable
        // type is unwrapped first, because a boxed nullable holds just the underlying value.
        return RuntimeHelpers.GetUninitializedObject(Nullable.GetUnderlyingType(t) ?? t);
    }

    /// <summary>
    /// Objects other than lists, strings and value types show only their type name, so two
    /// instances of one type look the same.
    /// </summary>
    private static string Show(object? v) => v switch
    {
        null => "null",
        List<int> l => "[" + string.Join(",", l) + "]",
        ValueType or string => v.ToString()!,
        _ => "a " + v.GetType().Name,
    };

    [Fact]
    public void Every_cross_scene_static_is_known_and_goes_back_to_its_start_value()
    {
        var state = GameSetup.State;
        var fields = state.Fields.ToList();
        // Earlier tests may have left statics changed, so the start values are read only after a
        // reset.
        GameState.Reset();
        var starts = fields.ToDictionary(f => f, f => Show(f.GetValue(null)));
        // the ones the game's flow depends on, and single instances that are not inspected
        Assert.Equal("-1", starts[typeof(SelectionScene).GetField(nameof(SelectionScene.selectedLevelNumber))!]);
        Assert.Equal("[]", starts[typeof(TailorShopDemandScene).GetField(nameof(TailorShopDemandScene.arrayOfCharacterNumberUsed))!]);
        Assert.Contains(fields, f => f.DeclaringType == typeof(GameManager) && !f.IsPublic);
        Assert.Contains(fields, f => f == typeof(MobAdsNetwork).GetField(nameof(MobAdsNetwork.instance)));
        Assert.DoesNotContain("MobAdsNetwork.instance", state.Names);

        foreach (var f in fields) f.SetValue(null, Other(f, f.GetValue(null)));
        // Proves that the overwrite is visible in each text; without it the comparison after the
        // reset could pass on unchanged fields.
        Assert.All(fields, f => Assert.NotEqual(starts[f], Show(f.GetValue(null))));
        var game = GameManager.Instance;

        GameState.Reset();
        Assert.All(fields, f => Assert.Equal(starts[f], Show(f.GetValue(null))));
        Assert.NotSame(game, GameManager.Instance);

        // a list handed out after a reset is a new one: filling it leaves the start value as it was
        TailorShopDemandScene.arrayOfCharacterNumberUsed.Add(3);
        GameState.Reset();
        Assert.Empty(TailorShopDemandScene.arrayOfCharacterNumberUsed);
        Assert.Equal(0, CashRegisterScene.numberOfCustomerServed);
    }
}
