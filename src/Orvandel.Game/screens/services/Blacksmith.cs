/*
 * Raises one chosen item by a level for gold, with frogeType deciding whether weapons or equipment
 * are offered. Init empties the slot, a click on it opens a picker through SetItem, and Choose
 * stores the pick in currEquipData. DisplaySlot then draws everything that depends on that field,
 * and Determine pays for the upgrade through ServiceRules. The field is null while nothing is
 * picked, and Close clears it before func is run.
 */
using System.Globalization;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Services;

/// <summary>The blacksmith's workshop: one weapon (type 0) or piece of equipment (type 1) up a level for gold.</summary>
public sealed class Blacksmith : Window, IBuildable
{
    /// <summary>
    /// Set by Init. It selects the picker in SetItem and the weapon price in GetCost, so both stay
    /// on the same kind of item.
    /// </summary>
    public int frogeType;
    public EquipmentData? currEquipData;
    public ButtonNode equipTs = null!;
    public Node costObj = null!;
    public TextNode cost = null!, level = null!, affix = null!, title = null!, determine = null!, ownMoney = null!;
    public Action? func;

    public static Node Build()
    {
        // Built by hand rather than with Layout.Button because the slot holds a frame, an icon and
        // a plus sign, which DisplaySlot later finds by these names.
        var slot = new ButtonNode("EquipTs", 192, 192) { cornerRadius = Palette.Radius, borderColor = Palette.Border, borderWidth = Palette.BorderWidth };
        slot.Add(Layout.Image("Frame", 192, 192).Centered());
        slot.Add(Layout.Image("Icon", 160, 160).Centered());
        var plus = slot.Add(Layout.Text("Plus", "+", 96, 192, 192).Centered());
        plus.color = Palette.Muted;
        var root = Layout.Window("Blacksmith", 1100, 640,
            Layout.Row("SlotRow", 4 * Palette.Grid, slot,
                Layout.Column("Info", 2 * Palette.Grid,
                    Layout.Text("ItemName", "", Palette.Heading, 720, 64),
                    Layout.Text("Level", "", Palette.Body, 720, 56),
                    Layout.Text("Affix", "", Palette.Body, 720, 112),
                    Layout.Row("CostObj", Palette.Grid, Layout.Text("Cost", "", Palette.Body, 720, 56)))),
            Layout.Actions(Layout.Button("Determine", "", 280, primary: true)));
        root.Add(ServiceLayout.Money("OwnMoney").AtFootLeft());
        return root;
    }

    protected internal override void Awake()
    {
        base.Awake();
        equipTs = Child<ButtonNode>("EquipTs");
        costObj = Child<Node>("CostObj");
        cost = Child<TextNode>("Cost");
        level = Child<TextNode>("Level");
        affix = Child<TextNode>("Affix");
        foreach (var t in new[] { cost, level, affix, Child<TextNode>("ItemName") }) t.alignment = TextAlign.MiddleLeft;
        title = Child<TextNode>("Title");
        determine = Child<ButtonNode>("Determine").Get<TextNode>("Text");
        ownMoney = Child<TextNode>("OwnMoney");
        equipTs.onClick.AddListener(SetItem);
        Child<ButtonNode>("Determine").onClick.AddListener(Determine);
    }

    /// <summary>
    /// Looked up on each use instead of being stored, so the gold shown and spent belongs to the
    /// current battle's map data.
    /// </summary>
    MapData run => ui.Battle().mapData;

    public void Init(int type, Action? call)
    {
        frogeType = type;
        func = call;
        // Cleared before DisplaySlot below, so a new visit starts with the plus sign and not with
        // an earlier pick.
        currEquipData = null;
        var lang = ui.languages.GetLanguageText().blacksmith;
        title.text = lang.Entry(0);
        determine.text = lang.Entry(2);
        DisplaySlot();
    }

    /// <summary>Gold for the next level: weapons cost half as much again as equipment.</summary>
    public int GetCost(int lv, int qua) => ServiceRules.GetCost(lv, qua, frogeType == 0);

    public void DisplaySlot()
    {
        ownMoney.text = run.gold.ToString(CultureInfo.InvariantCulture);
        var icon = equipTs.Get<ImageNode>("Icon");
        var frame = equipTs.Get<ImageNode>("Frame");
        // Everything about the item is shown or hidden by this one flag, and the plus sign is its
        // opposite. The code after the early return relies on it when it treats currEquipData as
        // not null.
        bool has = currEquipData.IsFilled();
        equipTs.Get<Node>("Plus").SetActive(!has);
        icon.SetActive(has);
        cost.SetActive(has);
        level.SetActive(has);
        affix.SetActive(has);
        var itemName = Child<TextNode>("ItemName");
        itemName.SetActive(has);
        if (!has)
        {
            // An empty slot borrows the frame and colour of quality 0, replacing those of an item
            // shown before.
            frame.sprite = IconPath.frame + 0;
            equipTs.color = ui.qColor[0];
            return;
        }
        var item = currEquipData!;
        var config = ui.configManager;
        int q = ServiceRules.ItemQuality(config, item);
        // The item's runtime type picks the config table, since weapon and equipment ids index
        // separate lists. The same test picks the affix and the name.
        int gear = item is WeaponData ? config.weapons[item.id].gearId : config.equipments[item.id].gearId;
        var baseAffix = item is WeaponData ? config.weapons[item.id].baseAffix : config.equipments[item.id].baseAffix;
        var lang = ui.languages.GetLanguageText().blacksmith;
        icon.sprite = ui.game.GetEquipIconPath(gear);
        var names = item is WeaponData ? ui.languages.GetLanguageText().weapon : ui.languages.GetLanguageText().equipment;
        itemName.text = ui.languages.GetItemNameWithColor(names.Entry(item.id), q);
        // The price is worked out from the present level, while the two texts below show the level
        // after it. An item at level 2 is priced with 2 but reads 3, with its affix as at level 3.
        cost.text = (lang.Entry(1)) + GetCost(item.level, q).ToString(CultureInfo.InvariantCulture);
        level.text = (lang.Entry(3)) + (item.level + 1).ToString(CultureInfo.InvariantCulture);
        affix.text = GetEquipMainAffixDes(baseAffix, item.level + 1);
        frame.sprite = IconPath.frame + q;
        equipTs.color = ui.qColor[q];
    }

    /// <summary>The property name of the main affix, its value, and the green strengthening bonus above level 0.</summary>
    public string GetEquipMainAffixDes(AffixValue a, int lv) => Details.DetailOpeners.GetEquipMainAffixDes(ui, a, lv);

    public void SetItem()
    {
        var screens = ui.runScreens;
        if (frogeType == 0) ServiceRules.PickWeaponToStrengthen(run, screens, Choose);
        else ServiceRules.PickEquipToStrengthen(run, screens, Choose);
    }

    void Choose(EquipmentData item)
    {
        currEquipData = item;
        // The pick may arrive when the window is no longer open. It is stored either way, but
        // drawn only on an open window, and the next Init clears it.
        if (isOpen) DisplaySlot();
    }

    public void Determine()
    {
        // An empty slot is passed on as null, so Strengthen's answer covers that case too and is
        // shown like the others.
        int answer = ServiceRules.Strengthen(run, ui.configManager, currEquipData);
        ui.CreateRemindBoard(answer);
        // Answer 7 is the one that redraws gold, price and level; after other answers the slot
        // stays as drawn.
        if (answer == 7) DisplaySlot();
    }

    public override void Close()
    {
        // A second call stops here, so func is not handed to CloseAndRun twice for one visit.
        if (!isOpen) return;
        currEquipData = null;
        CloseAndRun(func);
    }
}
