/*
 * Fills TempPicker for equipment: Init passes the list on in the order given, and the base class
 * lays out the grid, tracks the selection and hands the chosen piece to the caller.
 */
using Orvandel.Core;
using Orvandel.Screens.Details;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Loot;

/// <summary>Picks one piece of equipment from a given list.</summary>
public sealed class TempEquips : TempPicker<EquipmentData>, IBuildable
{
    protected override string category => "tempEquips";
    protected override string iconKind => "equipIcon";

    public static Node Build() => BuildPicker("TempEquips");

    public void Init(List<EquipmentData> list, Action<EquipmentData>? call) => Show(list, call);

    protected override ButtonNode CreateIcon(EquipmentData item, Node parent)
    {
        var icon = ui.CreateEquipIcon(item.id, parent, item.level);
        icon.Get<Node>("New").SetActive(item.red);
        return icon;
    }

    /// <summary>
    /// Shows the selected piece's name, falling back to the category's title when the list is
    /// empty.
    /// </summary>
    protected override void DrawName() =>
        title.text = selected is { } e ? ui.languages.Text("equipment", e.id) : ui.languages.Text(category, 0);

    public override void DisplayDetail()
    {
        // SelectShown matches by reference, which works because the detail screen gets the same
        // objects as the grid.
        if (selected is { } e) ui.CreateEquipDetail(e, datas, SelectShown);
    }
}
