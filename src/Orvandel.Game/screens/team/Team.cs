/*
 * Shows the party of a running game and lets the player rearrange it. Init copies the run's heroes
 * into idDic by slot, and every slot is then drawn from that dictionary, where a missing key means
 * an empty slot. Moves between party and reserve change the battle's lists first, then idDic, then
 * redraw the one slot concerned. Details, upgrades and bags open as windows of their own and
 * report back through callbacks that refresh the affected part.
 */
using Orvandel.Screens.Loot;
using Orvandel.Screens.Bags;
using Orvandel.Screens.Details;
using System.Globalization;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Map;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Team;

/// <summary>
/// The team screen during a run: the party's slots, the team level, the gold, moving heroes between the
/// party and the reserve, spending property points, and the four inventory bags.
/// </summary>
public sealed class Team : Window, IBuildable
{
    public const int RemindLastHero = 9;
    /// <summary>The bag buttons with their <c>OptionType</c> tab.</summary>
    public static readonly (string name, int type)[] BagButtons = [("WeaponBagBt", 0), ("EquipBagBt", 1), ("GemBagBt", 2), ("HeroBagBt", 3)];

    /// <summary>
    /// The slot nodes by slot index, filled once in Awake and kept across openings, unlike idDic,
    /// which Init refills.
    /// </summary>
    public readonly Dictionary<int, Node> objDic = new();
    /// <summary>
    /// Slot index to hero. After a removal the remaining heroes keep their slots, so a slot index
    /// must not be used as an index into run.heroDatas.
    /// </summary>
    public readonly Dictionary<int, HeroData> idDic = new();
    public Action? callBack;

    private BattleManager battle => ui.game.battle;
    private MapData run => battle.mapData;

    public static Node Build()
    {
        var slots = Layout.Row("Slots", 3 * Palette.Grid, Enumerable.Range(0, TeamSlot.Count).Select(i => (Node)TeamSlot.Build(i)).ToArray());

        var line = Layout.Panel("TeamLine", 1536, 120);
        var cap = line.Add(Layout.Text("TeamTt", "", Palette.Body, 240, 72).At(32, 24));
        cap.alignment = TextAlign.MiddleLeft;
        cap.color = Palette.Gold;
        var lv = line.Add(Layout.Text("TeamLv", "", Palette.Heading, 120, 72).At(288, 24));
        lv.bold = true;
        line.Add(new ImageNode("ExpBg", 560, 24) { color = Palette.Background, cornerRadius = 12, raycastTarget = false }.At(432, 48));
        // Lies exactly over ExpBg; DrawText reveals part of it through fillAmount.
        line.Add(new ImageNode("ExpBar", 560, 24) { color = Palette.Gold, cornerRadius = 12, raycastTarget = false }.At(432, 48));
        var pct = line.Add(Layout.Text("ExpTx", "", Palette.Body, 120, 72).At(1008, 24));
        pct.color = Palette.Muted;
        line.Add(new ImageNode("Coin", 40, 40) { color = Palette.Gold, cornerRadius = 20, raycastTarget = false }.At(1184, 40));
        var gold = line.Add(Layout.Text("GoldTx", "0", Palette.Heading, 240, 72).At(1240, 24));
        gold.alignment = TextAlign.MiddleLeft;
        gold.color = Palette.Gold;

        var actions = Layout.Actions(BagButtons.Select(b => (Node)Layout.Button(b.name, "", 240)).ToArray());
        return Layout.Window("Team", 1600, 960, slots, line, actions);
    }

    protected internal override void Awake()
    {
        base.Awake();
        for (int i = 0; i < TeamSlot.Count; i++)
        {
            // A copy for the two lambdas below, which would otherwise share the loop variable and
            // see its final value.
            int idx = i;
            var slot = objDic[i] = TeamSlot.Wire(Child<Node>("Slot" + i), i, CheckDetail, Remove, OpenHeroBag);
            slot.Get<ButtonNode>("Upgrade").onClick.AddListener(() => Upgrade(idx));
            slot.Get<ButtonNode>("Recard").onClick.AddListener(() => OpenHeroUpgradeRecard(idx));
        }
        foreach (var (name, type) in BagButtons)
            Child<ButtonNode>(name).onClick.AddListener(() => OpenBag(type));
    }

    public void Init(Action? func)
    {
        callBack = func;
        idDic.Clear();
        // Heroes fill the slots from the front in party order, stopping at whichever runs out
        // first, the slots or the heroes.
        for (int i = 0; i < TeamSlot.Count && i < run.heroDatas.Count; i++) idDic[i] = run.heroDatas[i];
        DrawText();
        for (int i = 0; i < TeamSlot.Count; i++) DrawSlot(i);
        // Comes after all slots are drawn, since it works on the names of the whole row.
        TeamSlot.EvenNames(ui, Child<Node>("Slots"));
    }

    public void DrawText()
    {
        var t = ui.languages.GetLanguageText().team;
        SetTitle(Texts.Entry(t, 0));
        Child<TextNode>("TeamTt").text = Texts.Entry(t, 3);
        var options = ui.languages.GetLanguageText().optionType;
        foreach (var (name, type) in BagButtons)
        {
            var bt = Child<ButtonNode>(name);
            bt.Get<TextNode>("Text").text = Texts.Entry(options, type);
        }
        // The run counts its level from 0, the screen from 1.
        Child<TextNode>("TeamLv").text = "Lv" + (run.level + 1).ToString(CultureInfo.InvariantCulture);
        float need = battle.GetExpOfUpgradeWithLevel(run.level);
        // 30 experience of a needed 120 fills a quarter of the bar. A need of 0 gives an empty bar
        // instead of a division by zero, and surplus experience stops at full.
        float ratio = need > 0 ? Math.Clamp(run.exp / need, 0f, 1f) : 0f;
        Child<ImageNode>("ExpBar").fillAmount = ratio;
        Child<TextNode>("ExpTx").text = GameManager.ConvertToPercentage(ratio);
        UpdateGold();
    }

    public void UpdateGold() => Child<TextNode>("GoldTx").text = run.gold.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The shared drawing comes first and this screen's own visibility after it. The price is
    /// hidden here, while TeamMenu shows it and hides health, upgrade and recard instead.
    /// </summary>
    private void DrawSlot(int i)
    {
        var slot = objDic[i];
        idDic.TryGetValue(i, out var hero);
        TeamSlot.Draw(ui, slot, hero);
        slot.Get<Node>("Gold").SetActive(false);
        slot.Get<Node>("HP").SetActive(hero != null);
        slot.Get<Node>("Recard").SetActive(hero != null);
        slot.Get<Node>("Upgrade").SetActive(hero != null && hero.propPoint > 0);
        if (hero != null) slot.Get<Node>("HP").Get<TextNode>("Text").text = HealthText(battle, hero);
    }

    /// <summary>⌈health⌉ / ⌈maximum health⌉ out of battle, read from a figure set to the hero.</summary>
    public static string HealthText(BattleManager battle, HeroData hero)
    {
        // A temporary figure, used for its maximum health calculation and then dropped. It is set
        // up from the hero and taken out of battle before the maximum is read.
        var figure = new HeroController { bm = battle };
        figure.Init(hero);
        figure.inBattle = false;
        float max = figure.GetMaxHP();
        // The stored health is a share of the maximum. With a maximum of 120.4 and a rate of 0.5,
        // 60.2 is rounded up and the text reads 61 / 121, so a living hero does not show 0.
        return MathF.Ceiling(max * hero.hpRate).ToString(CultureInfo.InvariantCulture) + " / " + MathF.Ceiling(max).ToString(CultureInfo.InvariantCulture);
    }

    public void CheckDetail(int idx)
    {
        if (!idDic.TryGetValue(idx, out var hero)) return;
        // The slot is redrawn on the way back so that it reflects the hero's state after the
        // detail.
        ui.CreateHeroDetail(hero, run.heroDatas, _ => DrawSlot(idx));
    }

    public void Upgrade(int idx)
    {
        if (!idDic.TryGetValue(idx, out var hero) || hero.propPoint <= 0) return;
        // Remembered before the choice opens. Closing it without choosing leaves the points equal,
        // and then no message appears.
        int before = hero.propPoint;
        ui.CreateSelectProperty(hero.guid, () =>
        {
            DrawSlot(idx);
            // A point spent: the team screen says so.
            if (hero.propPoint < before) ui.CreateRemindBoard(OtherTexts.Get(ui.languages, OtherTexts.Upgraded));
        });
    }

    public void OpenHeroUpgradeRecard(int idx)
    {
        if (idDic.TryGetValue(idx, out var hero)) ui.CreatePropertyRecard(hero.guid);
    }

    /// <summary>The hero leaves the party for the reserve with its gear; the last hero stays.</summary>
    public void Remove(int idx)
    {
        if (!idDic.TryGetValue(idx, out var hero)) return;
        // Counts the run's party and refuses before anything is moved, so the party cannot be
        // emptied from here.
        if (run.heroDatas.Count < 2) { ui.CreateRemindBoard(RemindLastHero); return; }
        battle.RemoveHero(hero.guid);
        battle.AddHeroToBag(hero);
        // The slot's entry goes before the redraw, because DrawSlot reads idDic and would
        // otherwise draw the hero again.
        idDic.Remove(idx);
        DrawSlot(idx);
    }

    /// <summary>A living reserve hero joins the party in this slot.</summary>
    public void OpenHeroBag(int idx)
    {
        // A separate list of reserve heroes with health left; fallen ones are not offered.
        var living = run.heroBag.Where(h => h.hpRate > 0).ToList();
        ui.ChooseHero(living, hero =>
        {
            // Checked when the choice arrives, not when the list opens: the hero must still be in
            // reserve, the party below its limit and the slot still empty. Otherwise nothing is
            // moved.
            if (!run.heroBag.Contains(hero) || run.heroDatas.Count >= BattleManager.MaxTeamMember || idDic.ContainsKey(idx)) return;
            battle.AddHero(hero);
            battle.RemoveFromHeroBag(hero);
            idDic[idx] = hero;
            DrawSlot(idx);
        });
    }

    /// <summary>
    /// These four use the same tab numbers as BagButtons. The OpenHeroBag without an argument opens
    /// the inventory, while the one taking a slot index brings a reserve hero into the party.
    /// </summary>
    public void OpenWeaponBag() => OpenBag(0);
    public void OpenEquipBag() => OpenBag(1);
    public void OpenGemBag() => OpenBag(2);
    public void OpenHeroBag() => OpenBag(3);

    /// <summary>The inventory bag on a tab; the gold line follows the sales.</summary>
    private void OpenBag(int type) => ui.CreateKnapsack((OptionType)type, () => { if (isOpen) UpdateGold(); });

    public override void Close()
    {
        if (!isOpen) return;
        // Clearing the field before the call keeps the callback from running twice, and a second
        // Close already ends at the isOpen check. The caller is told last, once the window is
        // closed.
        var call = callBack;
        callBack = null;
        idDic.Clear();
        ui.CloseWindow(this);
        call?.Invoke();
    }
}
