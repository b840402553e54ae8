using System.Globalization;
using System.Text;
using Orvandel.Core;

namespace Orvandel.Battle;

/// <summary>What a battle announces; the battle display listens to these and never the other way round.</summary>
public enum BattleEntryKind
{
    /// <summary>Music to play (text: the sound name, value: volume × 100).</summary>
    Music,
    /// <summary>The background image (text: resource path; empty clears it).</summary>
    Background,
    /// <summary>The scene drawn for the battle (value: scene id).</summary>
    Scene,
    /// <summary>An actor entered the battle (text: kind and row, value: slot).</summary>
    Spawn,
    /// <summary>The battle display is set up (or hidden, value 0).</summary>
    Display,
    /// <summary>The battle-begin event was raised.</summary>
    Begin,
    /// <summary>The turn order picked the actor (value: place in the order list = 0; text: the whole order).</summary>
    Turn,
    /// <summary>The track moves every actor to its new distance (text: the seconds the animation takes).</summary>
    Track,
    /// <summary>The turn-order list is refreshed (list mode instead of the track).</summary>
    OrderList,
    /// <summary>An actor's turn ended (text: the end type).</summary>
    TurnEnd,
    /// <summary>A damage number (text: "-n", colour by damage type, value: n).</summary>
    Damage,
    /// <summary>A hit landed (actor: the attacker, text: the target and damage type, value: the final damage).</summary>
    Hit,
    /// <summary>A healing number (text: "+n", value: n).</summary>
    Heal,
    /// <summary>A floating label: a language entry (category/entry) or a literal text.</summary>
    Label,
    /// <summary>A buff's stacks changed (text: buff name, value: new stacks).</summary>
    Buff,
    /// <summary>An effect to show at the actor (text: its name).</summary>
    Effect,
    /// <summary>A sound effect (text: the sound name).</summary>
    Sound,
    /// <summary>A hate table entry changed (text: the entry's actor, value: new hate).</summary>
    Hate,
    /// <summary>An actor's health reached 0 (before revival).</summary>
    Death,
    /// <summary>An actor stood up again.</summary>
    Revive,
    /// <summary>An actor left the battle.</summary>
    Leave,
    /// <summary>The battle was decided (text: the outcome).</summary>
    Outcome,
    /// <summary>A screen to open (text: "victory", "ending" or "defeat").</summary>
    Screen,
    /// <summary>Action points gained (value: the gain).</summary>
    AP,
    /// <summary>A reminder to show (category "remind", entry; text: what replaces its "?", if anything).</summary>
    Remind,
    /// <summary>An actor plays a named animation (text: "Attack1", "Attack2", "Buff"; hit and after: the timing pair the rules wait on).</summary>
    Anim,
    /// <summary>A hero's character is dressed (text: the job, a colon, and the thirteen slot numbers of <c>HeroController.SkinSlots</c>).</summary>
    Dress,
    /// <summary>
    /// The command panel of a hero changed (actor: the hero; text: "show", "hide", "attack" or "skill" while a
    /// target is being chosen, "cancel", "auto" with value the mode). The target buttons to show are the hero's
    /// <c>GetButtonTargets()</c>.
    /// </summary>
    Command,
}

/// <summary>One announcement; a value, so announcing allocates nothing.</summary>
public struct BattleEntry
{
    public BattleEntry() { }

    public double time;
    public BattleEntryKind kind;
    public ActorController? actor;
    /// <summary>The actor's log name at the moment of the entry.</summary>
    public string who = "";
    public string text = "";
    public string color = "";
    public int style = -1;
    public int value;
    /// <summary>An animation's timing pair (Anim entries): seconds to the blow, and after it.</summary>
    public float hit, after;
    /// <summary>Language category and entry of a label; empty when <see cref="text"/> is the literal label.</summary>
    public string category = "";
    public int entry = -1;

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append(time.ToString("0.000", CultureInfo.InvariantCulture)).Append(' ').Append(kind);
        if (who.Length > 0) sb.Append(' ').Append(who);
        if (category.Length > 0) sb.Append(' ').Append(category).Append('#').Append(entry);
        if (text.Length > 0) sb.Append(' ').Append(text);
        if (kind is BattleEntryKind.Buff or BattleEntryKind.Hate or BattleEntryKind.Spawn or BattleEntryKind.AP or BattleEntryKind.Hit or BattleEntryKind.Remind or BattleEntryKind.Command) sb.Append(' ').Append(value);
        if (color.Length > 0) sb.Append(' ').Append(color);
        return sb.ToString();
    }
}

/// <summary>The record of a battle, entry by entry, and the hook a display subscribes to.</summary>
public sealed class BattleLog
{
    public readonly List<BattleEntry> entries = new();
    /// <summary>Keep entries in <see cref="entries"/> (a display alone may switch it off).</summary>
    public bool keep = true;
    /// <summary>Entries carry their texts (damage numbers, turn orders, positions); tools that only count switch it off.</summary>
    public bool texts = true;
    public event Action<BattleEntry>? OnEntry;

    public void Add(BattleEntry e)
    {
        if (keep) entries.Add(e);
        OnEntry?.Invoke(e);
    }

    public void Clear() => entries.Clear();

    public IEnumerable<BattleEntry> Of(BattleEntryKind kind) => entries.Where(e => e.kind == kind);

    public override string ToString() => string.Join("\n", entries);
}
