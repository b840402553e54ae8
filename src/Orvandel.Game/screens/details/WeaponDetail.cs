using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Details;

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
            : ExclusiveHeading(Texts.Entry(lang.hero, row.exclusiveHero) + Texts.Entry(lang.weaponDetail, 3)) + "\n" + ui.game.GetAffixsDes(row.exclusiveAffix, 1);
        fetterTitle.text = Texts.Entry(lang.weaponDetail, 1);
        DrawFetters(data.GetFetters(config));
        DrawHoles();
    }

    /// <summary>The exclusive bonus's first line, in the gold of the other headings of the window.</summary>
    static string ExclusiveHeading(string heading) => "<color=" + Palette.Gold.ToHex() + ">" + heading + "</color>";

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
