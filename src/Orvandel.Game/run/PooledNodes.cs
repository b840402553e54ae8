using Orvandel.Engine.Scene;
using Orvandel.UI;

namespace Orvandel.Run;

/// <summary>The shared widgets a screen took from the pools, to give back in one go.</summary>
public sealed class PooledNodes
{
    readonly List<(string kind, Node node)> taken = new();

    public T Add<T>(string kind, T node) where T : Node
    {
        taken.Add((kind, node));
        return node;
    }

    public int Count => taken.Count;

    public void ReturnAll(UIManager ui)
    {
        foreach (var (kind, node) in taken) ui.ReturnNode(kind, node);
        taken.Clear();
    }
}
