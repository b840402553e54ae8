/*
 * Asks for a reward code and hands it to ui.online while a cover hides the board. Build makes the
 * named nodes, Awake finds them by name and ties the confirm button to RedeemRewards, and Init,
 * called after Awake, clears the last visit's input and cover before the texts are drawn.
 */
using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Online;

/// <summary>The reward-code board: a code input and confirm, with a busy cover while the code is checked.</summary>
public sealed class RewardCode : Window, IBuildable
{
    public const int CodeLimit = 32;
    const float Width = 1040, Height = 400;

    public TextNode title = null!, confirmTt = null!;
    public InputFieldNode codeInput = null!;
    public ImageNode busy = null!;

    public static Node Build()
    {
        var root = Layout.Window("RewardCode", Width, Height,
            OnlineWidgets.Input("Code", Width - 2 * Layout.Padding, CodeLimit),
            Layout.Actions(Layout.Button("Confirm", "", 320, primary: true)));
        root.Add(OnlineWidgets.BusyCover(Width, Height));
        return root;
    }

    protected internal override void Awake()
    {
        base.Awake();
        title = Child<TextNode>("Title");
        confirmTt = Child<ButtonNode>("Confirm").Get<TextNode>("Text");
        codeInput = Child<InputFieldNode>("Code");
        busy = Child<ImageNode>("Busy");
        // The discard lets the click handler return at once while the check runs on.
        Child<ButtonNode>("Confirm").onClick.AddListener(() => _ = RedeemRewards());
    }

    public void Init()
    {
        busy.SetActive(false);
        codeInput.SetTextWithoutNotify("");
        DrawText();
    }

    public void DrawText()
    {
        var t = ui.languages.GetLanguageText().rewardCode;
        title.text = OnlineText.Entry(t, 0);
        confirmTt.text = OnlineText.Entry(t, 1);
    }

    /// <summary>Checks the typed code; the cover stays up until the backend has answered or given up.</summary>
    public async Task RedeemRewards()
    {
        string code = codeInput.text;
        // An empty code is still sent to RedeemRewardCode, but without raising the cover.
        if (code.Length > 0) busy.SetActive(true);
        try { await ui.online.RedeemRewardCode(code); }
        finally { busy.SetActive(false); }
    }
}
