using System.Runtime.CompilerServices;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Loot;

/// <summary>
/// The screens the loot screens open but do not own: item and hero details, the team screen and the map.
/// The screens that own them plug in here; a hook left empty makes the button do nothing.
/// </summary>
public sealed class LootLinks
{
    static readonly ConditionalWeakTable<UIManager, LootLinks> byUi = new();

    /// <summary>The links of a pop-up manager.</summary>
    public static LootLinks Of(UIManager ui) => byUi.GetValue(ui, _ => new LootLinks());

    /// <summary>Equipment detail: the piece, the list to page through, and the action that gets the piece shown last.</summary>
    public Action<EquipmentData, IReadOnlyList<EquipmentData>, Action<EquipmentData>>? openEquipDetail;
    public Action<WeaponData, IReadOnlyList<WeaponData>, Action<WeaponData>>? openWeaponDetail;
    public Action<GemData, IReadOnlyList<GemData>, Action<GemData>>? openGemDetail;
    public Action<HeroData, IReadOnlyList<HeroData>, Action<HeroData>>? openHeroDetail;
    /// <summary>The team screen with its close action.</summary>
    public Action<Action?>? openTeam;
    /// <summary>
    /// Back to the map after a victory: obtain the map screen and offer the next nodes; true after a boss, when the
    /// stage has just advanced and the map also scrolls to its bottom.
    /// </summary>
    public Action<bool>? showMap;
    /// <summary>The fetter box at the pointer, and its removal.</summary>
    public Action<int, System.Numerics.Vector2>? openFetterDetail;
    public Action? closeFetterDetail;

    /// <summary>A fetter icon whose press shows the fetter's box at the pointer, removed again on release.</summary>
    public static PointerTrigger FetterIcon(UIManager ui, int fid, Node parent)
    {
        var t = ui.CreateFetterIcon(fid, parent);
        t.SetActive(true);
        t.onDown.AddListener(p => Of(ui).openFetterDetail?.Invoke(fid, p));
        t.onUp.AddListener(_ => Of(ui).closeFetterDetail?.Invoke());
        return t;
    }
}

/// <summary>The openers of the loot screens on the pop-up manager.</summary>
public static class LootOpeners
{
    public static Victory CreateVictory(this UIManager ui, SignType kind, PrizeType prize) =>
        ui.Open<Victory>("victory", w => w.Init(kind, prize));

    public static SelectProperty CreateSelectProperty(this UIManager ui, long guid, Action? func) =>
        ui.Open<SelectProperty>("selectProperty", w => w.Init(guid, func));

    public static SelectEquip CreateSelectEquip(this UIManager ui, int qua, int type, Action? call) =>
        ui.Open<SelectEquip>("selectEquip", w => w.Init(call, qua, type));

    public static SelectWeapon CreateSelectWeapon(this UIManager ui, int qua, int type, Action? call) =>
        ui.Open<SelectWeapon>("selectWeapon", w => w.Init(call, qua, type));

    public static SelectGem CreateSelectGem(this UIManager ui, int qua, Action? call) =>
        ui.Open<SelectGem>("selectGem", w => w.Init(qua, call));

    public static TempEquips CreateTempEquips(this UIManager ui, List<EquipmentData> list, Action<EquipmentData>? call) =>
        ui.Open<TempEquips>("tempEquips", w => w.Init(list, call));

    public static TempWeapons CreateTempWeapons(this UIManager ui, List<WeaponData> list, Action<WeaponData>? call) =>
        ui.Open<TempWeapons>("tempWeapons", w => w.Init(list, call));

    public static TempGems CreateTempGems(this UIManager ui, Action<GemData>? call, Func<GemData, bool>? func = null) =>
        ui.Open<TempGems>("tempGems", w => w.Init(call, func));

    public static TempHeros CreateTempHeros(this UIManager ui, List<HeroData> list, Action<HeroData>? call) =>
        ui.Open<TempHeros>("tempHeros", w => w.Init(list, call));
}

/// <summary>Texts by category and entry, "超出索引" past the end.</summary>
public static class LootTexts
{
    public const string Missing = "超出索引";

    public static string Get(UIManager ui, string category, int entry)
    {
        var list = ui.languages.GetLanguageText().Category(category);
        return list is not null && entry >= 0 && entry < list.Count ? list[entry] : Missing;
    }
}
