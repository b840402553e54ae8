namespace Orvandel.Engine.Scene;

/// <summary>A listener list in the widget style: add, remove, remove all, invoke in order of adding.</summary>
/// <remarks>
/// The listeners are an array replaced whole on every change, never changed in place: a listener may change the
/// list while it runs and the ones present when the call began all run, and a call allocates nothing (hovers and
/// clicks happen in the middle of play).
/// </remarks>
public sealed class GameEvent
{
    private Action[] listeners = [];

    public int Count => listeners.Length;
    public void AddListener(Action a) => listeners = Listeners.With(listeners, a);
    public void RemoveListener(Action a) => listeners = Listeners.Without(listeners, a);
    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        foreach (var a in listeners) a();
    }
}

public sealed class GameEvent<T>
{
    private Action<T>[] listeners = [];

    public int Count => listeners.Length;
    public void AddListener(Action<T> a) => listeners = Listeners.With(listeners, a);
    public void RemoveListener(Action<T> a) => listeners = Listeners.Without(listeners, a);
    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        foreach (var a in listeners) a(value);
    }
}

internal static class Listeners
{
    public static TDelegate[] With<TDelegate>(TDelegate[] list, TDelegate a) where TDelegate : Delegate
    {
        var next = new TDelegate[list.Length + 1];
        list.CopyTo(next, 0);
        next[^1] = a;
        return next;
    }

    /// <summary>Without the first listener equal to <paramref name="a"/> (as <see cref="List{T}.Remove"/> did), or the same array.</summary>
    public static TDelegate[] Without<TDelegate>(TDelegate[] list, TDelegate a) where TDelegate : Delegate
    {
        int i = Array.IndexOf(list, a);
        if (i < 0) return list;
        if (list.Length == 1) return [];
        var next = new TDelegate[list.Length - 1];
        Array.Copy(list, 0, next, 0, i);
        Array.Copy(list, i + 1, next, i, list.Length - i - 1);
        return next;
    }
}
