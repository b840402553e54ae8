using Orvandel.Testing;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Platform;
using Orvandel.Run;
using Orvandel.State;
using Orvandel.Tests.Run.Services;
using Orvandel.Tests.State;
using Orvandel.Tools.Battle;
using Orvandel.Tools.Sim;

namespace Orvandel.Tests.Run;

// The smart player's own choices in the services and between nodes, on the shipped content.
public class SmartChoicesTests
{
    static readonly Lazy<ConfigManager> Shipped = new(() => ConfigManager.Load(Path.Combine(Repo.Content, "config.json")));

    static (StateGame g, EventRules rules, SmartChoices smart) Event(int[] options, long seed = 12345, int gold = 0)
    {
        var g = StateGame.Boot(config: Shipped.Value).WithRun(seed: seed, gold: gold);
        var rules = new EventRules(g.battle, g.config, null, new FakeRunUi());
        rules.eventId = g.config.gameEvents.First(e => e.options.SequenceEqual(options)).id;
        return (g, rules, new SmartChoices(g.battle, g.config));
    }

    [Theory]
    // a hero picked for a heavy wound dies unless one is above the wound
    [InlineData(26, 0.8f, 0, false)]
    [InlineData(26, 0.9f, 0, true)]
    // every hero loses health: the most hurt one decides
    [InlineData(27, 0.3f, 0, false)]
    // gold asked when tapped
    [InlineData(84, 1f, 9, false)]
    [InlineData(84, 1f, 10, true)]
    public void Options_that_would_kill_a_hero_or_cannot_be_paid_are_left_out(int option, float health, int gold, bool open)
    {
        var (g, rules, smart) = Event(OptionsOf(option), gold: gold);
        foreach (var h in g.battle.mapData.heroDatas) h.hpRate = health;
        Assert.Equal(open, smart.Worth(rules, option) is not null);
        if (!open) Assert.DoesNotContain(option, smart.EventOrder(rules).Take(1));
    }

    static int[] OptionsOf(int option) => Shipped.Value.gameEvents.First(e => e.options.Contains(option)).options.ToArray();

    [Fact]
    public void Near_equal_options_vary_with_the_run_seed_and_each_seed_keeps_its_choice()
    {
        // Two ways of paying for a drawn pair of boots: a player could take either, and walks on only from a worthless
        // offer (the casino's bets are worth nothing either way, so there walking on is one of the choices).
        static int First(int[] options, long seed, int gold = 0)
        {
            var (_, rules, smart) = Event(options, seed, gold);
            return smart.EventOrder(rules).First();
        }
        var firsts = Enumerable.Range(1, 40).Select(seed => First([45, 46, 85], seed)).ToList();
        Assert.Equal([45, 46], firsts.Distinct().Order());
        Assert.Equal(firsts, Enumerable.Range(1, 40).Select(seed => First([45, 46, 85], seed)));
        Assert.Equal([40, 41, 42, 85], Enumerable.Range(1, 40).Select(seed => First([40, 41, 42, 85], seed, gold: 30)).Distinct().Order());
    }

    [Fact]
    public void Lost_health_costs_less_with_a_rest_station_ahead()
    {
        var (g, rules, _) = Event([9, 10, 85]);
        bool restAhead = false;
        var smart = new SmartChoices(g.battle, g.config, () => restAhead);
        float far = smart.Worth(rules, 10)!.Value;
        restAhead = true;
        Assert.True(smart.Worth(rules, 10)!.Value > far);
        // Still never an option that would kill a hero.
        foreach (var h in g.battle.mapData.heroDatas) h.hpRate = 0.25f;
        Assert.Null(smart.Worth(rules, 10));
    }

    /// <summary>A run whose next event can only be the one offering <paramref name="option"/>, played by the smart choices.</summary>
    static (StateGame g, ServiceAutoPlay auto) OnlyEventWith(int option, long seed = 12345, bool smart = true)
    {
        var g = StateGame.Boot(config: Shipped.Value).WithRun(seed: seed, gold: 0);
        g.battle.mapData.eventRecord.AddRange(g.config.gameEvents.Where(e => !e.options.Contains(option)).Select(e => e.id));
        return (g, new ServiceAutoPlay(g.battle, g.config) { choices = smart ? new SmartChoices(g.battle, g.config) : null });
    }

    [Fact]
    public void A_piece_to_give_away_is_taken_off_a_hero_when_the_bag_has_none()
    {
        var (g, rules, smart) = Event([81, 82, 85]);
        Assert.Null(smart.Worth(rules, 81));
        int helmet = g.config.equipments.First(e => e.type == 1 && e.quality == 0).id;
        // Giving the helmet for four defence is about as good as walking on: some seeds take it.
        for (long seed = 1; seed <= 40; seed++)
        {
            var (run, auto) = OnlyEventWith(81, seed);
            var bram = run.Hero(0);
            GearRules.PutOn(run.battle, bram, 1, run.battle.AddNewEquipment(helmet));
            if (auto.PlayEvent() != 81) continue;
            Assert.Null(bram.helmet);
            Assert.Empty(run.battle.mapData.equipDatas);
            Assert.Contains(run.battle.mapData.heroDatas.SelectMany(h => h.buffs), b => b.id == 6 && b.value == 4);
            return;
        }
        Assert.Fail("no seed gave the helmet away");
    }

    [Fact]
    public void The_advert_option_is_watched_and_pays_its_weapon_while_the_fixed_play_passes_it_over()
    {
        var (g, auto) = OnlyEventWith(13);
        Assert.Equal(13, auto.PlayEvent());
        Assert.Contains(g.battle.mapData.weaponDatas, w => w.id == LootDraws.excludedWeapon);
        Assert.Equal(85, OnlyEventWith(13, smart: false).auto.PlayEvent());
    }

    [Fact]
    public void A_stronger_reserve_hero_replaces_the_weakest_of_the_same_role_but_never_the_only_warrior()
    {
        var g = StateGame.Boot(config: Shipped.Value).WithRun();
        var (bram, lina) = (g.Hero(0), g.Hero(1));
        var healer = g.battle.NewHeroData(23);     // quality 3, heals
        var archer = g.battle.NewHeroData(14);     // quality 2, neither healer nor warrior
        g.battle.AddHeroToBag(archer);
        g.battle.AddHeroToBag(healer);

        SmartPolicy.Rearrange(g.battle, g.config);

        Assert.Equal([bram, healer], g.battle.mapData.heroDatas);
        Assert.Equal([archer, lina], g.battle.mapData.heroBag);
    }

    [Fact]
    public void A_hero_saves_up_for_a_dear_skill_in_a_long_fight_and_then_casts_it()
    {
        // Wren's area skill costs two points, she starts with one; the boss holds far more health than the pair hits.
        var run = new MapData();
        run.heroDatas.Add(HeadlessBattle.Hero(4, 1, 1f));
        run.heroDatas.Add(HeadlessBattle.Hero(8, 2, 1f));
        var b = new HeadlessBattle(Shipped.Value, run, new XorShiftRandom(3), 3) { command = new SmartPolicy().Command };
        b.Start(21).Advance(120);
        var turns = b.log.entries.Where(e => e.kind == BattleEntryKind.TurnEnd && e.actor is HeroController { actorId: 8 }).Select(e => e.text).ToList();
        Assert.Equal(["rest", "skill"], turns.Take(2));
    }
}
