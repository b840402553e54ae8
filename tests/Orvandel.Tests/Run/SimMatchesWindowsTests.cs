/*
 * Plays one run twice from the same seed, first by tapping the real windows and then in the
 * simulator, and compares the two end states as text. Node choice, attacks and gear planning are
 * static methods used by both: the window loop calls them directly, the simulator through the
 * policy overrides. Property, loot and service choices are written twice, once as overrides and
 * once as button presses, so changing one side needs the same change on the other.
 */
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Details;
using Orvandel.Screens.End;
using Orvandel.Screens.Events;
using Orvandel.Screens.Loot;
using Orvandel.Screens.Map;
using Orvandel.Screens.Services;
using Orvandel.Screens.Shell;
using Orvandel.State;
using Orvandel.Tools.Sim;

namespace Orvandel.Tests.Run;

/// <summary>
/// One set of choices for a whole run, followed by the simulator (as its policy) and by a player tapping the
/// windows (the test asks the same object what to tap). The team is made overwhelming so that every battle is won
/// whatever the battle draws: the window's battle screen waits on figure animations and draws damage labels from
/// the same random source, so only the run's own seeded draws are shared by both.
/// </summary>
sealed class ScriptedChoices : SimPolicy
{
    /// <summary>
    /// The position is the sort key in Pick and the lowest wins. A new node type has to be added
    /// here, because Array.IndexOf returns -1 for an unlisted one and Pick would then take it ahead
    /// of the boss.
    /// </summary>
    static readonly SignType[] Preference =
        [SignType.boss, SignType.eliteEnemy, SignType.enemy, SignType.store, SignType.rest, SignType.blacksmith, SignType.tavern, SignType.randomEvent];

    /// <summary>
    /// Buffs are appended to the heroes in the team at the time of the call, so it must run once
    /// per run, after the team exists and before the first battle. Heroes who join later do not get
    /// them.
    /// </summary>
    public static void Strengthen(MapData run)
    {
        foreach (var h in run.heroDatas) { h.buffs.Add(new AffixValue(0, 5000)); h.buffs.Add(new AffixValue(2, 50000)); }
    }

    /// <summary>Battles first, then the store and the rest station; ties to the left-most, then the lowest node.</summary>
    public static MapSign Pick(IEnumerable<MapSign> choices) =>
        choices.OrderBy(s => Array.IndexOf(Preference, s.stageType)).ThenBy(s => s.offx).ThenBy(s => s.offy).First();

    public static void Attack(HeroController h)
    {
        var target = h.GetOpponents().FirstOrDefault();
        if (target != null) h.StartAttack(target);
    }

    /// <summary>The first team hero's gear: the first bag weapon its main hand accepts when better, the first bag piece of each empty slot.</summary>
    public static List<(bool weapon, int slot)> GearSteps(MapData run, ConfigManager config)
    {
        // Only plans and equips nothing, so each player can work out the steps from its own run
        // and carry them out in its own way. Each step concerns a different slot, so doing one
        // does not spoil the next.
        var steps = new List<(bool, int)>();
        if (run.heroDatas.Count == 0) return steps;
        var hero = run.heroDatas[0];
        // Takes the first weapon that fits, not the best. With quality 2 in hand and fitting bag
        // weapons of quality 1 and 3 in that order, the first is compared, 2 < 1 fails, and no
        // step is added.
        var fit = run.weaponDatas.FirstOrDefault(w => GearRules.Fits(config, hero, w, GearRules.MainHand));
        // A missing weapon and one without a positive guid both count as an empty hand. The
        // comparison is strict, so a weapon of equal quality is not swapped in and the two cannot
        // trade places on each call.
        if (fit != null && (hero.mainHand is not { guid: > 0 } held || config.weapons[held.id].quality < config.weapons[fit.id].quality))
            steps.Add((true, GearRules.MainHand));
        for (int type = 0; type < 5; type++)
            if (GearRules.Worn(hero, type) is not { guid: > 0 } && run.equipDatas.Any(e => config.equipments[e.id].type == type))
                steps.Add((false, type));
        return steps;
    }

    public override void Begin(SimRun run) => Strengthen(run.mapData);
    public override MapSign ChooseNode(SimRun run, IReadOnlyList<MapSign> choices) => Pick(choices);
    public override void Command(HeroController h) => Attack(h);
    public override int ChooseProperty(SimRun run, HeroData hero, IReadOnlyList<UpgradeProperty> candidates) => 0;
    public override int ChooseLoot(SimRun run, LootOffer offer) => 0;

    public override void ArrangeGear(SimRun run)
    {
        var mapData = run.mapData;
        foreach (var (weapon, slot) in GearSteps(mapData, run.config))
        {
            var hero = mapData.heroDatas[0];
            // The searches repeat the conditions used in GearSteps, so First finds the very item
            // that was planned; if the two drift apart, First can throw or equip something else.
            if (weapon)
                GearRules.EquipWeapon(run.battle, run.config, hero, slot, mapData.weaponDatas.First(w => GearRules.Fits(run.config, hero, w, slot)));
            else
                GearRules.PutOn(run.battle, hero, slot, mapData.equipDatas.First(e => run.config.equipments[e.id].type == slot));
        }
    }

    /// <summary>
    /// A service node, played as the test plays its window: the store sells its first weapon when the gold allows,
    /// the rest station heals, the tavern and the blacksmith are left at once, and an event takes its options in
    /// order until one ends it, every offer and picker answered with its first item.
    /// </summary>
    public override void Visit(SimRun run, MapSign node)
    {
        var screens = new Screens(run);
        switch (node.stageType)
        {
            case SignType.store: screens.CreateStore(() => { }); break;
            case SignType.rest: screens.CreateRestStation(() => { }); break;
            case SignType.tavern: screens.CreateRecruit(-1, () => { }); break;
            case SignType.randomEvent:
                // Set by the rules through onEnd while an option is being carried out, which is
                // why it is tested right after each ChooseOption.
                bool ended = false;
                var rules = new EventRules(run.battle, run.config, run.sim.languages, screens) { onEnd = () => ended = true };
                rules.GetEvents();
                foreach (int id in rules.Options())
                {
                    if (!ServiceAutoPlay.Playable(rules, run.mapData, id)) continue;
                    rules.ChooseOption(id);
                    if (ended) break;
                }
                break;
        }
        // Runs after the service has handed out its items, matching the window player, who
        // arranges gear on returning to the map and before tapping the next node.
        ArrangeGear(run);
    }

    /// <summary>What the test's player does in each window a service opens.</summary>
    sealed class Screens(SimRun run) : PickFirstOffers, IRunScreens
    {
        BattleManager battle => run.battle;

        static void Offer(LootOffer offer, BattleManager battle, int qua, int type, Action call)
        {
            offer.Open(battle, qua, type);
            offer.Take(battle, 0);
            call();
        }

        public override void CreateSelectEquip(int qua, int type, Action call) => Offer(LootOffers.Of(battle).equipment, battle, qua, type, call);
        public override void CreateSelectWeapon(int qua, int type, Action call) => Offer(LootOffers.Of(battle).weapon, battle, qua, type, call);
        public override void CreateSelectGem(int qua, Action call) => Offer(LootOffers.Of(battle).gem, battle, qua, -1, call);
        public override void CreateGameOver() => run.end = SimOutcome.gameOver;
        public override void CreateGameEnding() => run.end = SimOutcome.ending;
        public void ShowNewRun(BattleManager battle) { }
        public void ShowContinuedRun(BattleManager battle) { }

        /// <summary>
        /// The offer is opened before it is dropped because the window player also enters the
        /// tavern and then presses Close; returning at once would no longer be the same visit.
        /// </summary>
        public void CreateRecruit(int qua, Action call)
        {
            var offer = new TavernOffer();
            offer.Open(battle, run.config, qua);
            offer.Drop();
            call();
        }

        /// <summary>
        /// Here the callback runs before the healing, unlike in the other services, so a caller
        /// must not count on healed heroes inside it.
        /// </summary>
        public void CreateRestStation(Action call)
        {
            call();
            ServiceRules.HealAll(run.mapData);
        }

        public void CreateStore(Action call)
        {
            var stock = new StoreStock(battle, run.config);
            stock.GetItemlist();
            // Nothing checks whether the purchase went through: the visit ends either way, just as
            // the window player presses Leave after Buy.
            stock.Buy(StoreStock.Weapons, 0);
            call();
        }

        public void CreateStrengthen(Action? call) => call?.Invoke();
        public void CreateBlacksmith(int type, Action? call) => call?.Invoke();
        public void Remind(int idx) { }
        public void Remind(string text) { }
        public void WatchAdvert(Action reward) { }
    }

    /// <summary>
    /// Does nothing, since the window player closes the team window without moving anyone.
    /// </summary>
    public override void ArrangeTeam(SimRun run) { }
}

[Collection(WholeGameCollection.Name)]
public class SimMatchesWindowsTests
{
    /// <summary>
    /// Lists are written in their own order, so the order of the bags must match too. Items appear
    /// by id and level rather than guid; health and buffs are not part of the text.
    /// </summary>
    static string State(MapData run, ConfigManager config) => string.Join("\n",
        $"stage {run.stage} gold {run.gold} nodes {run.mapCount} battles {run.tortalBattleAmount} elites {run.eliteCount} bosses {run.bossCount} team level {run.level} exp {run.exp}",
        "path " + string.Join(" ", run.mapPos.Select(p => $"{p.x},{p.y}")),
        "team " + string.Join(" | ", run.heroDatas.Select(Hero)),
        "reserve " + string.Join(" | ", run.heroBag.Select(Hero)),
        "weapons " + string.Join(" ", run.weaponDatas.Select(Weapon)),
        "equipment " + string.Join(" ", run.equipDatas.Select(e => $"{e.id}+{e.level}")),
        "gems " + string.Join(" ", run.gemDatas.Select(Gem)));

    static string Gem(GemData? g) => g is not { guid: > 0 } ? "-" : $"{g.id}[{string.Join(",", g.fetterIds)}]";
    /// <summary>
    /// Weapon 26 at level 2, with gem 3 carrying fetters 1 and 4 in its first hole and an empty
    /// second hole, reads "26+2(3[1,4] -)".
    /// </summary>
    static string Weapon(WeaponData? w) => w is not { guid: > 0 } ? "-" : $"{w.id}+{w.level}({string.Join(" ", w.gemIds.Select(Gem))})";

    /// <summary>
    /// Worn pieces are listed by slot 0 to 4 with -1 for none, so a hero wearing only piece 7 in
    /// slot 0 ends in "7,-1,-1,-1,-1".
    /// </summary>
    static string Hero(HeroData h) =>
        $"{h.id} L{h.level} x{h.exp} pops {string.Join(",", h.pops.Select(p => $"{p.affix.id}:{p.affix.value}"))} " +
        $"hands {Weapon(h.mainHand)} {Weapon(h.offHand)} worn {string.Join(",", Enumerable.Range(0, 5).Select(t => GearRules.Worn(h, t)?.id ?? -1))}";

    /// <summary>The scripted gear steps through the hero window: tap the slot, take the chooser's first item.</summary>
    static void ArrangeGear(RunGame g)
    {
        var steps = ScriptedChoices.GearSteps(g.run, g.game.configManager);
        if (steps.Count == 0) return;
        var detail = g.ui.CreateHeroDetail(g.run.heroDatas[0], g.run.heroDatas, null);
        foreach (var (weapon, slot) in steps)
        {
            // The button name is built from the step: (false, 3) presses "Equip3", (true, slot)
            // presses "Weapon" plus the slot.
            RunGame.Press(detail.gameObject, (weapon ? "Weapon" : "Equip") + slot);
            var chooser = g.ui.TopWindow!;
            Assert.True(chooser is TempWeapons or TempEquips, $"no chooser but {chooser}");
            RunGame.Press(chooser.gameObject, "DtBt");
        }
        detail.Close();
    }

    [Fact]
    public void The_simulator_and_the_windows_end_a_run_of_the_same_choices_in_the_same_state()
    {
        // The seed has to lead past each kind of node for the coverage check at the end. A change
        // to the map draws can break that check while both players still agree.
        const long seed = 777;
        var g = RunGame.Boot();
        g.battle.WhenHeroWaiting += ScriptedChoices.Attack;
        g.StartRun(seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ScriptedChoices.Strengthen(g.run);
        var kinds = new List<SignType>();
        (int, int) eventKey = (-1, -1);
        int tried = 0;
        // Each pass looks at the top window and answers it with one case, so the order of the
        // cases matters. The limit stops a run that gets stuck from looping forever.
        for (int step = 0; step < 3000 && g.ui.TopWindow is not (GameEnding or GameOver); step++)
        {
            switch (g.ui.TopWindow)
            {
                case GameMap map when map.signs.Count > 0:
                    ArrangeGear(g);
                    var node = ScriptedChoices.Pick(map.signs);
                    kinds.Add(node.stageType);
                    RunGame.Point(map, node).Click();
                    break;
                // Experience has to be given before the next case runs, because the property
                // points spent there are read from the heroes.
                case Victory v when !v.expGiven:
                    g.Run(1.5);
                    break;
                case Victory v:
                    // Determine is pressed without selecting anything, the counterpart of
                    // ChooseProperty returning 0; TakeBt below likewise matches ChooseLoot.
                    foreach (var hero in g.run.heroDatas.ToList())
                        while (hero.propPoint > 0)
                        {
                            RunGame.Press(v.objDic[hero.guid], "PropertyBt");
                            RunGame.Press(g.Top<SelectProperty>().gameObject, "Determine");
                        }
                    foreach (var bt in new[] { v.selectEquipBt, v.selectWeaponBt, v.selectGemBt })
                        if (bt.activeSelf)
                        {
                            bt.Click();
                            RunGame.Press(Assert.IsAssignableFrom<OfferScreen>(g.ui.TopWindow).gameObject, "TakeBt");
                        }
                    RunGame.Press(v.gameObject, "GoOn");
                    break;
                case Store s:
                    RunGame.Press(s.gameObject, "Buy");
                    RunGame.Press(s.gameObject, "Leave");
                    RunGame.Press(g.Top<GameWarning>().gameObject, "Determine");
                    break;
                case RestStation r:
                    // The first service must be the healing one, since the simulator's rest
                    // station heals.
                    RunGame.Press(r.gameObject, RestStation.Services[0]);
                    break;
                case Recruit r:
                    RunGame.Press(r.gameObject, "Close");
                    break;
                case PrivacyAgreement p:
                    RunGame.Press(p.gameObject, "Leave");
                    break;
                case Dialogue d:
                    // The options in order, each tried once, until one ends the event.
                    var key = (g.run.mapCount, d.eventId);
                    // The node count is part of the key so that the same event met again at a
                    // later node starts from its first option.
                    if (key != eventKey) { eventKey = key; tried = 0; }
                    var options = d.rules.Options();
                    while (tried < options.Count && !ServiceAutoPlay.Playable(d.rules, g.run, options[tried])) tried++;
                    Assert.True(tried < options.Count, "no option ended the event");
                    // The index counts unplayable options too, so the active buttons must line up
                    // with Options(). If option 0 is unplayable, tried moves to 1, the second
                    // button is clicked and tried becomes 2 for the next pass.
                    d.options.Children.Where(c => c.activeSelf).OfType<ButtonNode>().ElementAt(tried++).Click();
                    break;
                // The count guards let an empty picker fall through to the last case, which closes
                // it.
                case TempPicker<HeroData> p when p.datas.Count > 0: RunGame.Press(p.gameObject, "DtBt"); break;
                case TempPicker<WeaponData> p when p.datas.Count > 0: RunGame.Press(p.gameObject, "DtBt"); break;
                case TempPicker<EquipmentData> p when p.datas.Count > 0: RunGame.Press(p.gameObject, "DtBt"); break;
                case TempPicker<GemData> p when p.datas.Count > 0: RunGame.Press(p.gameObject, "DtBt"); break;
                case OfferScreen o:
                    RunGame.Press(o.gameObject, "TakeBt");
                    break;
                case null or GameMap:
                    g.Run(0.5);
                    break;
                case var other:
                    // Pickers with nothing to pick, the team, the gem merge and the blacksmith: closed at once.
                    other.Close();
                    break;
            }
        }
        var ending = g.Top<GameEnding>();
        string shown = State(g.run, g.game.configManager);

        var sim = new RunSimulator(g.game.configManager, g.game.languages) { policy = new ScriptedChoices() };
        string? simulated = null;
        // If atEnd were never called, the text would stay null and the money -1, so the
        // comparisons below would fail rather than pass unnoticed.
        float simMoney = -1;
        sim.atEnd = r => { simulated = State(r.mapData, r.config); simMoney = r.profile.money; };
        var result = sim.Play(seed, 0, 11);

        Assert.Equal(SimOutcome.ending, result.outcome);
        Assert.Equal(shown, simulated);
        Assert.Equal(ending.totalScore, result.score);
        Assert.Equal(RunScore.Prize(g.run), result.prize);
        Assert.Equal(g.profile.money, simMoney);
        // The path went through every kind of node and put gear on, so those rules were compared too.
        Assert.Empty(Enum.GetValues<SignType>().Where(k => k != SignType.empty).Except(kinds));
        Assert.NotNull(g.run.heroDatas[0].mainHand);
    }
}
