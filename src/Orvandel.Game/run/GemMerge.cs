using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.State;

namespace Orvandel.Run;

/// <summary>
/// Two gems into one of the next quality: the result is drawn as soon as both sources are placed, and the
/// player picks which of the sources' fetters it keeps, up to its fetter count.
/// </summary>
public sealed class GemMerge
{
    public const string TooMany = "不能再选更多了";
    public const string PickFetters = "请选择合成后的羁绊";

    public GemData? gemData1, gemData2, gemData3;
    /// <summary>The fetters of both sources, concatenated, one icon each.</summary>
    public readonly List<int> fetterIds = new();
    public readonly List<int> pickIds = new();
    public readonly List<int> pickFids = new();

    readonly BattleManager battle;
    readonly ConfigManager config;

    public GemMerge(BattleManager battle, ConfigManager config)
    {
        this.battle = battle;
        this.config = config;
    }

    /// <summary>The fetter slots of the result, or 0 without one.</summary>
    public int ResultCount => gemData3 is null ? 0 : gemData3.fetterIds.Length;

    /// <summary>
    /// Places a gem from the bag into source slot <paramref name="code"/> (0 or 1); the gem there before goes back
    /// to the bag. The picks start over and, with both slots filled, a new result is drawn.
    /// </summary>
    public void SetGem(int code, GemData gem)
    {
        var old = code == 0 ? gemData1 : gemData2;
        if (old is not null) battle.AddNewGem(old);
        battle.RemoveGem(gem.guid);
        if (code == 0) gemData1 = gem; else gemData2 = gem;
        fetterIds.Clear();
        pickIds.Clear();
        pickFids.Clear();
        if (gemData1 is not null) fetterIds.AddRange(gemData1.fetterIds);
        if (gemData2 is not null) fetterIds.AddRange(gemData2.fetterIds);
        gemData3 = gemData1 is not null && gemData2 is not null ? MakeResult(gemData1, gemData2) : null;
    }

    /// <summary>Same qualities go one up; different ones give the higher. The draw advances the gem generator.</summary>
    public static int TargetQuality(int q1, int q2) => q1 == q2 ? q1 + 1 : Math.Max(q1, q2);

    GemData? MakeResult(GemData a, GemData b)
    {
        int q = Math.Min(4, TargetQuality(config.gems[a.id].quality, config.gems[b.id].quality));
        var rows = config.gems.Where(g => g.quality == q).ToList();
        if (rows.Count == 0) return null;
        var row = rows[battle.gemSeed.Range(0, rows.Count)];
        return battle.NewGemData(row.id, new int[Math.Max(0, row.fetterCount)]);
    }

    /// <summary>Picks or unpicks the fetter icon <paramref name="idx"/>; the reminder text when no more may be picked.</summary>
    public string? Pick(int idx)
    {
        if (idx < 0 || idx >= fetterIds.Count) return null;
        int at = pickIds.IndexOf(idx);
        if (at >= 0)
        {
            pickIds.RemoveAt(at);
            pickFids.Remove(fetterIds[idx]);
            return null;
        }
        if (pickIds.Count >= ResultCount) return TooMany;
        pickIds.Add(idx);
        pickFids.Add(fetterIds[idx]);
        return null;
    }

    /// <summary>
    /// Confirms the merge: both sources are used up and the result, with the picked fetters in picking order,
    /// goes into the bag. The reminder text when the picks do not fill the result; null otherwise.
    /// </summary>
    public string? Determine(out bool merged)
    {
        merged = false;
        if (gemData3 is null) return null;
        if (pickFids.Count != ResultCount) return PickFetters;
        gemData3.fetterIds = pickFids.ToArray();
        battle.AddNewGem(gemData3);
        gemData1 = gemData2 = gemData3 = null;
        fetterIds.Clear();
        pickIds.Clear();
        pickFids.Clear();
        merged = true;
        return null;
    }

    /// <summary>Leaving: sources back to the bag, the result dropped.</summary>
    public void Close()
    {
        if (gemData1 is not null) battle.AddNewGem(gemData1);
        if (gemData2 is not null) battle.AddNewGem(gemData2);
        gemData1 = gemData2 = gemData3 = null;
        fetterIds.Clear();
        pickIds.Clear();
        pickFids.Clear();
    }
}
