/*
 * Shows one equipment piece by joining its own data (id and level) with the config row for that
 * id, which supplies type, quality, affixes and fetters.
 */
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Details;

/// <summary>An equipment piece in full: type, main and extra affix, fetters.</summary>
public sealed class EquipDetail : ItemDetail<EquipmentData>, IBuildable
{
    public EquipmentData equipData => data;

    public static Node Build() => BuildDetail("EquipDetail");

    protected override void Draw()
    {
        var row = config.equipments[data.id];
        typeTx.text = Texts.Entry(lang.equipType, row.type);
        DrawPicture(row.quality, ui.game.GetEquipIconPath(row.gearId), Texts.Entry(lang.equipment, data.id), data.level);
        // The level adds a strengthening bonus here only when above 0; the extra affix below uses
        // the row's value unchanged, whatever the level.
        baseTx.text = ui.GetEquipMainAffixDes(row.baseAffix, data.level);
        extraTitle.text = Texts.Entry(lang.equipDetail, 0);
        extraTx.text = ui.game.GetAffixDes(row.affix.id, row.affix.value);
        fetterTitle.text = Texts.Entry(lang.equipDetail, 1);
        DrawFetters(row.fetterIds);
    }
}
