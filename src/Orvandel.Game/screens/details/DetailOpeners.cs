using System.Globalization;
using Orvandel.Core;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Details;

/// <summary>The openers of the item windows.</summary>
public static class DetailOpeners
{
    /// <summary>Property number of the main-affix line by affix id; every other id reads as attack (0).</summary>
    public static int MainAffixProperty(int affixId) =>
        affixId switch { 2 => 3, 4 => 2, 6 => 1, 8 => 8, 12 => 9, 74 => 10, 177 => 12, 179 => 13, 181 => 14, _ => 0 };

    /// <summary>The property name of an item's main affix, its value, and above level 0 the green strengthening bonus.</summary>
    public static string GetEquipMainAffixDes(this UIManager ui, AffixValue a, int lv)
    {
        var s = ui.languages.Text("property", MainAffixProperty(a.id)) + LiteralTexts.For(ui.languages, LiteralTexts.Colon) + a.value.ToString(CultureInfo.InvariantCulture);
        if (lv > 0)
            s += "   <color=#2EFF06>+?</color>".Replace("?", EquipmentData.GetEquipStrengthenValue(lv, a.value).ToString(CultureInfo.InvariantCulture));
        return s;
    }

    public static WeaponDetail CreateWeaponDetail(this UIManager ui, WeaponData w, IReadOnlyList<WeaponData>? list, Action<WeaponData>? call) =>
        ui.Open<WeaponDetail>("weaponDetail", d =>
        {
            d.Init(w, list, call);
            ui.tutorial.Offer(Orvandel.Meta.TutorialManager.WeaponFetter, d, d.FirstFetterImage);
        });

    public static EquipDetail CreateEquipDetail(this UIManager ui, EquipmentData e, IReadOnlyList<EquipmentData>? list, Action<EquipmentData>? call) =>
        ui.Open<EquipDetail>("equipDetail", d => d.Init(e, list, call));

    public static GemDetail CreateGemDetail(this UIManager ui, GemData g, IReadOnlyList<GemData>? list, Action<GemData>? call) =>
        ui.Open<GemDetail>("gemDetail", d => d.Init(g, list, call));
}
