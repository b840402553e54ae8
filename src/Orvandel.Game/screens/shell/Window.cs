using Orvandel.Engine;
using Orvandel.Engine.Scene;

namespace Orvandel.Screens.Shell;

/// <summary>A screen or widget whose node tree is made by a static <c>Build()</c> beside its logic.</summary>
public interface IBuildable
{
    static abstract Node Build();
}

/// <summary>
/// The logic object of a pooled node tree. The manager builds the tree once, binds the object to it
/// (the root's <see cref="Node.tag"/>), calls <see cref="Awake"/> once, and afterwards hands the same
/// pair out of the kind's pool again and again.
/// </summary>
public abstract class Widget
{
    public Node gameObject { get; internal set; } = null!;
    public UIManager ui { get; internal set; } = null!;
    /// <summary>The kind name of its template and pool ("warning", "remindBoard", …).</summary>
    public string kind { get; internal set; } = "";

    protected Stage stage => ui.stage;

    /// <summary>Once, right after the tree was built: bind buttons, find children.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Just before the object goes back to its pool (its timed steps are already stopped).</summary>
    protected internal virtual void OnReturn() { }

    /// <summary>The child of the tree with this name.</summary>
    protected T Child<T>(string name) where T : Node => gameObject.Get<T>(name);
}

/// <summary>
/// A window of the pop-up layer. It is opened only through an opener of <see cref="UIManager"/>
/// (pool, layer, Init, restack) and closes by going back to its pool, which re-activates the window beneath.
/// </summary>
public abstract class Window : Widget
{
    /// <summary>Whether the window is on the pop-up layer (between opening and closing).</summary>
    public bool isOpen => gameObject.parent == ui.popupWindowParent;

    /// <summary>Binds the close button "Close" of the house layout to <see cref="Close"/>, if there is one.</summary>
    protected internal override void Awake()
    {
        if (gameObject.FindDeep("Close") is ButtonNode close) close.onClick.AddListener(Close);
    }

    /// <summary>Returns the window to its pool and restacks. Screens that run a close action override and call this first.</summary>
    public virtual void Close()
    {
        if (isOpen) ui.CloseWindow(this);
    }

    /// <summary>The text of the title bar of the house layout.</summary>
    protected void SetTitle(string text) => gameObject.Get<Orvandel.Engine.Scene.TextNode>("Title").text = text;

    /// <summary>Closes, then runs the action given at opening (it runs whether or not the player chose anything).</summary>
    /// <remarks>Meant for <c>public override void Close() => CloseAndRun(call);</c>; a closed window runs nothing.</remarks>
    protected void CloseAndRun(Action? call)
    {
        if (!isOpen) return;
        ui.CloseWindow(this);
        call?.Invoke();
    }

    /// <summary>The "back" key (Esc) while this is the top window; most windows close.</summary>
    public virtual void OnBack() => Close();
}
