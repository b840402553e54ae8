using System.Collections;

namespace Orvandel.Battle;

/// <summary>A read-only view of a list of actors that a <c>foreach</c> walks without allocating.</summary>
public readonly struct ActorList(List<ActorController> list) : IReadOnlyList<ActorController>
{
    public int Count => list.Count;
    public ActorController this[int index] => list[index];
    public List<ActorController>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<ActorController> IEnumerable<ActorController>.GetEnumerator() => list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
