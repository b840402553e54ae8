using System.Globalization;
using System.Numerics;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Input;
using Orvandel.Engine.Scene;
using Orvandel.Engine.Timing;
using Orvandel.Run;
using Orvandel.Screens.Loot;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Details;

/// <summary>
/// The common part of the weapon, equipment and gem windows: the picture block, the name in the title bar, the
/// arrows that page through an optional list, the fetter icons, and the action that gets the item shown last.
/// </summary>
public abstract class ItemDetail<T> : Window where T : class
{
    public const float ContentWidth = 1136, ContentHeight = 720;
    const float Pic = 176, FetterStep = 112;

    public T data = null!;
    public List<T>? list;
    public int currIdx;
    public Action<T>? callBack;
    public TextNode typeTx = null!, handTx = null!, baseTx = null!, extraTitle = null!, extraTx = null!,
        exclusiveTx = null!, fetterTitle = null!, lvTx = null!;
    public ImageNode frame = null!, icon = null!, background = null!;
    public ButtonNode left = null!, right = null!;
    public Node fetterParent = null!;
    public readonly List<PointerTrigger> fetterIcons = new();

    protected Language lang => ui.languages.GetLanguageText();
    protected ConfigManager config => ui.configManager;

    /// <summary>The layout shared by the three windows; <paramref name="extra"/> goes into the content.</summary>
    protected static Node BuildDetail(string name, params Node[] extra)
    {
        var c = new Node("Content", ContentWidth, ContentHeight);
        var bg = c.Add(new ImageNode("Background", Pic, Pic) { cornerRadius = Palette.Radius, raycastTarget = false }.At(0, 0));
        bg.Add(Layout.Image("Frame", Pic, Pic).Centered());
        bg.Add(Layout.Image("Icon", Pic - 32, Pic - 32).Centered());
        var lv = bg.Add(Layout.Text("Lv", "", Palette.Body, 96, 48));
        lv.anchor = new(1, 1); lv.pivot = new(1, 1); lv.localPosition = new(-8, -4);
        lv.alignment = TextAlign.LowerRight;
        lv.outlineColor = Palette.Background;

        const float x = Pic + 32, w = ContentWidth - Pic - 32;
        c.Add(Left(Layout.Text("Type", "", Palette.Body, w - 300, 56).At(x, 0)));
        c.Add(Left(Layout.Text("Hand", "", Palette.Small, w, 48).At(x, 64)));
        c.Add(Left(Layout.Text("Base", "", Palette.Body, w, 56).At(x, 120)));
        c.Add(Layout.Button("LeftBt", "<", 96, 64).At(ContentWidth - 208, 0));
        c.Add(Layout.Button("RightBt", ">", 96, 64).At(ContentWidth - 96, 0));

        var et = c.Add(Left(Layout.Text("ExtraTitle", "", Palette.Small, ContentWidth, 40).At(0, 200)));
        et.color = Palette.Gold;
        c.Add(Left(Layout.Text("Extra", "", Palette.Small, ContentWidth, 80).At(0, 240))).alignment = TextAlign.UpperLeft;
        c.Add(Left(Layout.Text("Exclusive", "", Palette.Small, ContentWidth, 112).At(0, 336))).alignment = TextAlign.UpperLeft;
        var ft = c.Add(Left(Layout.Text("FetterTitle", "", Palette.Small, ContentWidth, 40).At(0, 456)));
        ft.color = Palette.Gold;
        c.Add(new Node("Fetters", ContentWidth, 96).At(0, 504));
        foreach (var n in extra) c.Add(n);
        return Layout.Window(name, ContentWidth + 2 * Layout.Padding, ContentHeight + Layout.TitleBarHeight + 3 * Palette.Grid + Layout.Padding, c);
    }

    static TextNode Left(TextNode t)
    {
        t.alignment = TextAlign.MiddleLeft;
        return t;
    }

    protected internal override void Awake()
    {
        base.Awake();
        background = Child<ImageNode>("Background");
        frame = background.Get<ImageNode>("Frame");
        icon = background.Get<ImageNode>("Icon");
        lvTx = background.Get<TextNode>("Lv");
        typeTx = Child<TextNode>("Type");
        handTx = Child<TextNode>("Hand");
        baseTx = Child<TextNode>("Base");
        extraTitle = Child<TextNode>("ExtraTitle");
        extraTx = Child<TextNode>("Extra");
        exclusiveTx = Child<TextNode>("Exclusive");
        fetterTitle = Child<TextNode>("FetterTitle");
        fetterParent = Child<Node>("Fetters");
        left = Child<ButtonNode>("LeftBt");
        right = Child<ButtonNode>("RightBt");
        left.onClick.AddListener(() => ReplaceEquipData(-1));
        right.onClick.AddListener(() => ReplaceEquipData(1));
    }

    public void Init(T item, IReadOnlyList<T>? items, Action<T>? call)
    {
        callBack = call;
        list = items?.ToList();
        currIdx = list is null ? -1 : list.IndexOf(item);
        if (currIdx < 0 && list is not null) list = null;
        Show(item);
    }

    /// <summary>Moves by <paramref name="v"/> places in the list, clamped to its ends.</summary>
    public void ReplaceEquipData(int v)
    {
        if (list is null || list.Count == 0) return;
        currIdx = Math.Clamp(currIdx + v, 0, list.Count - 1);
        Show(list[currIdx]);
    }

    void Show(T item)
    {
        data = item;
        left.SetActive(list is not null && currIdx > 0);
        right.SetActive(list is not null && currIdx < list.Count - 1);
        ClearFetters();
        handTx.text = "";
        exclusiveTx.text = "";
        Draw();
        Flow();
    }

    /// <summary>Stacks the text blocks that have something to say, then the fetters and what follows them, and fits the window.</summary>
    void Flow()
    {
        float y = baseTx.text == "" && typeTx.text == "" ? 200 : 208;
        foreach (var t in new[] { extraTitle, extraTx, exclusiveTx })
        {
            t.SetActive(t.text != "");
            if (t.text == "") continue;
            t.AtTopLeft(0, y);
            y += t.size.Y + (t == extraTitle ? 0 : 16);
        }
        fetterTitle.AtTopLeft(0, y);
        fetterParent.AtTopLeft(0, y + 48);
        y += 48 + 96;
        y = PlaceBelowFetters(y);
        var root = gameObject;
        root.size = new(root.size.X, Layout.TitleBarHeight + 3 * Palette.Grid + MathF.Max(y, 200) + Layout.Padding);
    }

    /// <summary>Places what follows the fetters at <paramref name="y"/>; returns the bottom.</summary>
    protected virtual float PlaceBelowFetters(float y) => y;

    protected abstract void Draw();

    /// <summary>Picture block and coloured name for an item of quality <paramref name="q"/>.</summary>
    protected void DrawPicture(int q, string picture, string name, int level)
    {
        q = Math.Clamp(q, 0, LanguageManager.QualityColors.Count - 1);
        frame.sprite = IconPath.frame + q;
        icon.sprite = picture;
        background.color = ui.qColor[Math.Min(q, ui.qColor.Count - 1)];
        SetTitle(ui.languages.GetItemNameWithColor(name, q));
        lvTx.SetActive(level > 0);
        lvTx.text = level > 0 ? "+" + level.ToString(CultureInfo.InvariantCulture) : "";
    }



    /// <summary>One icon per fetter id, in order; pressing one shows the fetter box until the release.</summary>
    protected void DrawFetters(IEnumerable<int> fids)
    {
        ClearFetters();
        int i = 0;
        foreach (var fid in fids)
        {
            var t = ui.CreateFetterIcon(fid, fetterParent);
            t.SetActive(true);
            t.anchor = Vector2.Zero;
            t.pivot = Vector2.Zero;
            t.localScale = Vector2.One;
            t.localPosition = new(i++ * FetterStep, 0);
            int id = fid;
            t.onDown.AddListener(p => ui.CreateFetterDetail(id, p));
            t.onUp.AddListener(_ => ui.CloseFetterDetail());
            fetterIcons.Add(t);
        }
    }

    void ClearFetters()
    {
        foreach (var t in fetterIcons) ui.ReturnNode("fetterIcon", t);
        fetterIcons.Clear();
    }

    /// <summary>Closes, then hands the item shown last to the opener's action.</summary>
    public override void Close()
    {
        if (!isOpen) return;
        var call = callBack;
        var shown = data;
        ui.CloseFetterDetail();
        ui.CloseWindow(this);
        call?.Invoke(shown);
    }

    protected internal override void OnReturn()
    {
        ClearFetters();
        callBack = null;
        list = null;
    }
}

/// <summary>A weapon in full: hands, main and extra affix, exclusive bonus, and its gem holes, where gems are socketed.</summary>
public sealed class WeaponDetail : ItemDetail<WeaponData>, IBuildable
{
    public const int MaxHoles = 4;
    const float Hole = 128;
    public const string EquipFirst = "请先装备武器后再镶嵌宝石（长按已装备的武器），下次更换武器会自动替换宝石";

    /// <summary>Hole index → hole icon.</summary>
    public readonly Dictionary<int, ButtonNode> holeDic = new();

    public WeaponData weaponData => data;

    public static Node Build()
    {
        var holes = new Node("Holes", ContentWidth, Hole + 24).At(0, 616 - 16);
        for (int i = 0; i < MaxHoles; i++)
        {
            var h = holes.Add(new HoldButton("Hole" + i, Hole, Hole)
            {
                color = Palette.Background, cornerRadius = Palette.Radius, borderWidth = Palette.BorderWidth, borderColor = Palette.Border,
            }.At(i * (Hole + 48), 16));
            h.Add(Layout.Image("Icon", Hole - 24, Hole - 24).Centered());
            var rm = h.Add(Layout.Button("Remove", "X", 48, 48));
            rm.color = Palette.Danger;
            rm.borderColor = Palette.Danger;
            rm.anchor = new(1, 0); rm.pivot = new(0.5f, 0.5f); rm.localPosition = new(-4, 4);
        }
        var detail = BuildDetail("WeaponDetail", holes);
        // The fetters of the socketed gems sit beside the holes.
        return detail;
    }

    protected internal override void Awake()
    {
        base.Awake();
        for (int i = 0; i < MaxHoles; i++)
        {
            int idx = i;
            var h = Child<HoldButton>("Hole" + i);
            h.onClick.AddListener(() => OnSelectItem(idx));
            h.onDown.AddListener(() => HoldHole(idx));
            h.Get<ButtonNode>("Remove").onClick.AddListener(() => RemoveGem(idx));
            holeDic[i] = h;
        }
    }

    protected override void Draw()
    {
        var row = config.weapons[data.id];
        typeTx.text = Texts.Entry(lang.weaponDetail, 2) + Texts.Entry(lang.weaponType, row.type);
        DrawPicture(row.quality, ui.game.GetEquipIconPath(row.gearId), Texts.Entry(lang.weapon, data.id), data.level);
        handTx.text = Texts.Entry(lang.handCount, row.handCount) + "    " + Texts.Entry(lang.handPos, row.pos);
        baseTx.text = ui.GetEquipMainAffixDes(row.baseAffix, data.level);
        extraTitle.text = Texts.Entry(lang.weaponDetail, 0);
        extraTx.text = ui.game.GetAffixDes(row.affix.id, row.affix.value);
        exclusiveTx.text = row.exclusiveAffix.Count == 0 ? ""
            : Texts.Entry(lang.hero, row.exclusiveHero) + Texts.Entry(lang.weaponDetail, 3) + "\n" + ui.game.GetAffixsDes(row.exclusiveAffix, 1);
        fetterTitle.text = Texts.Entry(lang.weaponDetail, 1);
        DrawFetters(data.GetFetters(config));
        DrawHoles();
    }

    /// <summary>The picture of the first fetter row that shows one.</summary>
    public Node? FirstFetterImage()
    {
        foreach (var icon in fetterIcons)
            if (icon.Find("Image") is { activeInHierarchy: true } image) return image;
        return null;
    }

    protected override float PlaceBelowFetters(float y)
    {
        var holes = Child<Node>("Holes");
        holes.AtTopLeft(0, y);
        return data.gemIds.Length == 0 ? y : y + holes.size.Y;
    }

    void DrawHoles()
    {
        var gems = data.gemIds ?? [];
        foreach (var (i, h) in holeDic)
        {
            h.SetActive(i < gems.Length);
            var gem = i < gems.Length ? gems[i] : null;
            bool filled = gem is { guid: > 0 };
            var pic = h.Get<ImageNode>("Icon");
            pic.SetActive(filled);
            if (filled) pic.sprite = IconPath.gem + gem!.id;
            h.borderColor = filled ? Color32.Parse(LanguageManager.QualityColors[Math.Clamp(config.gems[gem!.id].quality, 0, 4)]) : Palette.Border;
            h.Get<ButtonNode>("Remove").SetActive(filled && !data.temp);
        }
    }

    public const float HoldSeconds = 0.5f;
    Orvandel.Engine.Timing.TaskHandle? hold;
    bool held;

    /// <summary>Pressing a filled hole: held long enough, the gem's detail opens.</summary>
    public void HoldHole(int idx)
    {
        stage.scheduler.Stop(hold);
        held = false;
        if (idx < 0 || idx >= data.gemIds.Length || data.gemIds[idx] is not { guid: > 0 } gem) return;
        hold = stage.scheduler.Delay(this, HoldSeconds, () =>
        {
            hold = null;
            held = true;
            ui.CreateGemDetail(gem, null, null);
        });
    }

    /// <summary>A tap on hole <paramref name="idx"/>: opens the gem chooser, whose gem goes into the hole.</summary>
    public void OnSelectItem(int idx)
    {
        // The release that ends a hold is no tap; a tap before the hold ends cancels it.
        stage.scheduler.Stop(hold);
        hold = null;
        if (held) { held = false; return; }
        if (data.temp || idx < 0 || idx >= data.gemIds.Length) return;
        var screens = ui.runScreens;
        if (!data.eq) { screens.Remind(EquipFirst); return; }
        if (ui.game.battle.currActor != null) { screens.Remind(3); return; }
        var weapon = data;
        screens.CreateTempGems(ui.game.battle.mapData.gemDatas.ToList(), g =>
        {
            Socket(ui.game.battle, weapon, idx, g);
            if (isOpen && ReferenceEquals(data, weapon)) Redraw();
        });
    }

    /// <summary>Puts <paramref name="gem"/> from the bag into the hole; the gem that was there goes back to the bag.</summary>
    public static void Socket(Orvandel.Battle.BattleManager battle, WeaponData weapon, int idx, GemData gem) => GearRules.Socket(battle, weapon, idx, gem);

    /// <summary>Empties hole <paramref name="idx"/>, its gem back into the gem bag.</summary>
    public void RemoveGem(int idx)
    {
        if (data.temp || idx < 0 || idx >= data.gemIds.Length) return;
        GearRules.Unsocket(ui.game.battle, data, idx);
        Redraw();
    }

    void Redraw()
    {
        DrawFetters(data.GetFetters(config));
        DrawHoles();
    }
}

/// <summary>A button that also reports the press, for the holds that open a detail (gem holes, gear slots).</summary>
public sealed class HoldButton(string name, float width, float height) : ButtonNode(name, width, height), Orvandel.Engine.Input.IPointerDownHandler
{
    public readonly Orvandel.Engine.Scene.GameEvent onDown = new();

    public new void OnPointerDown(Orvandel.Engine.Input.PointerEvent e)
    {
        base.OnPointerDown(e);
        if (interactable) onDown.Invoke();
    }
}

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
        baseTx.text = ui.GetEquipMainAffixDes(row.baseAffix, data.level);
        extraTitle.text = Texts.Entry(lang.equipDetail, 0);
        extraTx.text = ui.game.GetAffixDes(row.affix.id, row.affix.value);
        fetterTitle.text = Texts.Entry(lang.equipDetail, 1);
        DrawFetters(row.fetterIds);
    }
}

/// <summary>A gem in full: its picture, name and fetters.</summary>
public sealed class GemDetail : ItemDetail<GemData>, IBuildable
{
    public GemData currId => data;

    public static Node Build() => BuildDetail("GemDetail");

    protected override void Draw()
    {
        var row = config.gems[data.id];
        typeTx.text = "";
        baseTx.text = "";
        extraTitle.text = "";
        extraTx.text = "";
        DrawPicture(row.quality, IconPath.gem + data.id, Texts.Entry(lang.gem, data.id), 0);
        fetterTitle.text = Texts.Entry(lang.gemDetail, 0);
        DrawFetters(data.fetterIds);
    }
}

/// <summary>The openers of the item windows.</summary>
public static class DetailOpeners
{
    /// <summary>Property number of the main-affix line by affix id; every other id reads as attack (0).</summary>
    public static int MainAffixProperty(int affixId) =>
        affixId switch { 2 => 3, 4 => 2, 6 => 1, 8 => 8, 12 => 9, 74 => 10, 177 => 12, 179 => 13, 181 => 14, _ => 0 };

    /// <summary>The property name of an item's main affix, its value, and above level 0 the green strengthening bonus.</summary>
    public static string GetEquipMainAffixDes(this UIManager ui, AffixValue a, int lv)
    {
        var s = ui.languages.Text("property", MainAffixProperty(a.id)) + LiteralTexts.For(ui.languages, LiteralTexts.Colon) + a.value.ToString(CultureInfo.InvariantCulture);
        if (lv > 0)
            s += "   <color=#2EFF06>+?</color>".Replace("?", EquipmentData.GetEquipStrengthenValue(lv, a.value).ToString(CultureInfo.InvariantCulture));
        return s;
    }

    public static WeaponDetail CreateWeaponDetail(this UIManager ui, WeaponData w, IReadOnlyList<WeaponData>? list, Action<WeaponData>? call) =>
        ui.Open<WeaponDetail>("weaponDetail", d =>
        {
            d.Init(w, list, call);
            ui.tutorial.Offer(Orvandel.Meta.TutorialManager.WeaponFetter, d, d.FirstFetterImage);
        });

    public static EquipDetail CreateEquipDetail(this UIManager ui, EquipmentData e, IReadOnlyList<EquipmentData>? list, Action<EquipmentData>? call) =>
        ui.Open<EquipDetail>("equipDetail", d => d.Init(e, list, call));

    public static GemDetail CreateGemDetail(this UIManager ui, GemData g, IReadOnlyList<GemData>? list, Action<GemData>? call) =>
        ui.Open<GemDetail>("gemDetail", d => d.Init(g, list, call));
}
