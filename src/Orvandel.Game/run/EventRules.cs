using System.Globalization;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.State;

namespace Orvandel.Run;

public delegate bool HeroFilter(HeroData data);

/// <summary>
/// What a random event does: which event is drawn and what each of its options costs and gives. The dialogue
/// shows the event; this carries out the options on the run, opening offers and pickers through
/// <see cref="IRunScreens"/> and calling <see cref="onEnd"/> where an option ends the dialogue.
/// </summary>
public sealed class EventRules
{
    /// <summary>Options that need gold in hand when tapped, and how much.</summary>
    public static readonly IReadOnlyDictionary<int, int> GoldNeeded = new Dictionary<int, int>
    {
        [25] = 3, [30] = 3, [32] = 5, [34] = 7, [36] = 9, [78] = 10, [80] = 10, [82] = 10, [83] = 4, [84] = 10,
    };

    // Affix ids the options change.
    const int Attack = 0, MaxHP = 2, Speed = 4, Defense = 6, BeginHate = 10;
    /// <summary>A quality drawn per item by the offer screen.</summary>
    const int Rq = -1;

    readonly BattleManager battle;
    readonly ConfigManager config;
    readonly LanguageManager? languages;
    readonly IRunScreens ui;

    /// <summary>The event shown; kept between openings of the same dialogue.</summary>
    public int eventId;
    /// <summary>Ends the dialogue (the dialogue's close).</summary>
    public Action onEnd = () => { };

    public EventRules(BattleManager battle, ConfigManager config, LanguageManager? languages, IRunScreens ui)
    {
        this.battle = battle;
        this.config = config;
        this.languages = languages;
        this.ui = ui;
    }

    MapData run => battle.mapData;

    /// <summary>
    /// An event the run has not used, preferring the drawn treasure quality. With every event used the last one
    /// shown stays and nothing is drawn.
    /// </summary>
    public void GetEvents()
    {
        var candidates = config.gameEvents.Where(e => !run.eventRecord.Contains(e.id)).ToList();
        if (candidates.Count == 0)
            return;
        int q = battle.GetRandomTreasureQuality();
        var preferred = candidates.Where(e => e.quality == q).ToList();
        if (preferred.Count == 0) preferred = candidates;
        eventId = preferred[battle.seedRandom.Range(0, preferred.Count)].id;
    }

    /// <summary>The event's options, or none for an id past the table.</summary>
    public IReadOnlyList<int> Options() => eventId >= 0 && eventId < config.gameEvents.Count ? config.gameEvents[eventId].options : [];

    public List<HeroData> GetHeros(HeroFilter filter) => run.heroDatas.Where(h => filter(h)).ToList();

    public List<HeroData> LivingHeros() => GetHeros(h => h.hpRate > 0);

    /// <summary>Whether the run has the gold the option asks for when tapped.</summary>
    public bool CanAfford(int id) => !GoldNeeded.TryGetValue(id, out int need) || run.gold >= need;

    /// <summary>Carries out option <paramref name="id"/>; false when its gold is missing (nothing happens then).</summary>
    public bool ChooseOption(int id)
    {
        var living = LivingHeros();
        if (!CanAfford(id))
        {
            ui.Remind(4);
            return false;
        }
        // Recorded as the effect starts: a picker closed without a choice, or a refused bet, still uses the event.
        if (!run.eventRecord.Contains(eventId))
            run.eventRecord.Add(eventId);
        Start(id, living);
        return true;
    }

    void Start(int id, List<HeroData> L)
    {
        switch (id)
        {
            case 1: PickHp(L, 0.2f, () => E(0, -1, EndCheck)); break;
            case 2: E(0, -1, () => { End(); ReduceAllHeroHP(0.06f); }); break;
            case 3: PickMod(L, MaxHP, -9, () => W(0, -1, End)); break;
            case 4: W(0, -1, () => { AllHeroAddBuff(new AffixValue(MaxHP, -3)); End(); }); break;
            case 5: PickMod(L, Attack, -3, () => G(0, End)); break;
            case 6: G(0, () => { AllHeroAddBuff(new AffixValue(Attack, -1)); End(); }); break;
            case 7: PickMod(L, Speed, -4, () => E(1, -1, End)); break;
            case 8: E(1, -1, () => { AllHeroAddBuff(new AffixValue(Speed, -1)); End(); }); break;
            case 9: ui.CreateTempHeros(L, h => { run.gold += 2; End(); ReduceHeroHP(h, 0.2f); IsTheGameOver(); }); break;
            case 10: run.gold += 10; End(); ReduceAllHeroHP(0.3f); break;
            case 11: PickMod(L, Defense, -5, () => E(2, -1, End)); break;
            case 12: E(2, -1, () => { AllHeroAddBuff(new AffixValue(Defense, -2)); End(); }); break;
            case 13: WatchAD(); break;
            case 14: PickMod(L, Attack, -6, () => E(3, -1, End)); break;
            case 15: E(3, -1, () => { AllHeroAddBuff(new AffixValue(Attack, -2)); End(); }); break;
            case 16: PickMod(L, Speed, -4, () => W(1, -1, End)); break;
            case 17: W(1, -1, () => { AllHeroAddBuff(new AffixValue(Speed, -1)); End(); }); break;
            case 18: PickMod(L, Defense, -5, () => W(2, -1, End)); break;
            case 19: W(2, -1, () => { AllHeroAddBuff(new AffixValue(Defense, -2)); End(); }); break;
            case 20: PickMod(L, Attack, -4, () => G(1, End)); break;
            case 21: G(1, () => { AllHeroAddBuff(new AffixValue(Attack, -1)); End(); }); break;
            case 22: PickMod(L, Attack, -5, () => G(2, End)); break;
            case 23: G(2, () => { AllHeroAddBuff(new AffixValue(Attack, -2)); End(); }); break;
            case 24: G(3, () => { End(); ReduceAllHeroHP(0.2f); }); break;
            case 25: G(3, () => { Pay(3); End(); }); break;
            case 26: PickHp(L, 0.8f, () => G(4, EndCheck)); break;
            case 27: G(4, () => { End(); ReduceAllHeroHP(0.3f); }); break;
            case 28: ui.CreateRestStation(End); break;
            case 29: ui.CreateStore(End); break;
            case 30: ui.CreateRecruit(0, () => { Pay(3); End(); }); break;
            case 31: ui.CreateTempGems(run.gemDatas.ToList(), g => { battle.RemoveGem(g.guid); ui.CreateRecruit(0, End); }); break;
            case 32: ui.CreateRecruit(1, () => { Pay(5); End(); }); break;
            case 33: ui.CreateTempWeapons(run.weaponDatas.ToList(), w => { battle.RemoveWeapon(w.guid); ui.CreateRecruit(1, End); }); break;
            case 34: ui.CreateRecruit(2, () => { Pay(7); End(); }); break;
            case 35: ui.CreateTempEquips(run.equipDatas.ToList(), e => { battle.RemoveEquipment(e.guid); ui.CreateRecruit(2, End); }); break;
            case 36: ui.CreateRecruit(3, () => { Pay(9); End(); }); break;
            case 37: ui.CreateRecruit(3, () => { AllHeroAddBuff(new AffixValue(Attack, -2)); End(); }); break;
            case 38: AllHeroAddBuff(new AffixValue(Attack, -2)); run.gold += 20; End(); break;
            case 39: run.gold += 10; End(); break;
            case 40: Casino(5); break;
            case 41: Casino(10); break;
            case 42: Casino(20); break;
            case 43: run.gold += 30; End(); ReduceAllHeroHP(0.3f); break;
            case 44: run.gold += 15; End(); break;
            case 45: PickMod(L, Speed, -2, () => E(Rq, 4, End)); break;
            case 46: PickMod(L, Attack, -2, () => E(Rq, 4, End)); break;
            case 47: PickMod(L, Defense, -2, () => E(Rq, 0, End)); break;
            case 48: PickMod(L, Speed, -2, () => E(Rq, 0, End)); break;
            case 49: PickHp(L, 0.2f, () => E(Rq, 3, EndCheck)); break;
            case 50: PickMod(L, Speed, -2, () => E(Rq, 3, End)); break;
            case 51: PickHp(L, 0.2f, () => E(Rq, 2, EndCheck)); break;
            case 52: PickMod(L, Defense, -2, () => E(Rq, 2, End)); break;
            case 53: PickHp(L, 0.2f, () => E(Rq, 1, EndCheck)); break;
            case 54: PickMod(L, Defense, -2, () => E(Rq, 1, End)); break;
            case 55: PickHp(L, 0.2f, () => W(Rq, 0, EndCheck)); break;
            case 56: PickMod(L, Defense, -2, () => W(Rq, 0, End)); break;
            case 57: PickHp(L, 0.2f, () => W(Rq, 6, EndCheck)); break;
            case 58: PickMod(L, Attack, -2, () => W(Rq, 6, End)); break;
            case 59: PickHp(L, 0.2f, () => W(Rq, 5, EndCheck)); break;
            case 60: PickMod(L, Attack, -2, () => W(Rq, 5, End)); break;
            case 61: PickHp(L, 0.2f, () => W(Rq, 1, EndCheck)); break;
            case 62: PickMod(L, Attack, -2, () => W(Rq, 1, End)); break;
            case 63: PickHp(L, 0.2f, () => W(Rq, 3, EndCheck)); break;
            case 64: PickMod(L, Speed, -2, () => W(Rq, 3, End)); break;
            case 65: PickHp(L, 0.2f, () => W(Rq, 2, EndCheck)); break;
            case 66: PickMod(L, Speed, -2, () => W(Rq, 2, End)); break;
            case 67: PickHp(L, 0.2f, () => W(Rq, 7, EndCheck)); break;
            case 68: W(Rq, 7, () => { End(); HateToDrawnHero(); }); break;
            case 69: PickHp(L, 0.2f, () => W(Rq, 4, EndCheck)); break;
            case 70: W(Rq, 4, () => { End(); HateToDrawnHero(); }); break;
            case 71: ServiceRules.PickWeaponToStrengthen(run, ui, w => { w.level = ServiceRules.MaxItemLevel; End(); ReduceAllHeroHP(0.5f); }); break;
            case 72: ServiceRules.PickWeaponToStrengthen(run, ui, w => { w.level = ServiceRules.MaxItemLevel; run.gold = 0; End(); }); break;
            case 73: ServiceRules.PickEquipToStrengthen(run, ui, e => { e.level = ServiceRules.MaxItemLevel; End(); ReduceAllHeroHP(0.5f); }); break;
            case 74: ServiceRules.PickEquipToStrengthen(run, ui, e => { e.level = ServiceRules.MaxItemLevel; run.gold = 0; End(); }); break;
            case 75: run.gold += 50; End(); ReduceAllHeroHP(0.5f); break;
            case 76: run.gold += 20; End(); break;
            case 77: ui.CreateTempWeapons(run.weaponDatas.ToList(), w => Trade(L, () => run.weaponDatas.Contains(w), () => battle.RemoveWeapon(w.guid), Attack, 4)); break;
            case 78: PickPay(L, 10, Attack, 10); break;
            case 79: ui.CreateTempGems(run.gemDatas.ToList(), g => Trade(L, () => run.gemDatas.Contains(g), () => battle.RemoveGem(g.guid), Speed, 4)); break;
            case 80: PickPay(L, 10, Speed, 10); break;
            case 81: ui.CreateTempEquips(run.equipDatas.ToList(), e => Trade(L, () => run.equipDatas.Contains(e), () => battle.RemoveEquipment(e.guid), Defense, 4)); break;
            case 82: PickPay(L, 10, Defense, 10); break;
            case 83: PickPay(L, 4, MaxHP, 12); break;
            case 84: PickPay(L, 10, MaxHP, 30); break;
            default: End(); break;
        }
    }

    void End() => onEnd();

    /// <summary>
    /// The option's price, paid as the screen it opened closes. That screen may sell redraws, so the gold checked
    /// on the tap can be partly gone by then: the run pays what it still has and never goes into debt.
    /// </summary>
    void Pay(int gold) => run.gold = Math.Max(0, run.gold - gold);

    void EndCheck()
    {
        End();
        IsTheGameOver();
    }

    void E(int q, int type, Action then) => ui.CreateSelectEquip(q, type, then);
    void W(int q, int type, Action then) => ui.CreateSelectWeapon(q, type, then);
    void G(int q, Action then) => ui.CreateSelectGem(q, then);

    void PickHp(List<HeroData> L, float v, Action then) => ui.CreateTempHeros(L, h => { ReduceHeroHP(h, v); then(); });

    void PickMod(List<HeroData> L, int affix, float v, Action then) => ui.CreateTempHeros(L, h => { h.buffs.Add(new AffixValue(affix, v)); then(); });

    void PickPay(List<HeroData> L, int gold, int affix, float v) =>
        ui.CreateTempHeros(L, h => { run.gold -= gold; h.buffs.Add(new AffixValue(affix, v)); End(); });

    /// <summary>
    /// An item of the bags traded for a modifier on a hero. The item leaves only when the hero is chosen, so
    /// leaving the hero picker costs nothing; one the player put on meanwhile (the chooser's detail screen can)
    /// is no longer in the bags and buys nothing.
    /// </summary>
    void Trade(List<HeroData> L, Func<bool> inBags, Action giveUp, int affix, float v) =>
        ui.CreateTempHeros(L, h =>
        {
            if (!inBags()) return;
            giveUp();
            h.buffs.Add(new AffixValue(affix, v));
            End();
        });

    void HateToDrawnHero()
    {
        var living = LivingHeros();
        if (living.Count == 0)
            return;
        living[battle.seedRandom.Range(0, living.Count)].buffs.Add(new AffixValue(BeginHate, 30));
    }

    // ---- supporting operations ----

    /// <summary>
    /// The hero loses a fraction of his health; at 0 or below he dies outside battle. Health stays at 0 rather
    /// than going negative, so the reserve shows a dead hero, not a debt of health.
    /// </summary>
    public void ReduceHeroHP(HeroData data, float v)
    {
        data.hpRate -= v;
        if (data.hpRate <= 0)
        {
            data.hpRate = 0;
            battle.RecoverEquipWhenHeroDeath(data);
        }
    }

    /// <summary>Every living hero of the team loses the fraction, then the wipe check.</summary>
    public void ReduceAllHeroHP(float v)
    {
        foreach (var h in LivingHeros())
            ReduceHeroHP(h, v);
        IsTheGameOver();
    }

    public void AllHeroAddBuff(AffixValue m)
    {
        foreach (var h in LivingHeros())
            h.buffs.Add(new AffixValue(m.id, m.value));
    }

    /// <summary>With no living hero in the team the run ends: the ending screen after stage 2, else game over.</summary>
    public bool IsTheGameOver()
    {
        if (run.heroDatas.Any(h => h.hpRate > 0))
            return false;
        if (run.stage > 2) ui.CreateGameEnding();
        else ui.CreateGameOver();
        return true;
    }

    /// <summary>A bet of <paramref name="cost"/> gold on one draw of the run generator; without the gold the dialogue stays.</summary>
    public void Casino(int cost)
    {
        if (run.gold < cost)
        {
            ui.Remind(4);
            return;
        }
        bool win = battle.seedRandom.TrueOrFalse(0.5f);
        run.gold += win ? cost : -cost;
        string text = languages?.GetRemind(win ? 15 : 16) ?? "";
        ui.Remind(text.Replace("?", cost.ToString(CultureInfo.InvariantCulture)));
        End();
    }

    /// <summary>The advert option: the advert weapon for a watched advert.</summary>
    public void WatchAD() => ui.WatchAdvert(() =>
    {
        battle.AddNewWeapon(LootDraws.excludedWeapon);
        if (languages is not null)
            ui.Remind(languages.GetRemind(2) + languages.GetItemNameWithColor(languages.GetLanguageText().weapon.Entry(LootDraws.excludedWeapon), 3));
        End();
        battle.profile.CountAdvertWatched();
    });
}
