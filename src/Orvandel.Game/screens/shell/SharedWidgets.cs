using Orvandel.Core;
using Orvandel.Engine.Scene;

namespace Orvandel.Screens.Shell;

/// <summary>Layouts of the small shared widgets; the rules find their children by these names.</summary>
public static class WidgetLayouts
{
    public const float IconSize = 128f;

    /// <summary>Equipment, weapon and gem icon: "Frame", "Icon", "New", "Lv".</summary>
    public static ButtonNode ItemIcon(string name)
    {
        var b = new ButtonNode(name, IconSize, IconSize) { cornerRadius = Palette.Radius };
        // The frame picture is the icon's backdrop: drawn first, the item over it.
        b.Add(Layout.Image("Frame", IconSize, IconSize).Centered());
        b.Add(Layout.Image("Icon", IconSize - 24, IconSize - 24).Centered());
        var isNew = b.Add(new ImageNode("New", 24, 24) { color = Palette.Danger, cornerRadius = 12, raycastTarget = false });
        isNew.anchor = new(1, 0); isNew.pivot = new(1, 0); isNew.localPosition = new(-6, 6);
        var lv = b.Add(Layout.Text("Lv", "", Palette.Small, 64, 32));
        lv.anchor = new(1, 1); lv.pivot = new(1, 1); lv.localPosition = new(-8, -4);
        lv.alignment = TextAlign.LowerRight;
        lv.outlineColor = Palette.Background;
        return b;
    }

    /// <summary>Fetter icon: "Image", "Text" (count), "Pick" (selection mark).</summary>
    public static PointerTrigger FetterIcon()
    {
        var t = new PointerTrigger("FetterIcon") { size = new(96, 96) };
        t.Add(Layout.Image("Image", 96, 96).Centered());
        var text = t.Add(Layout.Text("Text", "", Palette.Small, 48, 32));
        text.anchor = new(1, 1); text.pivot = new(1, 1);
        t.Add(new ImageNode("Pick", 104, 104) { color = Color32.Clear, borderColor = Palette.Gold, borderWidth = 4, cornerRadius = Palette.Radius, raycastTarget = false }.Centered());
        return t;
    }

    /// <summary>Hero avatar: "Icon", "Frame", "Lock", "Death", "HP".</summary>
    public static ButtonNode Avatar()
    {
        var b = new ButtonNode("Avatar", IconSize, IconSize) { cornerRadius = Palette.Radius };
        b.Add(Layout.Image("Frame", IconSize, IconSize).Centered());
        b.Add(Layout.Image("Icon", IconSize - 16, IconSize - 16).Centered());
        b.Add(new ImageNode("Lock", 48, 48, "Icons/UI/Lock") { raycastTarget = false }.Centered());
        b.Add(new ImageNode("Death", IconSize, IconSize) { color = new Color32(0, 0, 0, 160), raycastTarget = false }.Centered());
        // Under the portrait, not over the face.
        var hp = b.Add(Layout.Text("HP", "", Palette.Small, IconSize + 16, 32));
        hp.anchor = new(0.5f, 1); hp.pivot = new(0.5f, 0); hp.localPosition = new(0, 2);
        hp.outlineColor = Palette.Background;
        return b;
    }

    /// <summary>Weapon-mastery board: "Type" (its first child the image), "Name", "Level", "Slider".</summary>
    public static PointerTrigger WeaponLv()
    {
        var t = new PointerTrigger("WeaponLv") { size = new(360, 112), color = Palette.Panel, cornerRadius = Palette.Radius };
        var type = t.Add(new Node("Type", 80, 80).At(16, 16));
        type.Add(Layout.Image("Image", 80, 80).At(0, 0));
        t.Add(Layout.Text("Name", "", Palette.Small, 160, 40).At(112, 12)).alignment = TextAlign.MiddleLeft;
        t.Add(Layout.Text("Level", "", Palette.Small, 80, 40).At(272, 12)).alignment = TextAlign.MiddleRight;
        t.Add(new SliderNode("Slider") { size = new(232, 16), interactable = false, raycastTarget = false }.At(112, 72));
        return t;
    }

    /// <summary>Property board: "Frame", "Des", "Frame2" (selection mark).</summary>
    public static ButtonNode PropertyBoard()
    {
        var b = new ButtonNode("PropertyBoard", 400, 160) { cornerRadius = Palette.Radius };
        b.Add(Layout.Image("Frame", 400, 160).Centered());
        b.Add(Layout.Text("Des", "", Palette.Small, 368, 128).Centered());
        b.Add(new ImageNode("Frame2", 412, 172) { color = Color32.Clear, borderColor = Palette.Gold, borderWidth = 4, cornerRadius = Palette.Radius, raycastTarget = false }.Centered());
        return b;
    }

    public static PointerTrigger Buff() => new("Buff") { size = new(56, 56), color = Color32.White };
}

public sealed partial class UIManager
{
    public ButtonNode CreateEquipIcon(int eid, Node parent, int lv)
    {
        var row = configManager.equipments[eid];
        return ItemIcon("equipIcon", parent, row.quality, game.GetEquipIconPath(row.gearId), lv);
    }

    public ButtonNode CreateWeaponIcon(int eid, Node parent, int lv)
    {
        var row = configManager.weapons[eid];
        return ItemIcon("weaponIcon", parent, row.quality, game.GetEquipIconPath(row.gearId), lv);
    }

    public ButtonNode CreateGemIcon(int eid, Node parent)
    {
        var b = (ButtonNode)TakeNode("gemIcon", parent, () => WidgetLayouts.ItemIcon("GemIcon"));
        var q = configManager.gems[eid].quality;
        b.Get<ImageNode>("Frame").sprite = IconPath.frame + q;
        b.color = qColor[q];
        b.Get<ImageNode>("Icon").sprite = IconPath.gem + eid;
        b.Get<Node>("New").SetActive(false);
        b.Get<Node>("Lv").SetActive(false);
        b.onClick.RemoveAllListeners();
        return b;
    }

    private ButtonNode ItemIcon(string kind, Node parent, int q, string icon, int lv)
    {
        var b = (ButtonNode)TakeNode(kind, parent, () => WidgetLayouts.ItemIcon(kind == "equipIcon" ? "EquipIcon" : "WeaponIcon"));
        b.Get<ImageNode>("Frame").sprite = IconPath.frame + q;
        b.color = qColor[q];
        b.Get<ImageNode>("Icon").sprite = icon;
        b.Get<Node>("New").SetActive(false);
        var lvText = b.Get<TextNode>("Lv");
        lvText.SetActive(lv > 0);
        lvText.text = lv > 0 ? "+" + lv : "";
        b.onClick.RemoveAllListeners();
        return b;
    }

    public PointerTrigger CreateFetterIcon(int fid, Node parent)
    {
        var t = (PointerTrigger)TakeNode("fetterIcon", parent, WidgetLayouts.FetterIcon);
        t.Get<ImageNode>("Image").sprite = IconPath.fetter + fid;
        t.Get<Node>("Text").SetActive(false);
        t.Get<Node>("Pick").SetActive(false);
        t.onDown.RemoveAllListeners();
        t.onUp.RemoveAllListeners();
        return t;
    }

    public ButtonNode CreateAvatar(int hid, Node parent)
    {
        var b = (ButtonNode)TakeNode("avatar", parent, WidgetLayouts.Avatar);
        var q = configManager.heros[hid].quality;
        b.Get<ImageNode>("Icon").sprite = IconPath.avatar + hid;
        b.Get<ImageNode>("Frame").sprite = IconPath.frame + q;
        b.color = qColor[q];
        b.Get<Node>("Lock").SetActive(false);
        b.Get<Node>("Death").SetActive(false);
        b.Get<Node>("HP").SetActive(false);
        b.onClick.RemoveAllListeners();
        return b;
    }

    public PointerTrigger CreateWeaponLvBoard(WeaponMasteryData wInfo, Node parent)
    {
        var t = (PointerTrigger)TakeNode("weaponLv", parent, WidgetLayouts.WeaponLv);
        int type = configManager.weaponMasterys[wInfo.id].weaponType;
        ((ImageNode)t.Get<Node>("Type").GetChild(0)).sprite = IconPath.weaponType + type;
        t.Get<TextNode>("Name").text = languages.GetLanguageText().weaponType[type];
        t.Get<TextNode>("Level").text = "Lv" + wInfo.level;
        t.Get<SliderNode>("Slider").SetValueWithoutNotify(wInfo.level * 0.25f);
        t.onDown.RemoveAllListeners();
        t.onUp.RemoveAllListeners();
        return t;
    }

    public ButtonNode CreatePropertyBoard(UpgradeProperty pop, Node parent)
    {
        var b = (ButtonNode)TakeNode("pBoard", parent, WidgetLayouts.PropertyBoard);
        // The board is wide: its frame is a panel bordered in the quality colour, not the square frame picture stretched.
        var frame = b.Get<ImageNode>("Frame");
        frame.sprite = null;
        frame.color = Palette.Panel;
        frame.borderColor = qColor[pop.quality];
        frame.borderWidth = 4;
        frame.cornerRadius = Palette.Radius;
        b.color = qColor[pop.quality];
        b.Get<TextNode>("Des").text = game.GetAffixDes(pop.affix.id, pop.affix.value);
        b.onClick.RemoveAllListeners();
        b.Get<Node>("Frame2").SetActive(false);
        return b;
    }

    /// <summary>A buff icon; pressing it shows the buff's description at the pointer until the release.</summary>
    public PointerTrigger CreateBuff(int hid, Node parent)
    {
        PointerUpBuffObj();
        var t = (PointerTrigger)TakeNode("buff", parent, WidgetLayouts.Buff);
        t.sprite = IconPath.Buff + hid;
        t.onDown.RemoveAllListeners();
        t.onUp.RemoveAllListeners();
        t.onDown.AddListener(p => { pointerPosition = p; PointerDownBuffObj(hid); });
        t.onUp.AddListener(_ => PointerUpBuffObj());
        // The mouse needs no press: the description shows while the pointer is on the icon.
        t.onHover.RemoveAllListeners();
        t.onHover.AddListener(on =>
        {
            if (on) { pointerPosition = t.WorldRect.center; PointerDownBuffObj(hid); }
            else PointerUpBuffObj();
        });
        return t;
    }

    /// <summary>Gives a shared widget back to the pool of its kind ("equipIcon", "avatar", "buff", …).</summary>
    public void ReturnNode(string kind, Node node) => Pool(kind).Put(node);
}
