/*
 * Adapts the generic picker to weapons: Init passes the list and callback to the inherited Show,
 * while the overrides supply the icon, title and detail view, reading the inherited selection.
 */
using Orvandel.Core;
using Orvandel.Screens.Details;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Loot;

/// <summary>Picks one weapon from a given list.</summary>
public sealed class TempWeapons : TempPicker<WeaponData>, IBuildable
{
    protected override string category => "tempWeapons";
    protected override string iconKind => "weaponIcon";

    public static Node Build() => BuildPicker("TempWeapons");

    public void Init(List<WeaponData> list, Action<WeaponData>? call) => Show(list, call);

    protected override ButtonNode CreateIcon(WeaponData item, Node parent)
    {
        var icon = ui.CreateWeaponIcon(item.id, parent, item.level);
        icon.Get<Node>("New").SetActive(item.red);
        return icon;
    }

    /// <summary>
    /// With nothing selected, the title falls back to entry 0 of the "tempWeapons" texts instead of
    /// a weapon's name.
    /// </summary>
    protected override void DrawName() =>
        title.text = selected is { } w ? ui.languages.Text("weapon", w.id) : ui.languages.Text(category, 0);

    public override void DisplayDetail()
    {
        if (selected is { } w) ui.CreateWeaponDetail(w, datas, SelectShown);
    }
}
