using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Details;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Bags;

/// <summary>
/// A catalogue of every weapon or every piece of equipment the game has, one type per tab, ordered by quality.
/// Tapping an item opens its detail with the tab's items to page through. It opens from the settings, often
/// outside a run, so it only shows: there is no purchase here.
/// </summary>
public abstract class Catalogue<T> : Window where T : class
{
    public int optionType;
    /// <summary>One display instance per row of the table, made the first time the screen is built.</summary>
    public List<T>? fullList;
    public readonly List<T> elementList = new();
    public readonly Dictionary<int, ButtonNode> objDic = new();
    public readonly Dictionary<int, T> eDic = new();
    public ScrollViewNode scroll = null!;
    public OptionButtonGroup? tabs;
    /// <summary>How many times the list has been drawn (switching to the tab shown draws nothing).</summary>
    public int drawCount;

    protected abstract string category { get; }
    protected abstract string tabCategory { get; }
    protected abstract int tabCount { get; }
    protected abstract string iconKind { get; }

    protected static Node BuildCatalogue(string name, int tabCount) =>
        Layout.Window(name, 1600, 960, BagGrid.Tabs("Tabs", tabCount, tabCount > 6 ? 176 : 240), BagGrid.Build("ItemScroll", 640));

    protected internal override void Awake()
    {
        base.Awake();
        scroll = Child<ScrollViewNode>("ItemScroll");
        var row = Child<Node>("Tabs");
        var tabNodes = Enumerable.Range(0, tabCount).Select(i => (Node)row.Get<ButtonNode>("Tab" + i)).ToList();
        for (int i = 0; i < tabCount; i++)
        {
            int type = i;
            ((ButtonNode)tabNodes[i]).onClick.AddListener(() => ReplaceList(type));
        }
        tabs = new OptionButtonGroup(stage, tabNodes, row.Get<Node>("Trigger"));
    }

    /// <summary>The title and the tab names.</summary>
    public void DrawText()
    {
        SetTitle(ui.languages.Text(category, 0));
        var row = Child<Node>("Tabs");
        for (int i = 0; i < tabCount; i++) row.Get<ButtonNode>("Tab" + i).Get<TextNode>("Text").text = ui.languages.Text(tabCategory, i);
    }

    /// <summary>The items of the current tab, from position 0.</summary>
    public void DisplayItemList()
    {
        fullList ??= MakeList();
        ReturnIcons();
        elementList.Clear();
        elementList.AddRange(fullList.Where(e => TypeOf(e) == optionType));
        for (int i = 0; i < elementList.Count; i++)
        {
            var icon = CreateIcon(elementList[i], scroll.content);
            BagGrid.Place(icon, i);
            int idx = i;
            icon.onClick.AddListener(() => OnSelectItem(idx));
            objDic[i] = icon;
            eDic[i] = elementList[i];
        }
        BagGrid.Fit(scroll, elementList.Count);
        drawCount++;
    }

    /// <summary>Another tab: the list is drawn again for it; the tab already shown stays as it is.</summary>
    public void ReplaceList(int type)
    {
        if (type == optionType) return;
        optionType = type;
        DisplayItemList();
    }

    public void OnSelectItem(int idx)
    {
        if (eDic.TryGetValue(idx, out var item)) OpenDetail(item, elementList);
    }

    protected abstract List<T> MakeList();
    protected abstract int TypeOf(T item);
    protected abstract ButtonNode CreateIcon(T item, Node parent);
    protected abstract void OpenDetail(T item, IReadOnlyList<T> list);

    void ReturnIcons()
    {
        foreach (var icon in objDic.Values) ui.ReturnNode(iconKind, icon);
        objDic.Clear();
        eDic.Clear();
    }

    protected internal override void OnReturn() => ReturnIcons();
}

/// <summary>Every weapon, by weapon type.</summary>
public sealed class WeaponBag : Catalogue<WeaponData>, IBuildable
{
    public const int TypeCount = 8;

    protected override string category => "weaponBag";
    protected override string tabCategory => "weaponType";
    protected override int tabCount => TypeCount;
    protected override string iconKind => "weaponIcon";

    public static Node Build() => BuildCatalogue("WeaponBag", TypeCount);

    public List<WeaponData>? weaponList => fullList;

    protected override List<WeaponData> MakeList()
    {
        var config = ui.configManager;
        return BagRules.CatalogueOrder(config.weapons.Select(w => w.quality).ToList())
            .Select(i => ui.game.battle.NewWeaponData(i, true)).ToList();
    }

    protected override int TypeOf(WeaponData item) => ui.configManager.weapons[item.id].type;

    protected override ButtonNode CreateIcon(WeaponData item, Node parent) => ui.CreateWeaponIcon(item.id, parent, 0);

    protected override void OpenDetail(WeaponData item, IReadOnlyList<WeaponData> list) => ui.CreateWeaponDetail(item, list, null);
}

/// <summary>Every piece of equipment, by slot type.</summary>
public sealed class EquipBag : Catalogue<EquipmentData>, IBuildable
{
    protected override string category => "equipBag";
    protected override string tabCategory => "equipType";
    protected override int tabCount => Details.HeroDetail.EquipSlots;
    protected override string iconKind => "equipIcon";

    public static Node Build() => BuildCatalogue("EquipBag", Details.HeroDetail.EquipSlots);

    public List<EquipmentData>? equipList => fullList;

    public void Init()
    {
        DrawText();
        DisplayItemList();
    }

    protected override List<EquipmentData> MakeList()
    {
        var config = ui.configManager;
        return BagRules.CatalogueOrder(config.equipments.Select(e => e.quality).ToList())
            .Select(i => ui.game.battle.NewEquipmentData(i)).ToList();
    }

    protected override int TypeOf(EquipmentData item) => ui.configManager.equipments[item.id].type;

    protected override ButtonNode CreateIcon(EquipmentData item, Node parent) => ui.CreateEquipIcon(item.id, parent, 0);

    protected override void OpenDetail(EquipmentData item, IReadOnlyList<EquipmentData> list) => ui.CreateEquipDetail(item, list, null);
}

public static class CatalogueOpeners
{
    public static WeaponBag CreateWeaponBag(this UIManager ui) => ui.Open<WeaponBag>("weaponBag", w =>
    {
        w.DrawText();
        w.DisplayItemList();
    });

    public static EquipBag CreateEquipBag(this UIManager ui) => ui.Open<EquipBag>("equipBag", w => w.Init());
}
