using Orvandel.Core;
using Orvandel.Screens.Details;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Loot;

/// <summary>Three pieces of equipment on offer, pieces of the sets the run owns first; the run's own pieces listed below.</summary>
public sealed class SelectEquip : OfferScreen, IBuildable
{
    protected override OfferKind offerKind => OfferKind.equipment;
    protected override string category => "selectEquip";

    public static Node Build() => BuildOffer("SelectEquip");

    public void Init(Action? call, int qua, int type) => Open(call, qua, type);

    protected override (string kind, Node icon, string name, string des) ShowItem(int i, Node holder)
    {
        var data = (EquipmentData)offer.shown[i];
        var row = ui.configManager.equipments[data.id];
        var icon = ui.CreateEquipIcon(data.id, holder, data.level);
        return ("equipIcon", icon, Colored(ui.languages.Text("equipment", data.id), row.quality), Affix(row.baseAffix) + "\n" + Affix(row.affix));
    }

    /// <summary>Every piece the run owns (bag, then the team's worn pieces); a tap opens its detail.</summary>
    protected override void DisplayOwned()
    {
        ClearOwned();
        ownedTt.SetActive(true);
        var owned = LootDraws.OwnedEquipment(battle);
        foreach (var e in owned)
        {
            var icon = ui.CreateEquipIcon(e.id, ownedParent, e.level);
            icon.SetActive(true);
            icon.localScale = new(0.75f, 0.75f);
            icon.size = new(96, 96);
            var piece = e;
            icon.onClick.AddListener(() => ui.CreateEquipDetail(piece, owned, _ => { }));
            AddIcon("equipIcon", icon);
        }
        if (ownedParent is StackNode s) s.Arrange();
    }

    public override void CheckEquip() => OpenDetail<EquipmentData>((e, list, back) => ui.CreateEquipDetail(e, list, back));
}
