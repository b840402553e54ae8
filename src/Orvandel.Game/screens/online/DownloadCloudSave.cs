using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Online;

/// <summary>
/// The cloud download board: the identity to download (pre-filled with entry 2, which is sent as it
/// is when left unchanged), a hint, confirm, and a busy cover while the request is out.
/// </summary>
public sealed class DownloadCloudSave : Window, IBuildable
{
    public const int IdLimit = 64;
    const float Width = 1200, Height = 496;

    public TextNode title = null!, confirmTt = null!, hint = null!;
    public InputFieldNode idInput = null!;
    public ImageNode busy = null!;

    public static Node Build()
    {
        var root = Layout.Window("DownloadCloudSave", Width, Height,
            Layout.Text("Hint", "", Palette.Small, Width - 2 * Layout.Padding, 112),
            OnlineWidgets.Input("Id", Width - 2 * Layout.Padding, IdLimit),
            Layout.Actions(Layout.Button("Confirm", "", 320, primary: true)));
        root.Add(OnlineWidgets.BusyCover(Width, Height));
        return root;
    }

    protected internal override void Awake()
    {
        base.Awake();
        title = Child<TextNode>("Title");
        confirmTt = Child<ButtonNode>("Confirm").Get<TextNode>("Text");
        hint = Child<TextNode>("Hint");
        hint.alignment = TextAlign.MiddleLeft;
        hint.color = Palette.Muted;
        idInput = Child<InputFieldNode>("Id");
        idInput.onValueChanged.AddListener(_ => idInput.textColor = Palette.Text);
        busy = Child<ImageNode>("Busy");
        Child<ButtonNode>("Confirm").onClick.AddListener(() => _ = RedeemRewards());
    }

    public void Init()
    {
        busy.SetActive(false);
        DrawText();
        idInput.SetTextWithoutNotify(OnlineText.Entry(ui.languages.GetLanguageText().downloadCloudSave, 2));
        // The prompt stays the text sent when nothing is typed, but reads as a prompt until the player types.
        idInput.textColor = Palette.Muted;
    }

    public void DrawText()
    {
        var t = ui.languages.GetLanguageText().downloadCloudSave;
        title.text = OnlineText.Entry(t, 0);
        confirmTt.text = OnlineText.Entry(t, 1);
        hint.text = OnlineText.Entry(t, 3);
    }

    /// <summary>Downloads the profile of the typed identity; see <see cref="State.OnlineServices.DownloadCloudSaveData"/>.</summary>
    public async Task RedeemRewards()
    {
        busy.SetActive(true);
        try { await ui.online.DownloadCloudSaveData(idInput.text); }
        finally { busy.SetActive(false); }
    }
}
