namespace Orvandel.Engine.Scene;

/// <summary>
/// The first-in, first-out pool every window, widget and effect circulates through. Put parks an
/// object, inactive, under the pool holder; Get hands out the oldest one, active, under a new parent.
/// </summary>
public sealed class GameObjPool
{
    /// <summary>With room up front: the first widget given back in play (a hover's label or box) allocates nothing.</summary>
    public readonly List<Node> gameObjs = new(4);
    private readonly Node? holder;

    /// <param name="holder">The scene's pool holder object (named "GameObjPool"), if any.</param>
    public GameObjPool(Node? holder = null) { this.holder = holder; }

    public void Put(Node obj)
    {
        obj.SetActive(false);
        obj.SetParent(holder);
        if (!gameObjs.Contains(obj)) gameObjs.Add(obj);
    }

    public Node? Get(Node? parent)
    {
        if (gameObjs.Count == 0) return null;
        var obj = gameObjs[0];
        gameObjs.RemoveAt(0);
        obj.SetActive(true);
        obj.SetParent(parent);
        return obj;
    }

    public int Size() => gameObjs.Count;
}
