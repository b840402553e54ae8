using System.Numerics;

namespace Orvandel.Engine.Scene;

/// <summary>
/// A scene object: a named rectangle in a tree. Coordinates are design units, y pointing down.
/// A node's pivot (a point of its own rectangle, 0..1) sits at <see cref="localPosition"/> away from
/// its anchor (a point of the parent's rectangle, 0..1), scaled by the parent's scale.
/// </summary>
public class Node
{
    private readonly List<Node> children = new();
    private bool active = true;

    public string name;
    public Node? parent { get; private set; }
    public Vector2 localPosition;
    public Vector2 localScale = Vector2.One;
    /// <summary>Rotation in degrees, clockwise on screen; drawn, not used for hit testing.</summary>
    public float rotation;
    public Vector2 size;
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Multiplies the alpha of this node and all below it.</summary>
    public float alpha = 1f;
    /// <summary>Whether pointer events may land on this node.</summary>
    public bool raycastTarget;
    /// <summary>Clips the drawing and hit testing of the children to this node's rectangle.</summary>
    public bool clipChildren;
    /// <summary>Free slot for the screen or rule object that owns this tree.</summary>
    public object? tag;
    /// <summary>The host's own per-node cache (a laid-out text, a resolved picture); the game leaves it alone.</summary>
    public object? hostData;

    public Node(string name = "Node") { this.name = name; }

    public Node(string name, float width, float height) : this(name) { size = new Vector2(width, height); }

    public bool activeSelf => active;
    public bool activeInHierarchy => active && (parent?.activeInHierarchy ?? true);
    public int childCount => children.Count;
    public IReadOnlyList<Node> Children => children;

    public void SetActive(bool value) => active = value;

    public Node GetChild(int index) => children[index];

    /// <summary>The direct child with this name, or a path of names separated by '/'.</summary>
    public Node? Find(string path)
    {
        Node? current = this;
        foreach (var part in path.Split('/'))
        {
            Node? next = null;
            foreach (var c in current!.children)
                if (c.name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search for a descendant with this name.</summary>
    public Node? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    public T? Find<T>(string path) where T : Node => Find(path) as T;

    public T Add<T>(T child) where T : Node
    {
        child.SetParent(this);
        return child;
    }

    public void SetParent(Node? newParent)
    {
        if (parent == newParent) return;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void RemoveAllChildren()
    {
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null);
    }

    /// <summary>Detaches the node from its tree; what still holds it may reuse it.</summary>
    public void Destroy() => SetParent(null);

    public Vector2 worldScale => parent == null ? localScale : parent.worldScale * localScale;

    /// <summary>The rectangle of the node in design units of the root.</summary>
    public Rect WorldRect
    {
        get
        {
            var s = worldScale;
            var sz = size * s;
            Vector2 pivotWorld;
            if (parent == null) pivotWorld = localPosition;
            else
            {
                var pr = parent.WorldRect;
                var anchorPoint = new Vector2(pr.x + anchor.X * pr.width, pr.y + anchor.Y * pr.height);
                pivotWorld = anchorPoint + localPosition * parent.worldScale;
            }
            return new Rect(pivotWorld.X - pivot.X * sz.X, pivotWorld.Y - pivot.Y * sz.Y, sz.X, sz.Y);
        }
    }

    /// <summary>The world position of the pivot.</summary>
    public Vector2 position
    {
        get
        {
            var r = WorldRect;
            return new Vector2(r.x + pivot.X * r.width, r.y + pivot.Y * r.height);
        }
        set
        {
            var current = position;
            var ps = parent?.worldScale ?? Vector2.One;
            localPosition += new Vector2(ps.X == 0 ? 0 : (value.X - current.X) / ps.X, ps.Y == 0 ? 0 : (value.Y - current.Y) / ps.Y);
        }
    }

    public float worldAlpha => parent == null ? alpha : parent.worldAlpha * alpha;

    /// <summary>Places the node by its top-left corner inside the parent's top-left corner.</summary>
    public Node AtTopLeft(float x, float y)
    {
        anchor = Vector2.Zero; pivot = Vector2.Zero; localPosition = new Vector2(x, y);
        return this;
    }

    /// <summary>Stretches the node over its parent.</summary>
    public Node Stretch(Vector2 parentSize)
    {
        anchor = Vector2.Zero; pivot = Vector2.Zero; localPosition = Vector2.Zero; size = parentSize;
        return this;
    }

    /// <summary>Called once per frame by the host for active nodes that want it.</summary>
    public virtual void Update(float dt) { }

    public override string ToString() => $"{GetType().Name}({name})";
}

public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public Rect Intersect(Rect o)
    {
        float nx = MathF.Max(x, o.x), ny = MathF.Max(y, o.y);
        float nx2 = MathF.Min(xMax, o.xMax), ny2 = MathF.Min(yMax, o.yMax);
        return new Rect(nx, ny, MathF.Max(0, nx2 - nx), MathF.Max(0, ny2 - ny));
    }
}
