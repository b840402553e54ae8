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
    public const string AvatarKind = "avatar";

    private readonly List<(HeroData hero, ButtonNode avatar)> items = new();
    private Action<HeroData>? call;
    public int currIdx;

    public static Node Build()
    {
        var list = Layout.Scroll("Heroes", 1136, 400, vertical: false);
        var name = Layout.Text("HeroName", "", Palette.Heading, 1136, 72);
        name.color = Palette.Gold;
        var actions = Layout.Actions(Layout.Button("Determine", "✓", 240, primary: true));
        return Layout.Window("HeroPick", 1200, 760, list, name, actions);
    }

    protected internal override void Awake()
    {
        base.Awake();
        Child<ButtonNode>("Determine").onClick.AddListener(Determine);
    }

    public void Init(List<HeroData> list, Action<HeroData> call)
    {
        this.call = call;
        ClearItems();
        var parent = Child<ScrollViewNode>("Heroes").content.Get<StackNode>("List");
        SetTitle(GameMap.Entry(ui.languages.GetLanguageText().tempHeros, 0));
        foreach (var h in list)
        {
            var avatar = ui.CreateAvatar(h.id, parent);
            int idx = items.Count;
            avatar.onClick.AddListener(() => SelectItem(idx));
            items.Add((h, avatar));
        }
        Layout.ArrangeList(Child<ScrollViewNode>("Heroes"));
        SelectItem(0);
    }

    public void SelectItem(int idx)
    {
        currIdx = idx;
        for (int i = 0; i < items.Count; i++)
        {
            var a = items[i].avatar;
            a.borderWidth = i == idx ? 4 : 0;
            a.borderColor = Palette.Gold;
        }
        var names = ui.languages.GetLanguageText().hero;
        Child<TextNode>("HeroName").text = idx < items.Count ? GameMap.Entry(names, items[idx].hero.id) : "";
    }

    /// <summary>Hands the selected hero over; nothing when the list is empty.</summary>
    public void Determine()
    {
        if (currIdx < 0 || currIdx >= items.Count) return;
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

    private void ClearItems()
    {
        foreach (var (_, avatar) in items) ui.Pool(AvatarKind).Put(avatar);
        items.Clear();
    }
}
