/*
 * Fills a stage with labelled rows of image nodes, one row per group of resource paths, so their
 * pictures can be compared side by side. The local Row places a label and its pictures at the
 * shared y, then moves y down, so call order is screen order. The closing row is placed by hand
 * because its pictures differ in size.
 */
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Engine.Scene;
using Orvandel.Run;

namespace Orvandel.Desktop;

/// <summary>Every kind of procedural picture, several numbers each, for checking them at a glance.</summary>
public static class ArtScene
{
    public static void Build(Stage stage)
    {
        var root = stage.root;
        float y = 24;
        void Row(string label, int count, Func<int, string> path, float size = 72)
        {
            var t = root.Add(new TextNode(label, label, 28, 220, size) { alignment = TextAlign.MiddleLeft, color = SceneRenderer.TextMuted });
            t.AtTopLeft(24, y);
            for (int i = 0; i < count; i++)
                root.Add(new ImageNode($"{label}{i}", size, size, path(i))).AtTopLeft(250 + i * (size + 8), y);
            y += size + 10;
        }
        string[] gear = { "Melee", "Shield", "Bow", "Quiver", "Armor", "Helmet", "Shoulder", "Arm", "Feet", "Hair", "Face", "Staff", "DuelistOffhand" };
        Row("Frames, gems", 19, i => i < 5 ? $"Icons/Frame/Frame_{i}" : $"Icons/Gem/Gem_{i - 5}");
        // The 13 folders come round again from i = 13 with other numbers: 0 gives "Melee/MELEE 0",
        // 13 gives "Melee/MELEE 33".
        Row("Equipment", 19, i => i < 13 ? $"Icons/Equipment/{gear[i]}/{gear[i].ToUpperInvariant()} {i}" : $"Icons/Equipment/{gear[i - 13]}/{gear[i - 13].ToUpperInvariant()} {i + 20}");
        Row("Weapon types", 8, i => $"Icons/WeaponType/WeaponType_{i}");
        // At size 56 the 25th picture ends at x = 250 + 24 * 64 + 56 = 1842; at 72 it would end at
        // 2242.
        Row("Buffs 0-24", 25, i => $"Icons/Buff/Buff_{i}", 56);
        Row("Buffs 25-48", 24, i => $"Icons/Buff/Buff_{i + 25}", 56);
        Row("Skills", 19, i => $"Icons/Skill/Skill_{i}");
        Row("Heroes, summoned", 19, i => i < 14 ? $"Icons/Avatar/Avatar_{i}" : $"Icons/SummonedAvatar/S_Avatar_{i - 14}");
        Row("Enemies", 19, i => $"Icons/EnemyAvatar/EnemyAvatar_{i * 5}");
        Row("Battle figures", 12, i => i < 8 ? $"Prefabs/Enemy/Enemy_{i}" : $"Prefabs/Summoned/Summoned_{i - 8}");
        Row("Map, prizes", 14, i => i < 9 ? $"Icons/MapSign/MapSign_{i}" : $"Icons/PrizeSign/PrizeSign_{i - 9}");
        Row("Fetters, medals", 16, i => i < 6 ? $"Icons/Fetter/Fetter_{i}" : i < 11 ? $"Icons/Achievement/Achievement_{i - 6}" : $"Icons/EventTex/EventTex_{i - 11}");
        // Backgrounds start 18 above y; with the 10 that Row leaves, this keeps them 4 clear of
        // the row above.
        y += 12;
        var t = root.Add(new TextNode("Backgrounds", "Backgrounds, scenes", 28, 220, 72) { alignment = TextAlign.MiddleLeft, color = SceneRenderer.TextMuted });
        t.AtTopLeft(24, y);
        // Raising by (108 - 72) / 2 = 18 centres these on the label.
        for (int i = 0; i < 4; i++) root.Add(new ImageNode($"BG{i}", 192, 108, $"Icons/BG/BG_{i}")).AtTopLeft(250 + i * 200, y - 18);
        for (int i = 0; i < 4; i++) root.Add(new ImageNode($"Scene{i}", 72, 72, $"Icons/Scenes/Scenes_{i}")).AtTopLeft(1060 + i * 80, y);
    }
}
