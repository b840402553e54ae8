using Orvandel.Testing;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Run;
using Orvandel.State;
using Orvandel.Tests.State;

namespace Orvandel.Tests.Run.Services;

/// <summary>
/// Records what the service rules open. Offers run their close action at once and pickers choose the first
/// thing listed, unless told to wait; a waiting screen's action is kept to be run by the test.
/// </summary>
class FakeRunUi : IRunScreens
{
    public virtual void ShowNewRun(BattleManager battle) { }
    public virtual void ShowContinuedRun(BattleManager battle) { }

    /// <summary>
    /// Opened screens in call order, with their arguments in the text: CreateSelectEquip(2, 1,
    /// call) adds "E(2,1)".
    /// </summary>
    public readonly List<string> log = new();
    public readonly List<int> reminds = new();
    public readonly List<string> remindTexts = new();
    /// <summary>
    /// autoClose governs the screens that take a plain close action, autoChoose the pickers;
    /// changing either leaves actions that are already queued as they are.
    /// </summary>
    public bool autoClose = true, autoChoose = true;
    public readonly Queue<Action> pending = new();
    /// <summary>
    /// Gets the listed items and returns the index to choose, which has to lie inside the list. It
    /// is not asked when the list is empty.
    /// </summary>
    public Func<object, int> pickIndex = _ => 0;
    public IReadOnlyList<object> lastList = [];

    void Offer(string what, Action call)
    {
        // Logged before the action runs, because the action may open the next screen and the log
        // has to keep opening order.
        log.Add(what);
        if (autoClose) call(); else pending.Enqueue(call);
    }

    void Pick<T>(string what, IReadOnlyList<T> list, Action<T> choose) where T : class
    {
        log.Add(what);
        // A copy, so it still shows what was offered after the choice has changed the source list.
        lastList = list.Cast<object>().ToList();
        // An empty picker is logged, but nothing is chosen or queued, so Finish has no action to
        // run for it.
        if (list.Count == 0) return;
        // The item is fixed here, even when the choice waits: a later change to pickIndex does not
        // alter it.
        var chosen = list[pickIndex(list)];
        if (autoChoose) choose(chosen); else pending.Enqueue(() => choose(chosen));
    }

    public void CreateSelectEquip(int qua, int type, Action call) => Offer($"E({qua},{type})", call);
    public void CreateSelectWeapon(int qua, int type, Action call) => Offer($"W({qua},{type})", call);
    public void CreateSelectGem(int qua, Action call) => Offer($"G({qua})", call);
    public void CreateTempHeros(IReadOnlyList<HeroData> heros, Action<HeroData> choose) => Pick("heros", heros, choose);
    public void CreateTempWeapons(IReadOnlyList<WeaponData> weapons, Action<WeaponData> choose) => Pick("weapons", weapons, choose);
    public void CreateTempEquips(IReadOnlyList<EquipmentData> equips, Action<EquipmentData> choose) => Pick("equips", equips, choose);
    public void CreateTempGems(IReadOnlyList<GemData> gems, Action<GemData> choose) => Pick("gems", gems, choose);
    public void CreateTeam(Action? call) { log.Add("team"); call?.Invoke(); }
    public void CreateHeroDetail(HeroData hero, IReadOnlyList<HeroData> list, Action<HeroData>? choose) => log.Add("heroDetail");
    public void CreateWeaponDetail(WeaponData weapon, IReadOnlyList<WeaponData> list, Action<WeaponData>? choose) => log.Add("weaponDetail");
    public void CreateEquipDetail(EquipmentData equip, IReadOnlyList<EquipmentData> list, Action<EquipmentData>? choose) => log.Add("equipDetail");
    public void CreateGemDetail(GemData gem, IReadOnlyList<GemData> list, Action<GemData>? choose) => log.Add("gemDetail");
    public void CreateGameOver() => log.Add("gameover");
    public void CreateGameEnding() => log.Add("ending");
    public void CreateRecruit(int qua, Action call) => Offer($"recruit({qua})", call);
    public void CreateRestStation(Action call) => Offer("rest", call);
    public void CreateStore(Action call) => Offer("store", call);
    /// <summary>
    /// A missing close action becomes an empty one, so the queue holds no null for Finish to call.
    /// </summary>
    public void CreateStrengthen(Action? call) => Offer("strengthen", call ?? (() => { }));
    public void CreateBlacksmith(int type, Action? call) => Offer($"blacksmith({type})", call ?? (() => { }));
    public void Remind(int idx) => reminds.Add(idx);
    public void Remind(string text) => remindTexts.Add(text);
    /// <summary>
    /// The reward is paid at once, whatever autoClose says.
    /// </summary>
    public void WatchAdvert(Action reward) { log.Add("advert"); reward(); }

    /// <summary>Runs the oldest waiting close or choice.</summary>
    public void Finish() => pending.Dequeue()();
}

/// <summary>
/// A run on the state fixture's tables: heroes 4 and 5 in the team, one weapon, one piece of equipment and one
/// gem in the bags, and event rules over a recording screen set.
/// </summary>
sealed class ServiceRun
{
    public readonly StateGame g;
    public readonly FakeRunUi ui = new();
    public readonly EventRules rules;

    ServiceRun(ConfigManager? config, int difficulty, int gold, long seed, bool items)
    {
        // Has to come first: battle, used below, reads through g.
        g = StateGame.Boot(config: config ?? StateGame.Config()).WithRun(difficulty, seed, gold);
        if (items)
        {
            battle.AddNewWeapon(1);
            battle.AddNewEquipment(0);
            battle.AddNewGem(new GemData(Ids.Next(), 1, [3]));
        }
        // The end of an event goes into the same log as the screens, so a test can check that it
        // comes after them.
        rules = new EventRules(battle, g.config, g.game.languages, ui) { onEnd = () => ui.log.Add("end") };
    }

    public static ServiceRun Start(int gold = 20, int difficulty = 0, long seed = 12345, ConfigManager? config = null, bool items = true) =>
        new(config, difficulty, gold, seed, items);

    public BattleManager battle => g.battle;
    public MapData run => battle.mapData;
    public HeroData A => g.Hero(0);
    public HeroData B => g.Hero(1);
}
