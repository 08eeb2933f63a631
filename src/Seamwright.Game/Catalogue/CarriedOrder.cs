using Seamwright.Engine.Services;
using D = Seamwright.Game.Orders.TailorShopDemandScene;

namespace Seamwright.Game.Orders;

/// <summary>
/// The garments made for an order outlive the run: their done flags are saved, and so are the order they were made for
/// and the fabrics chosen for them. A garment carried over therefore counts only for that same order, with the fabric
/// the child chose for it; a new customer's order starts clean, so nobody is lost by cloth chosen for someone else.
/// </summary>
public static class CarriedOrder
{
    public const string OrderKey = "DoneForOrder", SkirtFabricKey = "SkirtFabricDone", TieFabricKey = "TieFabricDone";

    /// <summary>The done flag of each garment kind: 0 shirt, 1 skirt, 2 tie.</summary>
    public static readonly string[] DoneFlags = ["ShirtDone", "SkirtDone", "TieDone"];

    /// <summary>The current customer's order as one number, never 0 (what a store that never kept one reads).</summary>
    public static int Current =>
        1 + D.userDemandTieTexture + Wardrobe.Fabrics * (D.userDemandSkirtTexture + Wardrobe.Fabrics * (D.userDemandSkirtType + Wardrobe.SkirtCuts * D.userDemandShirtType));

    /// <summary>Marks the garment of <paramref name="kind"/> made for the current order, with the fabric chosen for it.</summary>
    public static void Done(IPreferenceStore prefs, int kind)
    {
        if (kind is < 0 or > 2) return;
        prefs.SetInt(OrderKey, Current);
        if (kind == 1) prefs.SetInt(SkirtFabricKey, D.selectedSkirtTexture);
        if (kind == 2) prefs.SetInt(TieFabricKey, D.selectedTieTexture);
        prefs.SetInt(DoneFlags[kind], 1);
    }

    /// <summary>
    /// Done flags kept for another order (or saved before the order was kept with them) are cleared; those for the
    /// current order bring back the fabrics chosen for them.
    /// </summary>
    public static void Settle(IPreferenceStore prefs)
    {
        bool any = false;
        foreach (var flag in DoneFlags) any |= prefs.GetInt(flag) == 1;
        if (!any) return;
        if (prefs.GetInt(OrderKey) != Current)
        {
            foreach (var flag in DoneFlags) prefs.SetInt(flag, 0);
            return;
        }
        if (prefs.GetInt(DoneFlags[1]) == 1) D.selectedSkirtTexture = prefs.GetInt(SkirtFabricKey);
        if (prefs.GetInt(DoneFlags[2]) == 1) D.selectedTieTexture = prefs.GetInt(TieFabricKey);
    }
}
