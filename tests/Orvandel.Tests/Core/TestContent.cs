/*
 * Builds a ConfigManager and a two-language LanguageDocument in code, and turns either into JSON
 * through ContentJson.Options. Rows get their list position as id, apart from the buffs, which
 * take theirs from BuffGuide, so references between tables can be written as small numbers. Config
 * and Languages make new objects on each call, so a test may change what it gets without touching
 * another's. The two must agree on the affix rows and the buffs, which the language lists match by
 * position.
 */
using System.Text.Json;
using Orvandel.Core;

namespace Orvandel.Tests.Core;

// The game has a namespace of the same name.
using Battle = Orvandel.Core.Battle;

/// <summary>The smallest configuration and language documents that pass every check.</summary>
static class TestContent
{
    /// <summary>
    /// Used by Config and Languages alike, so affix id i has its text at index i of the affix list.
    /// </summary>
    public const int AffixRows = 187;

    /// <summary>Affix 0 signed, 1 signed percentage, 2 neither, 3 percentage only.</summary>
    public static ConfigManager Config()
    {
        var affix = Enumerable.Range(0, AffixRows).Select(i => new AffixInfo { id = i, sign = i is 0 or 1, percentage = i is 1 or 3 }).ToList();
        // Types and behaviours repeat in cycles of 3 and 5, so enemy 7 has type 1 and behaviour 2.
        // The battles below name enemies 0 to 2.
        var enemys = Enumerable.Range(0, 94).Select(i => new EnemyInfo
        {
            id = i, type = i % 3, skillId = 0, behaviour = i % 5,
            talent = [new AffixValue(0, 2)], property = new ActorProperty { attack = 10, maxHP = 50, speed = 5, defense = 1 },
        }).ToList();
        var battles = new List<Orvandel.Core.Battle>();
        for (int stage = 0; stage < 4; stage++)
        {
            // The id is the count before the row is added, so stage s gives battles 2s and 2s + 1;
            // stage 3 gives 6 and 7.
            battles.Add(new Orvandel.Core.Battle { id = battles.Count, type = 0, level = stage, quality = 0, enemys = [0, 1] });
            battles.Add(new Orvandel.Core.Battle { id = battles.Count, type = 2, level = stage, quality = 0, enemys = [2] });
        }
        // The tables refer to each other by id, so shrinking one can break another: heroes use
        // skill 1 of two, and each equipment lists fetter 19 of twenty. Gear ids run from 410 to
        // 414 for equipment and from 1200 to 1273 for weapons. Weapon 5 is the one with an
        // exclusive hero, id 2; the others have -1 and an empty affix list.
        return new ConfigManager
        {
            affixInfos = affix,
            heros = Enumerable.Range(0, 3).Select(i => new HeroInfo
            {
                id = i, job = i, skillId = 1, quality = i, beginHate = 10,
                weaponMasteryData = [new WeaponMasteryData { id = 0, level = 1 }],
                property = new ActorProperty { attack = 5, maxHP = 30, speed = 4, defense = 2 },
                talents = [new AffixValue(1, 0.05f)], prop = [new AffixValue(2, 3)],
            }).ToList(),
            battles = battles,
            enemys = enemys,
            skills = Enumerable.Range(0, 2).Select(i => new SkillInfo { id = i, type = 0, target = 2, cost = 2, values = [1.5f], limit = 3 }).ToList(),
            fetters = Enumerable.Range(0, 20).Select(i => new Fetter { id = i, color = "#FF0000", affix = new AffixValue(i % 4, i == 0 ? 0f : 0.05f) }).ToList(),
            equipments = Enumerable.Range(0, 5).Select(i => new Equipment
            {
                id = i, type = i, gearId = 400 + i + 10, fetterIds = [i, 19], quality = i,
                baseAffix = new AffixValue(6, 3), affix = new AffixValue(2, 1),
            }).ToList(),
            weapons = Enumerable.Range(0, 74).Select(i => new Weapon
            {
                id = i, type = i % 8, gearId = 1200 + i % 100, handCount = i % 2, pos = i % 3, quality = i % 5, holeCount = i % 3,
                baseAffix = new AffixValue(0, 4), affix = new AffixValue(3, 0.1f),
                exclusiveHero = i == 5 ? 2 : -1, exclusiveAffix = i == 5 ? [new AffixValue(0, 1)] : [],
            }).ToList(),
            gems = Enumerable.Range(0, 5).Select(i => new Gem { id = i, quality = i, fetterCount = i % 3 }).ToList(),
            weaponMasterys = [new WeaponMastery { id = 0, weaponType = 0, affix = [new AffixValue(0, 1)] }],
            buffs = Enum.GetValues<BuffGuide>().Select(b => new Buff { id = (int)b, type = (int)b % 4, effect = (int)b % 3 }).ToList(),
            sceneInfos = [new SceneInfo { id = 0, affix = [new AffixValue(2, 1)] }],
            gameEvents = [new GameEvent { id = 0, quality = 0, options = [1, 2] }],
            summoneds = Enumerable.Range(0, 5).Select(i => new SummonedInfo
            {
                id = i, skillId = 0, behaviour = 0, talent = [], property = new ActorProperty { attack = 1, maxHP = 1, speed = 1, defense = 0 },
            }).ToList(),
        };
    }

    public static string Json(ConfigManager c) => JsonSerializer.Serialize(c, ContentJson.Options);

    /// <summary>Two languages; every list long enough for the fixture's tables and the cited entries.</summary>
    public static LanguageDocument Languages()
    {
        var doc = new LanguageDocument();
        for (int l = 0; l < 2; l++)
        {
            var lang = new Language { id = l, name = l == 0 ? "English" : "简体中文" };
            foreach (var category in Language.Categories)
            {
                var list = lang.Category(category)!;
                // A category without a RequiredTexts entry gets five texts. The ending L0 or L1
                // shows which language a text came from.
                int n = RequiredTexts.Entries.FirstOrDefault(r => r.Category == category)?.Count ?? 5;
                for (int i = 0; i < n; i++)
                    list.Add($"{category} {i} L{l}");
            }
            // Generic texts left by the loop would shift the positions, so the list is emptied and
            // refilled with one text per BuffGuide value, in the order of the config's buffs.
            lang.buffDes.Clear();
            lang.buffDes.AddRange(Enum.GetValues<BuffGuide>().Select(b => $"{b} L{l}"));
            lang.affix.Clear();
            // These texts are the same in both languages, without the L0 or L1 ending.
            lang.affix.AddRange(Enumerable.Range(0, AffixRows).Select(i => i switch
            {
                0 => "Attack ?",
                1 => "Crit ?%",
                2 => "Speed ?",
                _ => $"Affix {i}: ?",
            }));
            doc.datas.Add(lang);
        }
        return doc;
    }

    public static string Json(LanguageDocument d) => JsonSerializer.Serialize(d, ContentJson.Options);
}
