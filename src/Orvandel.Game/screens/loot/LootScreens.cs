/*
 * Gives the loot windows one typed opener each, as extension methods on UIManager, and builds the
 * fetter icon they use. An opener passes UIManager.Open the window type, its string key and a
 * callback that hands the arguments to the window's Init, then returns the window.
 */
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Loot;

/// <summary>The fetter icon of the loot screens.</summary>
public static class LootIcons
{
    /// <summary>A fetter icon whose press shows the fetter's box at the pointer, removed again on release.</summary>
    public static PointerTrigger FetterIcon(UIManager ui, int fid, Node parent)
    {
        var t = ui.CreateFetterIcon(fid, parent);
        t.SetActive(true);
        // The handler gets the pointer position from the trigger and passes it on, so the box
        // opens where the press happened. Closing needs no fetter id.
        t.onDown.AddListener(p => ui.CreateFetterDetail(fid, p));
        t.onUp.AddListener(_ => ui.CloseFetterDetail());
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

    /// <summary>
    /// Init takes the callback first here, but last in SelectGem. qua and type are both int, so
    /// swapping them would still compile.
    /// </summary>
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

    /// <summary>
    /// Unlike the other Temp openers, this one takes no list but an optional predicate on gems, and
    /// the callback comes before it. Without a filter, Init receives null.
    /// </summary>
    public static TempGems CreateTempGems(this UIManager ui, Action<GemData>? call, Func<GemData, bool>? func = null) =>
        ui.Open<TempGems>("tempGems", w => w.Init(call, func));

    public static TempHeros CreateTempHeros(this UIManager ui, List<HeroData> list, Action<HeroData>? call) =>
        ui.Open<TempHeros>("tempHeros", w => w.Init(list, call));
}
