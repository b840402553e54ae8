using Orvandel.Engine.Scene;

namespace Orvandel.Screens.Shell;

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

public static class Relayout
{
    /// <summary>
    /// Re-arranges a stack that changed and every stack around it, inner first: a stack that grows keeps its
    /// pivot in place, so the stacks holding it must place it again.
    /// </summary>
    public static void Up(Node node)
    {
        for (var n = node; n != null; n = n.parent)
            if (n is StackNode s) s.Arrange();
    }
}

public static class ServiceLayout
{
    /// <summary>A gold amount: the coin, then the text node <paramref name="name"/> with the number.</summary>
    public static StackNode Money(string name, float width = 200)
    {
        var coin = new ImageNode("Coin", 36, 36) { color = Palette.Gold, cornerRadius = 18, raycastTarget = false };
        var text = Layout.Text(name, "", Palette.Body, width, Layout.ButtonHeight);
        text.alignment = TextAlign.MiddleLeft;
        text.color = Palette.Gold;
        var row = Layout.Row(name + "Row", Palette.Grid, new Node("CoinBox", 36, Layout.ButtonHeight), text);
        row.Get<Node>("CoinBox").Add(coin).Centered();
        return row;
    }
}
