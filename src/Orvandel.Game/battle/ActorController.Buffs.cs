using Orvandel.Core;

namespace Orvandel.Battle;

public partial class ActorController
{
    // The stacks by buff id, as in buffs, for the many reads of the statistics (written together with it).
    private int[] stacks = [];

    public int Stacks(BuffGuide b)
    {
        int id = (int)b;
        return (uint)id < (uint)stacks.Length ? stacks[id] : buffs.TryGetValue(id, out var v) ? v : 0;
    }

    /// <summary>Whether any buff has fewer than no stacks (only the kinds that count both ways may).</summary>
    public bool AnyStacksBelowZero()
    {
        if (stacks.AsSpan().IndexOfAnyInRange(int.MinValue, -1) >= 0) return true;
        foreach (var (_, v) in buffTable) if (v < 0) return true;
        return false;
    }

    public void AddBuff(BuffGuide buff, int value) => AddBuff((int)buff, value);

    /// <summary>Puts the stacks at a number as they are, past the rules of adding (tests and tools set situations up).</summary>
    public void SetStacks(BuffGuide buff, int value) => Write((int)buff, value);

    private void Write(int id, int value)
    {
        buffTable[id] = value;
        if ((uint)id < (uint)stacks.Length) stacks[id] = value;
    }

    public void AddBuff(int buff, int value)
    {
        if (value == 0 || buff < 0 || buff >= config.buffs.Count) return;
        int before = Stacks((BuffGuide)buff);
        int now = before + value;
        if (now <= 0 && config.buffs[buff].type != (int)BuffType.PorN) now = 0;
        Write(buff, now);
        if (now != before) { RefreshBuffIcon(buff); bm.ElementsChanged(buff); }
        if (value > 0 && buff == (int)BuffGuide.dizziness) bm.LangLabel(this, "actor", 7, "#FFA500", 1);
        else if (value > 0 && buff == (int)BuffGuide.dexterity) bm.LangLabel(this, "actor", 15, "#91D41F", 1);
    }

    public void ClearBuff(BuffGuide buff)
    {
        int id = (int)buff;
        if (!buffs.TryGetValue(id, out var before)) return;
        Write(id, 0);
        if (before != 0) { RefreshBuffIcon(id); bm.ElementsChanged(id); }
    }

    /// <summary>Every buff of kind degression with stacks loses one, in id order.</summary>
    public void AutoReduceAllBuff()
    {
        var rows = config.buffs;
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].type == (int)BuffType.degression && Stacks((BuffGuide)rows[i].id) > 0)
                AddBuff(rows[i].id, -1);
    }

    // Names of the buff ids, made once: announcing a buff builds no string.
    private static readonly string[] BuffNames = MakeBuffNames();

    private static string[] MakeBuffNames()
    {
        int max = 0;
        foreach (var b in Enum.GetValues<BuffGuide>()) max = Math.Max(max, (int)b);
        var names = new string[max + 1];
        for (int i = 0; i <= max; i++) names[i] = ((BuffGuide)i).ToString();
        return names;
    }

    private static string BuffName(int id) => id >= 0 && id < BuffNames.Length ? BuffNames[id] : ((BuffGuide)id).ToString();

    // The board's icon shows exactly the buffs with stacks; the display follows these entries.
    private void RefreshBuffIcon(int buff)
    {
        if (!infoBoard) return;
        bm.Log(new BattleEntry { kind = BattleEntryKind.Buff, actor = this, text = BuffName(buff), value = buffs[buff] });
    }
}
