/*
 * Builds the small battles that rule tests run on. Config makes a fresh set of rows, Run makes a
 * run with chosen heroes, and Standing joins the two into a HeadlessBattle, starts it against the
 * given enemy rows and stops its turns. Tests then pick actors with the Hero and Enemy extensions
 * and read hits with Damages. No state is shared between battles, so a test may change its config,
 * run or actors freely.
 */
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.State;
using Orvandel.Tools.Battle;

namespace Orvandel.Tests.Battle;

/// <summary>A small configuration for battle rules: plain actors whose statistics are easy to read.</summary>
internal static class BattleFixture
{
    public const int AffixCount = 187;

    // Buff kinds used below: stat buffs that may go negative, the usual decaying debuffs.
    static readonly BuffGuide[] PorN = [BuffGuide.attack, BuffGuide.speed, BuffGuide.defense];
    /// <summary>
    /// Config gives a kind found in neither this list nor PorN the normal type.
    /// </summary>
    static readonly BuffGuide[] Degression =
    [
        BuffGuide.exhaustion, BuffGuide.inability, BuffGuide.vulnerability, BuffGuide.anger, BuffGuide.agility,
        BuffGuide.frailty, BuffGuide.disarm, BuffGuide.silence, BuffGuide.time,
    ];

    public static ConfigManager Config()
    {
        var buffs = Enum.GetValues<BuffGuide>().Select(b => new Buff
        {
            id = (int)b,
            type = PorN.Contains(b) ? (int)BuffType.PorN : Degression.Contains(b) ? (int)BuffType.degression : (int)BuffType.normal,
        }).ToList();
        // Ids equal list positions, and other rows and the tests refer to them by number, so add
        // new rows at the end. Enemy row 1 has defence 25, while hero row 2 and enemy row 2 have
        // large health and no defence.
        return new ConfigManager
        {
            affixInfos = Enumerable.Range(0, AffixCount).Select(i => new AffixInfo { id = i }).ToList(),
            buffs = buffs,
            heros =
            [
                Hero(0, attack: 20, hp: 100, speed: 10, def: 5),
                Hero(1, attack: 15, hp: 120, speed: 12, def: 6),
                Hero(2, attack: 10, hp: 500, speed: 10, def: 0),
            ],
            enemys =
            [
                Enemy(0, attack: 8, hp: 60, speed: 9, def: 2),
                Enemy(1, attack: 12, hp: 80, speed: 11, def: 25),
                Enemy(2, attack: 5, hp: 1000, speed: 10, def: 0),
            ],
            summoneds = [new SummonedInfo { id = 0, property = new ActorProperty { attack = 6, maxHP = 30, speed = 10, defense = 1 } }],
            skills = [new SkillInfo { id = 0, cost = 1, limit = 1, values = [1f] }],
            battles =
            [
                new Orvandel.Core.Battle { id = 0, type = 0, level = 0, quality = 0, enemys = [0, 0] },
                new Orvandel.Core.Battle { id = 1, type = 0, level = 0, quality = 0, enemys = [0, 1] },
                new Orvandel.Core.Battle { id = 2, type = 1, level = 0, quality = 0, enemys = [1] },
                new Orvandel.Core.Battle { id = 3, type = 2, level = 0, quality = 0, enemys = [1, 2] },
                new Orvandel.Core.Battle { id = 4, type = 0, level = 0, quality = 1, enemys = [2] },
            ],
            sceneInfos = [new SceneInfo { id = 0, affix = [new AffixValue(0, 2f)] }],
        };
    }

    /// <summary>
    /// Skill 0 is the one skill row in Config, so that row has to stay for heroes and enemies to
    /// have a valid skill.
    /// </summary>
    static HeroInfo Hero(int id, int attack, int hp, int speed, int def) =>
        new() { id = id, skillId = 0, property = new ActorProperty { attack = attack, maxHP = hp, speed = speed, defense = def } };

    static EnemyInfo Enemy(int id, int attack, int hp, int speed, int def) =>
        new() { id = id, skillId = 0, property = new ActorProperty { attack = attack, maxHP = hp, speed = speed, defense = def } };

    /// <summary>A run with the given heroes (by hero row), at stage 0, difficulty 0.</summary>
    public static MapData Run(params int[] heroIds)
    {
        var run = new MapData();
        // The second argument differs by position, which keeps two heroes of the same row apart.
        for (int i = 0; i < heroIds.Length; i++) run.heroDatas.Add(HeadlessBattle.Hero(heroIds[i], 1000 + i));
        return run;
    }

    /// <summary>A battle set up with its actors created but no turn taken yet (the turn task is stopped).</summary>
    public static HeadlessBattle Standing(MapData run, int[] enemies, ScriptedRandom? random = null, Action<ConfigManager>? tweak = null, int stageType = BattleSign.enemy)
    {
        // The order matters: tweak has to change the rows before HeadlessBattle receives them.
        var config = Config();
        tweak?.Invoke(config);
        var b = new HeadlessBattle(config, run, random ?? new ScriptedRandom(0.5f));
        b.StartAs(stageType, enemies);
        // Stopping comes after StartAs, which creates the actors. The log is cleared last, so a
        // test sees only entries its own actions cause.
        b.manager.StopTurnOrder();
        b.log.Clear();
        return b;
    }

    /// <summary>
    /// The index counts heroes in actor order, not config rows: after Run(0, 2), index 1 is row 2.
    /// An index past the end throws.
    /// </summary>
    public static HeroController Hero(this HeadlessBattle b, int index) => b.manager.GetAllActors().OfType<HeroController>().ElementAt(index);
    public static EnemyController Enemy(this HeadlessBattle b, int index) => b.manager.GetAllActors().OfType<EnemyController>().ElementAt(index);

    /// <summary>
    /// Values come in log order, one for each hit, so several hits on one actor stay separate.
    /// </summary>
    public static List<int> Damages(this HeadlessBattle b, ActorController at) =>
        b.log.Of(BattleEntryKind.Damage).Where(e => e.actor == at).Select(e => e.value).ToList();
}
