using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Platform;
using Orvandel.State;
using Orvandel.Tests.Core;

namespace Orvandel.Tests.State;

/// <summary>
/// A game with the core fixture's tables (more heroes, so that the fresh profile's heroes 4 and 5 exist), memory
/// preferences, a fixed clock and a seeded unseeded-source, and a battle manager. Create it inside the test
/// method: the game manager belongs to the flow that made it.
/// </summary>
sealed class StateGame
{
    public const long StartMs = 1_766_484_000_000; // 2025-12-23 10:00 UTC

    public readonly GameManager game;
    public readonly BattleManager battle;
    public readonly IPreferences prefs;
    public readonly ManualClock clock;
    public readonly ConfigManager config;
    public readonly RecordingScreens screens = new();

    StateGame(IPreferences prefs, ManualClock clock, IRandomSource random, ConfigManager config)
    {
        this.prefs = prefs;
        this.clock = clock;
        this.config = config;
        game = new GameManager(prefs, clock, random, config, new LanguageManager(TestContent.Languages().datas, prefs));
        battle = new BattleManager { runScreens = screens };
        game.battle = battle;
        battle.BindBattle(config, new Orvandel.Engine.Timing.Scheduler(), random, game.ids);
        battle.UseProfile(game.profile);
    }

    public static StateGame Boot(IPreferences? prefs = null, ManualClock? clock = null, IRandomSource? random = null, ConfigManager? config = null) =>
        new(prefs ?? new MemoryPreferences(), clock ?? new ManualClock(StartMs), random ?? new XorShiftRandom(7), config ?? Config());

    public PlayerDataManager profile => game.profile;

    /// <summary>Eight heroes of qualities 0–4, twenty fetters, equipment rows carrying fetters [i, 19], weapons with 0–2 holes, gems with 0–3 fetters.</summary>
    public static ConfigManager Config()
    {
        var c = TestContent.Config();
        c.heros = Enumerable.Range(0, 8).Select(i => new HeroInfo
        {
            id = i, job = i % 4, skillId = 1, quality = i % 5, beginHate = 10,
            weaponMasteryData = [new WeaponMasteryData { id = 0, level = 1 }],
            property = new ActorProperty { attack = 5, maxHP = 30, speed = 4, defense = 2 },
        }).ToList();
        c.gems = Enumerable.Range(0, 5).Select(i => new Gem { id = i, quality = i, fetterCount = i % 4 }).ToList();
        return c;
    }

    /// <summary>A run with the profile's picked heroes (4 and 5).</summary>
    public StateGame WithRun(int difficulty = 0, long seed = 12345, int gold = 10)
    {
        battle.StartNewGame(0, difficulty, gold, seed);
        return this;
    }

    public HeroData Hero(int i) => battle.mapData.heroDatas[i];
}

sealed class RecordingScreens : Orvandel.Tests.Run.Services.FakeRunUi
{
    public readonly List<string> shown = new();
    public override void ShowNewRun(BattleManager battle) => shown.Add("new");
    public override void ShowContinuedRun(BattleManager battle) => shown.Add("continued");
}

/// <summary>Preferences that count writes through to storage.</summary>
sealed class CountingPreferences : MemoryPreferences
{
    public int saves;
    public override void Save() { saves++; base.Save(); }
}
