using System.Globalization;
using Orvandel.Core;
using Orvandel.Engine.Scene;

namespace Orvandel.Screens.Shell;

/// <summary>
/// The pause (Esc on the map and in battle): the run's stage, resume, and back to the main menu. The run stays
/// saved at the node chosen last, so the menu offers to continue it.
/// </summary>
public sealed class PauseMenu : Window, IBuildable
{
    public TextNode stageTx = null!;
    public ButtonNode resumeBt = null!, menuBt = null!;
    private Action? resume, toMenu;

    public static Node Build()
    {
        var stageLine = Layout.Text("StageTx", "", Palette.Heading, 720 - 2 * Layout.Padding, 72);
        stageLine.alignment = TextAlign.MiddleCenter;
        // No "press Esc to pause" line here: in the pause, Esc resumes.
        return Layout.Window("PauseMenu", 720, 392, stageLine,
            Layout.Actions(Layout.Button("MenuBt", "", 280), Layout.Button("ResumeBt", "", 280, primary: true)));
    }

    protected internal override void Awake()
    {
        stageTx = Child<TextNode>("StageTx");
        resumeBt = Child<ButtonNode>("ResumeBt");
        menuBt = Child<ButtonNode>("MenuBt");
        resumeBt.onClick.AddListener(Resume);
        menuBt.onClick.AddListener(ToMenu);
        Child<ButtonNode>("Close").onClick.AddListener(Resume);
    }

    public void Init(int runStage, Action? onResume, Action onMenu)
    {
        resume = onResume;
        toMenu = onMenu;
        var l = ui.languages;
        SetTitle(OtherTexts.Get(l, OtherTexts.Paused));
        stageTx.text = OtherTexts.Get(l, OtherTexts.Stage, (runStage + 1).ToString(CultureInfo.InvariantCulture));
        resumeBt.Get<TextNode>("Text").text = OtherTexts.Get(l, OtherTexts.Resume);
        menuBt.Get<TextNode>("Text").text = OtherTexts.Get(l, OtherTexts.MainMenu);
    }

    /// <summary>Esc again resumes.</summary>
    public override void OnBack() => Resume();

    public void Resume()
    {
        if (!isOpen) return;
        var r = resume;
        Close();
        r?.Invoke();
    }

    public void ToMenu()
    {
        if (!isOpen) return;
        var m = toMenu;
        Close();
        m?.Invoke();
    }
}

public static class PauseMenuOpeners
{
    public static PauseMenu CreatePauseMenu(this UIManager ui, int runStage, Action? onResume, Action onMenu) =>
        ui.Open<PauseMenu>("pauseMenu", w => w.Init(runStage, onResume, onMenu));
}
