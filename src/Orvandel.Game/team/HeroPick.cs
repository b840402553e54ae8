/*
 * Shows a row of hero avatars, keeps one of them marked and passes the marked hero to a callback.
 * Build lays out the named nodes that the other methods look up by those names, and Awake connects
 * the button. Init fills the row from a list and marks the first hero; each click then goes
 * through SelectItem, which moves currIdx. Determine reads currIdx and closes the window, and
 * Close gives the avatars back to the pool.
 */
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.State;
using Orvandel.UI;

namespace Orvandel.Team;

/// <summary>
/// The team screens' own hero chooser, used until the game's hero picker is plugged in: the heroes as
/// avatars, one marked; choosing hands it to the action and closes.
/// </summary>
public sealed class HeroPick : Window, IBuildable
{
    public const string ItemKind = "heroPickItem";

    /// <summary>
    /// An entry's position is the index that SelectItem and currIdx use. The avatars are borrowed
    /// from the pool until ClearItems returns them.
    /// </summary>
    private readonly List<(HeroData hero, ButtonNode avatar)> items = new();
    private Action<HeroData>? call;
    public int currIdx;

    public static Node Build()
    {
        var list = Layout.Scroll("Heroes", 1136, 240, vertical: false);
        var name = Layout.Text("HeroName", "", Palette.Heading, 1136, 72);
        name.color = Palette.Gold;
        var actions = Layout.Actions(Layout.Button("Determine", "", 280, primary: true));
        return Layout.Window("HeroPick", 1200, 600, list, name, actions);
    }

    protected internal override void Awake()
    {
        base.Awake();
        Child<ButtonNode>("Determine").onClick.AddListener(Determine);
    }

    public void Init(List<HeroData> list, Action<HeroData> call)
    {
        this.call = call;
        // Returns the avatars of an earlier Init, so the indexes start at 0 again.
        ClearItems();
        var parent = Child<ScrollViewNode>("Heroes").content.Get<StackNode>("List");
        var t = ui.languages.GetLanguageText().tempHeros;
        SetTitle(GameMap.Entry(t, 0));
        Child<ButtonNode>("Determine").Get<TextNode>("Text").text = GameMap.Entry(t, 2);
        foreach (var h in list)
        {
            var avatar = (ButtonNode)ui.TakeNode(ItemKind, parent, BuildItem);
            // A pooled avatar can still carry the listener of its last use, which would select an
            // old index as well.
            avatar.onClick.RemoveAllListeners();
            int q = Math.Clamp(ui.configManager.heros[h.id].quality, 0, ui.qColor.Count - 1);
            avatar.color = ui.qColor[q];
            avatar.Get<ImageNode>("Icon").sprite = Orvandel.Core.IconPath.avatar + h.id;
            // Taken before the Add, so it equals the new entry's position; the listener captures
            // this copy, not the count at the time of the click.
            int idx = items.Count;
            avatar.onClick.AddListener(() => SelectItem(idx));
            items.Add((h, avatar));
        }
        Layout.ArrangeList(Child<ScrollViewNode>("Heroes"));
        // With an empty list this marks nothing and blanks the name.
        SelectItem(0);
    }

    public void SelectItem(int idx)
    {
        currIdx = idx;
        for (int i = 0; i < items.Count; i++)
        {
            var a = items[i].avatar;
            int q = Math.Clamp(ui.configManager.heros[items[i].hero.id].quality, 0, 4);
            a.borderWidth = i == idx ? 6 : 3;
            a.borderColor = i == idx ? Palette.Gold : Color32.Parse(Orvandel.Core.LanguageManager.QualityColors[q]);
        }
        var names = ui.languages.GetLanguageText().hero;
        Child<TextNode>("HeroName").text = idx < items.Count ? GameMap.Entry(names, items[idx].hero.id) : "";
    }

    /// <summary>Hands the selected hero over; nothing when the list is empty.</summary>
    public void Determine()
    {
        if (currIdx < 0 || currIdx >= items.Count) return;
        // The hero and the action are copied first because Close clears both. The action runs
        // last, so a new Init made from it is not undone by this Close.
        var chosen = items[currIdx].hero;
        var action = call;
        Close();
        action?.Invoke(chosen);
    }

    public override void Close()
    {
        call = null;
        ClearItems();
        base.Close();
    }

    private static Node BuildItem()
    {
        var b = new ButtonNode("Hero", 176, 176) { cornerRadius = Palette.Radius };
        b.Add(new ImageNode("Icon", 152, 152) { raycastTarget = false, preserveAspect = true }.Centered());
        return b;
    }

    private void ClearItems()
    {
        foreach (var (_, avatar) in items) ui.Pool(ItemKind).Put(avatar);
        // Emptied once the avatars are back, so a second call cannot put the same one in the pool
        // twice.
        items.Clear();
    }
}
