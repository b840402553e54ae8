/*
 * Adds a row of fetter icons to TempPicker that follows the selected gem. Init and SelectItem let
 * the base class settle the selection first and then call DisplayFetters, which rebuilds the row
 * from it. These icons are held in fetterIcons, apart from the base class's grid icons, so this
 * class has to return them itself.
 */
using Orvandel.Core;
using Orvandel.Screens.Details;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Loot;

/// <summary>Picks one of the run's loose gems; shows the fetters of the selected one.</summary>
public sealed class TempGems : TempPicker<GemData>, IBuildable
{
    public Node fetterParent = null!;
    readonly List<PointerTrigger> fetterIcons = new();

    protected override string category => "tempGems";
    protected override string iconKind => "gemIcon";

    public static Node Build()
    {
        var fetters = Layout.Row("FetterParent", 16);
        fetters.fitContent = false;
        fetters.size = new(1150, 96);
        return BuildPicker("TempGems", fetters);
    }

    protected internal override void Awake()
    {
        base.Awake();
        fetterParent = Child<Node>("FetterParent");
    }

    /// <summary>Every loose gem of the run in bag order; <paramref name="func"/>, when given, keeps only the gems it passes.</summary>
    public void Init(Action<GemData>? call, Func<GemData, bool>? func)
    {
        // Without a battle or map data the picker opens on an empty list instead of failing.
        var gems = ui.game.battle?.mapData?.gemDatas ?? new List<GemData>();
        Show(func is null ? gems : gems.Where(func), call);
        // Show marks the first gem without going through SelectItem, so the row has to be drawn
        // here.
        DisplayFetters();
    }

    protected override ButtonNode CreateIcon(GemData item, Node parent) => ui.CreateGemIcon(item.id, parent);

    protected override void DrawName() => title.text = ui.languages.Text(category, 0);

    public override void SelectItem(int id)
    {
        base.SelectItem(id);
        DisplayFetters();
    }

    void DisplayFetters()
    {
        // Old icons go back first, so the row is left empty when no gem is selected.
        foreach (var t in fetterIcons) ui.ReturnNode("fetterIcon", t);
        fetterIcons.Clear();
        if (selected is not { } gem) return;
        foreach (int f in gem.fetterIds) fetterIcons.Add(LootIcons.FetterIcon(ui, f, fetterParent));
        if (fetterParent is StackNode s) s.Arrange();
    }

    public override void DisplayDetail()
    {
        if (selected is { } g) ui.CreateGemDetail(g, datas, SelectShown);
    }

    protected internal override void OnReturn()
    {
        ui.CloseFetterDetail();
        foreach (var t in fetterIcons) ui.ReturnNode("fetterIcon", t);
        fetterIcons.Clear();
        // The base class then returns the grid icons and clears the selection data.
        base.OnReturn();
    }
}
