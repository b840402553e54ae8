/*
 * Builds the settings window from static layout code and connects it to the sound manager, the
 * stored preferences and the language texts. Build creates named nodes with empty captions; Awake
 * finds them by those names, restores the two switches and attaches the handlers. Init then
 * subscribes to redrawText, loads the volumes and draws the captions, and OnReturn ends the
 * subscription. Init and DrawText use fields that Awake fills, so Awake must have run first. A
 * node renamed in the layout code must also be renamed in its lookups.
 */
using System.Numerics;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Bags;
using Orvandel.Screens.Meta;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Menu;

/// <summary>
/// The settings (language category <c>gameSetting</c>): the music and sound-effect volumes, the fast-mode and
/// progress-bar switches, the language, and the entries to the nickname, reward codes, cloud save, catalogues,
/// achievements, the community page and the production staff.
/// </summary>
public sealed class GameSetting : Window, IBuildable
{
    public const int OnEntry = 15, OffEntry = 16;
    /// <summary>
    /// The left side has five rows of 96, so it is 480 high; Build derives the window height from
    /// the same constant.
    /// </summary>
    const float RowHeight = 96f, LabelWidth = 320f, EntryWidth = 360f;

    /// <summary>The entry buttons, by column, with their captions of <c>gameSetting</c>.</summary>
    public static readonly (string name, int entry)[][] Entries =
    [
        [("Nickname", 4), ("RewardCode", 6), ("Upload", 13), ("Download", 14), ("Community", 5)],
        [("WeaponBag", 8), ("EquipBag", 9), ("Achievement", 12), ("Staff", 10)],
    ];

    public SliderNode musicSlider = null!, soundSlider = null!;
    public TextNode musicValue = null!, soundValue = null!;
    public SwitchButton fastSwitch = null!, progressSwitch = null!;
    public StackNode languages = null!;
    /// <summary>
    /// True while DrawText is attached to redrawText; Init and OnReturn keep the two in step.
    /// </summary>
    private bool subscribed;

    public static Node Build()
    {
        var left = new Node("Controls", 760, 5 * RowHeight);
        SliderRow(left, "Music", 0);
        SliderRow(left, "Sound", 1);
        SwitchRow(left, "Fast", 2);
        SwitchRow(left, "Progress", 3);
        Label(left, "LanguageTt", 4);
        // Language buttons are 72 high: centred on the row like the switches and the entry buttons beside them.
        left.Add(Layout.Row("Languages", 2 * Palette.Grid).At(LabelWidth + 24, 4 * RowHeight + 12));

        var right = new Node("EntryColumns", 760, 5 * RowHeight);
        for (int c = 0; c < Entries.Length; c++)
        {
            var column = Layout.Column("Entries" + c, 2 * Palette.Grid,
                Entries[c].Select(e => (Node)EntryButton(e.name)).ToArray());
            // A step of 384 leaves a gap of 24 after each 360-wide column; the second one ends at
            // 744, inside the 760-wide parent.
            right.Add(column.At(c * 384, 8));
        }
        var body = Layout.Row("Sections", 4 * Palette.Grid, left, right);
        // As tall as its five rows and the padding under them.
        return Layout.Window("GameSetting", 1600, Layout.TitleBarHeight + 3 * Palette.Grid + 5 * RowHeight + Layout.Padding, body);
    }

    /// <summary>An entry button whose caption shrinks before it reaches the border (the longer English names).</summary>
    private static ButtonNode EntryButton(string name)
    {
        var b = Layout.Button(name, "", EntryWidth, Layout.ButtonHeight);
        b.Get<TextNode>("Text").size = new(EntryWidth - 4 * Palette.Grid, Layout.ButtonHeight);
        return b;
    }

    /// <summary>
    /// Rows count from 0, so row 2 starts at y = 192. The text stays empty until DrawText finds the
    /// label by its name.
    /// </summary>
    private static void Label(Node parent, string name, int row)
    {
        var t = parent.Add(Layout.Text(name, "", Palette.Body, LabelWidth, RowHeight).At(0, row * RowHeight));
        t.alignment = TextAlign.MiddleLeft;
    }

    /// <summary>
    /// The name is a prefix: "Music" yields MusicTt, MusicSlider and MusicValue, which Awake and
    /// DrawText look up. Across the row the slider runs from 344 to 624 and the value from 640 to
    /// 760, the full width of the parent. The offset of 32 centres the 32-high slider in its
    /// 96-high row.
    /// </summary>
    private static void SliderRow(Node parent, string name, int row)
    {
        Label(parent, name + "Tt", row);
        parent.Add(Layout.Slider(name + "Slider", 280, 32).At(LabelWidth + 24, row * RowHeight + 32));
        var v = parent.Add(Layout.Text(name + "Value", "", Palette.Body, 120, RowHeight).At(LabelWidth + 320, row * RowHeight));
        v.alignment = TextAlign.MiddleRight;
        v.color = Palette.Muted;
    }

    private static void SwitchRow(Node parent, string name, int row)
    {
        Label(parent, name + "Tt", row);
        parent.Add(SwitchButton.Build(name + "Switch").At(LabelWidth + 24, row * RowHeight + 12));
    }

    protected internal override void Awake()
    {
        base.Awake();
        musicSlider = Child<SliderNode>("MusicSlider");
        soundSlider = Child<SliderNode>("SoundSlider");
        musicValue = Child<TextNode>("MusicValue");
        soundValue = Child<TextNode>("SoundValue");
        languages = Child<StackNode>("Languages");
        musicSlider.onValueChanged.AddListener(SetMusicVolume);
        soundSlider.onValueChanged.AddListener(SetMusicEffectVolume);

        // The switches are set from their keys once, when the screen is first made.
        var prefs = ui.game.prefs;
        fastSwitch = SwitchButton.Bind(stage, Child<ButtonNode>("FastSwitch"));
        // Only a stored 1 counts as on. The handler is assigned after isOn, so SetFastMode is not
        // yet attached while the stored value is being applied.
        fastSwitch.isOn = prefs.GetInt(PPKey.fastMode, PPKey.fastModeDefault) == 1;
        fastSwitch.onClick = SetFastMode;
        progressSwitch = SwitchButton.Bind(stage, Child<ButtonNode>("ProgressSwitch"));
        progressSwitch.isOn = prefs.GetInt(PPKey.progressBarMode, PPKey.progressBarModeDefault) == 1;
        progressSwitch.onClick = OpenSetProgressMode;

        Child<ButtonNode>("Nickname").onClick.AddListener(() => ui.CreateUsernameBoard());
        Child<ButtonNode>("RewardCode").onClick.AddListener(() => ui.CreateRewardCode());
        Child<ButtonNode>("Upload").onClick.AddListener(ui.UploadCloudSaveData);
        Child<ButtonNode>("Download").onClick.AddListener(() => ui.CreateDownloadCloudSave());
        Child<ButtonNode>("Community").onClick.AddListener(OpenCommunity);
        Child<ButtonNode>("Staff").onClick.AddListener(ProductionStaff);
        // The achievement list has no window yet.
        Child<ButtonNode>("WeaponBag").onClick.AddListener(() => ui.CreateWeaponBag());
        Child<ButtonNode>("EquipBag").onClick.AddListener(() => ui.CreateEquipBag());
        // Hidden before the columns are arranged below. The button stays in Entries, so DrawText
        // still looks it up and captions it.
        Child<ButtonNode>("Achievement").SetActive(false);
        for (int c = 0; c < Entries.Length; c++) Child<StackNode>("Entries" + c).Arrange();
    }

    public void Init()
    {
        // The flag prevents a second subscription if Init runs again before OnReturn; otherwise
        // one redraw would call DrawText twice, and a single removal would leave one handler
        // behind.
        if (!subscribed) { ui.languages.redrawText += DrawText; subscribed = true; }
        var sound = ui.soundManager;
        // Without a sound manager the slider shows full volume.
        SetSlider(musicSlider, musicValue, sound?.musicSlider ?? 1f);
        SetSlider(soundSlider, soundValue, sound?.effectSlider ?? 1f);
        DrawText();
    }

    /// <summary>
    /// Sets the position without raising onValueChanged, so loading a volume does not send it back
    /// to the sound manager. The percentage is read from the slider afterwards, so that it matches
    /// what the slider really holds.
    /// </summary>
    private static void SetSlider(SliderNode slider, TextNode value, float v)
    {
        slider.SetValueWithoutNotify(v);
        value.text = GameManager.ConvertToPercentage(slider.value);
    }

    /// <summary>
    /// Detaching stops language changes from redrawing a closed window, and clearing the flag lets
    /// the next Init subscribe again.
    /// </summary>
    protected internal override void OnReturn()
    {
        if (subscribed) { ui.languages.redrawText -= DrawText; subscribed = false; }
    }

    /// <summary>
    /// Runs from Init and on each redrawText, so everything here must be repeatable. The numbers
    /// are positions in the gameSetting texts and must follow the order of that category.
    /// </summary>
    public void DrawText()
    {
        var t = ui.languages.GetLanguageText().gameSetting;
        SetTitle(Texts.Entry(t, 0));
        Child<TextNode>("MusicTt").text = Texts.Entry(t, 1);
        Child<TextNode>("SoundTt").text = Texts.Entry(t, 2);
        Child<TextNode>("LanguageTt").text = Texts.Entry(t, 3);
        Child<TextNode>("FastTt").text = Texts.Entry(t, 7);
        Child<TextNode>("ProgressTt").text = Texts.Entry(t, 11);
        // Both captions of each switch are filled whatever its state, so flipping it needs no
        // redraw here.
        foreach (var sw in new[] { fastSwitch, progressSwitch })
        {
            sw.openTt.text = Texts.Entry(t, OnEntry);
            sw.closeTt.text = Texts.Entry(t, OffEntry);
        }
        foreach (var column in Entries)
            foreach (var (name, entry) in column)
                Child<ButtonNode>(name).Get<TextNode>("Text").text = Texts.Entry(t, entry);
        DrawLanguages();
    }

    /// <summary>One option per shipped language, each under its own name; the current one is marked.</summary>
    private void DrawLanguages()
    {
        var datas = ui.languages.datas;
        // Only missing options are added, so a redraw creates no duplicate buttons or listeners.
        // The id is the child count before adding: with three languages the first draw gives 0, 1
        // and 2. It is declared inside the loop so that each listener captures its own value.
        while (languages.childCount < datas.Count)
        {
            int id = languages.childCount;
            var option = languages.Add(Layout.Button("Lang" + id, "", 200, 72));
            option.onClick.AddListener(() => SetLanguage(id));
        }
        for (int i = 0; i < languages.childCount; i++)
        {
            var option = (ButtonNode)languages.GetChild(i);
            // Options beyond the end of the list are hidden and skipped, because reading datas at
            // that index would fail.
            option.SetActive(i < datas.Count);
            if (i >= datas.Count) continue;
            bool current = i == ui.languages.languageId;
            option.Get<TextNode>("Text").text = datas[i].name;
            option.color = current ? Palette.Gold : Palette.Panel;
            option.borderColor = current ? Palette.Gold : Palette.Border;
            // The marked option has a gold fill, so its caption takes the background colour.
            option.Get<TextNode>("Text").color = current ? Palette.Background : Palette.Text;
        }
        // Arranged last, once the options exist and their visibility is settled.
        languages.Arrange();
    }

    // ---- the controls ----

    public void SetMusicVolume(float value)
    {
        // The percentage follows the slider even when there is no sound manager to receive the
        // volume.
        musicValue.text = GameManager.ConvertToPercentage(value);
        ui.soundManager?.SetMusicVolume(value);
    }

    public void SetMusicEffectVolume(float value)
    {
        soundValue.text = GameManager.ConvertToPercentage(value);
        ui.soundManager?.SetMusicEffectVolume(value);
    }

    /// <summary>Battles read it when a run starts or continues.</summary>
    public void SetFastMode(bool on) => SetFlag(PPKey.fastMode, on);

    public void OpenSetProgressMode(bool on) => SetFlag(PPKey.progressBarMode, on);

    /// <summary>
    /// Writes the same 1 or 0 that Awake tests for, and saves at once instead of waiting for the
    /// window to close.
    /// </summary>
    private void SetFlag(string key, bool on)
    {
        ui.game.prefs.SetInt(key, on ? 1 : 0);
        ui.game.prefs.Save();
    }

    /// <summary>Every open window that listens redraws in the chosen language at once; the choice is kept.</summary>
    public void SetLanguage(int id) => ui.languages.SetLanguageId(id);

    public void OpenCommunity() => stage.browser.Open(ui.settings.communityLink);

    public void ProductionStaff() => ui.CreateGameMaker();
}
