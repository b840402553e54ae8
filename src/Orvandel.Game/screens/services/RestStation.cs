using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Services;

/// <summary>The rest station: one free service per visit.</summary>
public sealed class RestStation : Window, IBuildable
{
    public const int maxLevel = ServiceRules.MaxItemLevel;
    /// <summary>The services in button order: heal 0, raise 1, weapon 2, equipment 3, gems 4.</summary>
    public static readonly string[] Services = ["ResumeHP", "AddExp", "Strengthen", "StrengEquip", "MergeGem"];

    public TextNode content = null!, resumeHP = null!, addExp = null!, strengthen = null!, strengEquip = null!, mergeGem = null!;
    public Action? callBack;

    public static Node Build() => Layout.Window("RestStation", 1200, 888,
        Layout.Text("Content", "", Palette.Body, 1136, 144),
        Layout.Column("Services", 2 * Palette.Grid, Services.Select((s, i) => (Node)Layout.Button(s, "", 720, 96, primary: i == 0)).ToArray()));

    protected internal override void Awake()
    {
        base.Awake();
        content = Child<TextNode>("Content");
        var texts = Services.Select(s => Child<ButtonNode>(s).Get<TextNode>("Text")).ToArray();
        (resumeHP, addExp, strengthen, strengEquip, mergeGem) = (texts[0], texts[1], texts[2], texts[3], texts[4]);
        for (int i = 0; i < Services.Length; i++)
        {
            int id = i;
            Child<ButtonNode>(Services[i]).onClick.AddListener(() => ChooseOption(id));
        }
        // Under the text by a grid step of 32, and as far from the window's foot as the padding allows.
        Child<StackNode>("Services").Centered(0, 96);
        // One line: the greeting shrinks a touch rather than leave a single word on a second line.
        content.wrap = false;
        content.bestFit = true;
        // A service is the way on: the station has no leave button of its own.
        Child<ButtonNode>("Close").SetActive(false);
    }

    public override void OnBack() { }

    public void Init(Action? call)
    {
        callBack = call;
        var lang = ui.languages.GetLanguageText().restStation;
        string T(int i) => lang.Entry(i);
        SetTitle(ui.languages.GetLanguageText().signType.Entry(6));
        content.text = T(0);
        resumeHP.text = T(1);
        addExp.text = T(2);
        strengthen.text = T(3);
        strengEquip.text = T(4);
        mergeGem.text = T(5);
    }

    MapData run => ui.Battle().mapData;

    /// <summary>Carries out a service; closing a picker without a choice leaves the station open.</summary>
    public void ChooseOption(int id)
    {
        var screens = ui.runScreens;
        switch (id)
        {
            case 1:
                screens.CreateTempHeros(ServiceRules.RaiseCandidates(run), h =>
                {
                    ServiceRules.RaiseToTeamLevel(run, h);
                    Close();
                    Done(OtherTexts.Raised, ui.languages.GetHeroName(h.id));
                });
                break;
            case 2:
                ServiceRules.PickWeaponToStrengthen(run, screens, w =>
                {
                    w.level++;
                    Close();
                    Done(OtherTexts.Strengthened, ui.languages.GetLanguageText().weapon.Entry(w.id));
                });
                break;
            case 3:
                ServiceRules.PickEquipToStrengthen(run, screens, e =>
                {
                    e.level++;
                    Close();
                    Done(OtherTexts.Strengthened, ui.languages.GetLanguageText().equipment.Entry(e.id));
                });
                break;
            case 4:
                screens.CreateStrengthen(Close);
                break;
            default:
                Close();
                ServiceRules.HealAll(run);
                Done(OtherTexts.Healed, null);
                break;
        }
    }

    // What the service did, said once it is done.
    private void Done(int text, string? what) => ui.CreateRemindBoard(OtherTexts.Get(ui.languages, text, what));

    public override void Close() => CloseAndRun(callBack);
}
