using System.Globalization;
using System.Numerics;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Team;

/// <summary>
/// One team slot panel of the two team screens: the hero figure "Viewport" holding "Character", the add
/// sign "AddSign", the buttons "Upgrade", "Remove" and "Recard", "Nickname", "Level", and the price
/// "Gold" (team menu) or health "HP" (team screen), each with its text child "Text".
/// </summary>
public static class TeamSlot
{
    public const int Count = 4;
    public const float Width = 366, Height = 420;

    public static ImageNode Build(int idx)
    {
        var slot = Layout.Panel("Slot" + idx, Width, Height);
        var view = slot.Add(new ButtonNode("Viewport", 208, 208) { cornerRadius = Palette.Radius, color = Palette.Background }.At((Width - 208) / 2, 24));
        view.Add(new ImageNode("Character", 184, 184) { raycastTarget = false, preserveAspect = true }.Centered());

        var name = slot.Add(Layout.Text("Nickname", "", Palette.Body, Width - 32, 56).At(16, 244));
        name.bold = true;
        name.wrap = false;
        name.bestFit = true;
        var lv = slot.Add(Layout.Text("Level", "", Palette.Small, Width - 32, 40).At(16, 296));
        lv.color = Palette.Muted;

        var gold = slot.Add(new Node("Gold", Width - 32, 56).At(16, 344));
        gold.Add(new ImageNode("Coin", 36, 36) { color = Palette.Gold, cornerRadius = 18, raycastTarget = false }.At(Width / 2 - 60, 10));
        var price = gold.Add(Layout.Text("Text", "", Palette.Body, 120, 56).At(Width / 2 - 12, 0));
        price.alignment = TextAlign.MiddleLeft;
        price.color = Palette.Gold;

        var hp = slot.Add(new Node("HP", Width - 32, 56).At(16, 344));
        var hpText = hp.Add(Layout.Text("Text", "", Palette.Body, Width - 32, 56).At(0, 0));
        hpText.color = Palette.Success;

        var remove = slot.Add(Layout.Button("Remove", "-", 56, 56));
        remove.anchor = new Vector2(1, 0); remove.pivot = new Vector2(1, 0); remove.localPosition = new Vector2(-12, 12);
        var up = slot.Add(Layout.Button("Upgrade", "+", 56, 56, primary: true).At(12, 12));
        slot.Add(Layout.Button("Recard", "i", 56, 56).At(12, 80));

        var add = slot.Add(new ButtonNode("AddSign", Width, Height) { color = Palette.Panel, cornerRadius = Palette.Radius, borderWidth = Palette.BorderWidth, borderColor = Palette.Border });
        add.AtTopLeft(0, 0);
        var plus = add.Add(Layout.Text("Text", "+", 144, 200, 200).Centered());
        plus.color = Palette.Muted;
        return slot;
    }

    /// <summary>Binds the slot's figure (detail), "Remove" and add sign to the screen's actions for slot <paramref name="idx"/>.</summary>
    public static Node Wire(Node slot, int idx, Action<int> detail, Action<int> remove, Action<int> add)
    {
        slot.Get<ButtonNode>("Viewport").onClick.AddListener(() => detail(idx));
        slot.Get<ButtonNode>("Remove").onClick.AddListener(() => remove(idx));
        slot.Get<ButtonNode>("AddSign").onClick.AddListener(() => add(idx));
        return slot;
    }

    /// <summary>
    /// One name size in every slot: the largest at which the longest name shown still fits, so that one
    /// long name does not stand smaller than its neighbours.
    /// </summary>
    public static void EvenNames(UIManager ui, Node slotRow)
    {
        var names = new List<TextNode>();
        for (int i = 0; i < Count; i++)
            if (slotRow.Find("Slot" + i)?.Find("Nickname") is TextNode t && t.activeSelf && t.text.Length > 0) names.Add(t);
        float size = Palette.Body;
        foreach (var t in names)
        {
            float w = ui.stage.textMeasurer.MeasureWidth(t.text, Palette.Body);
            if (w > t.size.X) size = MathF.Min(size, MathF.Floor(Palette.Body * t.size.X / w));
        }
        foreach (var t in names) t.fontSize = MathF.Max(size, Palette.Small - 8);
    }

    /// <summary>Shows a hero in the slot, or the add sign when there is none.</summary>
    public static void Draw(UIManager ui, Node slot, HeroData? hero)
    {
        bool empty = hero == null;
        slot.Get<Node>("AddSign").SetActive(empty);
        foreach (var n in new[] { "Viewport", "Nickname", "Level", "Remove" }) slot.Get<Node>(n).SetActive(!empty);
        if (hero == null)
        {
            foreach (var n in new[] { "Gold", "HP", "Upgrade", "Recard" }) slot.Get<Node>(n).SetActive(false);
            return;
        }
        var row = ui.configManager.heros[hero.id];
        var view = slot.Get<ButtonNode>("Viewport");
        view.color = ui.qColor[Math.Clamp(row.quality, 0, ui.qColor.Count - 1)];
        view.borderWidth = Palette.BorderWidth;
        view.borderColor = Color32.Parse(LanguageManager.QualityColors[Math.Clamp(row.quality, 0, 4)]);
        slot.Get<ImageNode>("Character").sprite = IconPath.avatar + hero.id;
        var list = ui.languages.GetLanguageText().hero;
        slot.Get<TextNode>("Nickname").text = hero.id < list.Count ? list[hero.id] : LanguageManager.MissingText;
        slot.Get<TextNode>("Level").text = "Lv" + (hero.level + 1).ToString(CultureInfo.InvariantCulture);
    }
}
