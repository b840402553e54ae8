using Orvandel.Core;
using Orvandel.Screens.Details;
using System.Globalization;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Loot;

/// <summary>Three gems on offer (the same gem may come twice), the selected gem's fetters and the fetters the team owns.</summary>
public sealed class SelectGem : OfferScreen, IBuildable
{
    public Node fetterParent = null!;

    protected override OfferKind offerKind => OfferKind.gem;
    protected override string category => "selectGem";

    public static Node Build()
    {
        var fetters = Layout.Row("GemFetters", 16);
        fetters.fitContent = false;
        fetters.size = new(1500, 96);
        return BuildOffer("SelectGem", fetters);
    }

    protected internal override void Awake()
    {
        base.Awake();
        fetterParent = Child<Node>("GemFetters");
    }

    public void Init(int qua, Action? call)
    {
        Open(call, qua, -1);
        DisplayGemFetters();
    }

    protected override (string kind, Node icon, string name, string des) ShowItem(int i, Node holder)
    {
        var data = (GemData)offer.shown[i];
        var row = ui.configManager.gems[data.id];
        var icon = ui.CreateGemIcon(data.id, holder);
        string fetters = string.Join("  ", data.fetterIds.Select(f => ui.languages.Text("fetter", f)));
        return ("gemIcon", icon, Colored(ui.languages.Text("gem", data.id), row.quality), fetters);
    }

    public override void SelectItem(int id)
    {
        base.SelectItem(id);
        DisplayGemFetters();
    }

    protected override void OnRefreshed() => DisplayGemFetters();

    /// <summary>The fetter icons of the selected gem; pressing one shows its box at the pointer.</summary>
    public void DisplayGemFetters()
    {
        ClearIcons(fetterParent);
        if (currIdx < offer.shown.Count)
            foreach (int f in ((GemData)offer.shown[currIdx]).fetterIds)
                AddIcon("fetterIcon", LootIcons.FetterIcon(ui, f, fetterParent));
        if (fetterParent is StackNode s) s.Arrange();
    }

    /// <summary>The fetters of the team heroes and the loose gems, by id, the smallest group first, each with "{count}".</summary>
    protected override void DisplayOwned()
    {
        ClearOwned();
        ownedTt.SetActive(true);
        foreach (var (fid, count) in LootDraws.OwnedFetters(battle, ui.configManager, ui.game.profile))
        {
            var t = LootIcons.FetterIcon(ui, fid, ownedParent);
            var text = t.Get<TextNode>("Text");
            text.SetActive(true);
            text.text = "{" + count.ToString(CultureInfo.InvariantCulture) + "}";
            AddIcon("fetterIcon", t);
        }
        if (ownedParent is StackNode s) s.Arrange();
    }

    public override void CheckEquip() => OpenDetail<GemData>((gem, list, back) => ui.CreateGemDetail(gem, list, back));
}
