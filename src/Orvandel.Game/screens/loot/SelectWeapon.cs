/*
 * Supplies the weapon side of OfferScreen: the offer kind, the text category, how a card is filled
 * and which detail screen opens, while the base class runs selecting, redrawing, taking and
 * closing.
 */
using Orvandel.Core;
using Orvandel.Screens.Details;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Loot;

/// <summary>Three weapons on offer; never the same weapon twice, never weapon 73.</summary>
public sealed class SelectWeapon : OfferScreen, IBuildable
{
    protected override OfferKind offerKind => OfferKind.weapon;
    protected override string category => "selectWeapon";

    public static Node Build() => BuildOffer("SelectWeapon");

    public void Init(Action? call, int qua, int type) => Open(call, qua, type);

    protected override (string kind, Node icon, string name, string des) ShowItem(int i, Node holder)
    {
        var data = (WeaponData)offer.shown[i];
        var row = ui.configManager.weapons[data.id];
        var icon = ui.CreateWeaponIcon(data.id, holder, data.level);
        // The kind is stored beside the icon and later handed to ui.ReturnNode, so it has to match
        // what CreateWeaponIcon made.
        return ("weaponIcon", icon, Colored(ui.languages.Text("weapon", data.id), row.quality), Affix(row.baseAffix) + "\n" + Affix(row.affix));
    }

    protected override void DisplayOwned()
    {
        ClearOwned();
        // Weapons have no owned list, so its heading is hidden too.
        ownedTt.SetActive(false);
    }

    public override void CheckEquip() => OpenDetail<WeaponData>((w, list, back) => ui.CreateWeaponDetail(w, list, back));
}
