using Orvandel.Screens.Details;
using System.Globalization;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Map;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Team;

/// <summary>
/// The team menu before a run: the starting heroes under the team budget, the difficulty, the seed, the
/// budget and team-attribute upgrades of the profile, and the start.
/// </summary>
public sealed class TeamMenu : Window, IBuildable
{
    public const int RemindPurchaseRefused = 0, RemindLastHero = 9, RemindOverBudget = 17;
    public const int MaxGold = 16;
    public const float LowerHeight = 264;
    /// <summary>Heroes that are never offered for the starting team.</summary>
    public static readonly IReadOnlySet<int> NeverOffered = TeamRules.NeverOffered;
    /// <summary>
    /// The largest seed a run reproduces exactly: every generator of the run (the map adds up to 300, the
    /// hero generator 39) steps its first product without overflow.
    /// </summary>
    public const long MaxSeed = 991_653_804_629_042L - 300L;

    public int currDifficulty;
    public int currGold;
    public readonly Dictionary<int, Node> objDic = new();
    public readonly Dictionary<int, HeroData> idDic = new();
    public InputFieldNode inputSeed = null!;

    private PlayerDataManager profile => ui.game.profile;

    public static Node Build()
    {
        var slots = Layout.Row("Slots", 3 * Palette.Grid, Enumerable.Range(0, TeamSlot.Count).Select(i => (Node)TeamSlot.Build(i)).ToArray());

        // The two lower panels end a grid step above the action row: slots (420) + panels (264) + gaps
        // leave 24 units before the buttons at the window's foot.
        var setup = Layout.Panel("Setup", 756, LowerHeight);
        var diffLabel = setup.Add(Layout.Text("DiffLabel", "", Palette.Body, 220, 64).At(32, 16));
        diffLabel.alignment = TextAlign.MiddleLeft;
        setup.Add(Layout.Button("DiffDown", "-", 64, 64).At(264, 16));
        var df = setup.Add(Layout.Text("DiffTx", "1", Palette.Heading, 112, 64).At(344, 16));
        df.color = Palette.Gold;
        df.bold = true;
        setup.Add(Layout.Button("DiffUp", "+", 64, 64).At(472, 16));
        setup.Add(Layout.Button("DiffHelp", "?", 64, 64).At(560, 16));
        var seed = setup.Add(Layout.Input("SeedInput", "", 692, 64).At(32, 96));
        seed.characterLimit = 20;
        setup.Add(new ImageNode("Coin", 40, 40) { color = Palette.Gold, cornerRadius = 20, raycastTarget = false }.At(32, 188));
        var budget = setup.Add(Layout.Text("BudgetTx", "", Palette.Heading, 176, 64).At(88, 176));
        budget.alignment = TextAlign.MiddleLeft;
        setup.Add(Layout.Button("UpgradeGoldBt", "", 260, 64).At(288, 176));
        var cost = setup.Add(Layout.Text("UpgradeGoldCost", "", Palette.Body, 160, 64).At(568, 176));
        cost.alignment = TextAlign.MiddleLeft;
        cost.color = Palette.Gold;

        var attrs = Layout.Panel("Attrs", 756, LowerHeight);
        var head = attrs.Add(Layout.Text("AttrTt", "", Palette.Body, 400, 40).At(32, 16));
        head.alignment = TextAlign.MiddleLeft;
        head.color = Palette.Gold;
        attrs.Add(new ImageNode("MoneyCoin", 32, 32) { color = Palette.Gold, cornerRadius = 16, raycastTarget = false }.At(500, 20));
        var money = attrs.Add(Layout.Text("MoneyTx", "", Palette.Body, 200, 40).At(540, 16));
        money.alignment = TextAlign.MiddleLeft;
        money.color = Palette.Gold;
        for (int i = 0; i < 4; i++)
        {
            var row = attrs.Add(new Node("Attr" + i, 692, 40).At(32, 64 + i * 48));
            row.Add(Layout.Text("Des", "", Palette.Small, 400, 40).At(0, 0)).alignment = TextAlign.MiddleLeft;
            var price = row.Add(Layout.Text("Price", "", Palette.Small, 96, 40).At(408, 0));
            price.color = Palette.Gold;
            var bt = row.Add(Layout.Button("Bt", "", 176, 40).At(516, 0));
            bt.Get<TextNode>("Text").fontSize = Palette.Small;
        }

        var lower = Layout.Row("Lower", 3 * Palette.Grid, setup, attrs);
        var actions = Layout.Actions(Layout.Button("HeroMenuBt", "", 280), Layout.Button("StartBt", "", 320, primary: true));
        return Layout.Window("TeamMenu", 1600, 960, slots, lower, actions);
    }

    protected internal override void Awake()
    {
        base.Awake();
        var back = Child<ButtonNode>("Close");
        back.onClick.RemoveAllListeners();
        back.onClick.AddListener(BackStartMenu);
        inputSeed = Child<InputFieldNode>("SeedInput");
        for (int i = 0; i < TeamSlot.Count; i++)
            objDic[i] = TeamSlot.Wire(Child<Node>("Slot" + i), i, CheckDetail, Remove, OpenHeroBag);
        Child<ButtonNode>("DiffDown").onClick.AddListener(() => SetGameDifficulty(-1));
        Child<ButtonNode>("DiffUp").onClick.AddListener(() => SetGameDifficulty(1));
        Child<ButtonNode>("DiffHelp").onClick.AddListener(OpenDiffDes);
        Child<ButtonNode>("UpgradeGoldBt").onClick.AddListener(UpgradeMaxGold);
        Child<ButtonNode>("HeroMenuBt").onClick.AddListener(HeroMenu);
        Child<ButtonNode>("StartBt").onClick.AddListener(StartGame);
        Func<Result>[] upgrades = [profile_UpgradeTeamATK, profile_UpgradeTeamDEF, profile_UpgradeTeamHP, profile_UpgradeTeamSPD];
        for (int i = 0; i < 4; i++)
        {
            var buy = upgrades[i];
            int row = i;
            Child<Node>("Attr" + i).Get<ButtonNode>("Bt").onClick.AddListener(() => UpgradeTeam(row, buy));
        }
    }

    private Result profile_UpgradeTeamATK() => profile.UpgradeTeamATK();
    private Result profile_UpgradeTeamDEF() => profile.UpgradeTeamDEF();
    private Result profile_UpgradeTeamHP() => profile.UpgradeTeamHP();
    private Result profile_UpgradeTeamSPD() => profile.UpgradeTeamSPD();

    public void Init()
    {
        currDifficulty = Math.Min(ui.game.prefs.GetInt(PPKey.gameDifficulty, PPKey.gameDifficultyDefault), PlayerDataManager.maxDiff);
        currDifficulty = Math.Clamp(currDifficulty, 0, profile.difficulty);
        inputSeed.SetTextWithoutNotify("");
        idDic.Clear();
        var picks = profile.playerData.pickHeros;
        for (int i = 0; i < TeamSlot.Count && i < picks.Count; i++) idDic[i] = new HeroData(ui.game.CreateGuid(), picks[i]);
        DrawText();
        DrawSlots();
        UpdateGold();
        UpdateAttrs();
        UpdateMoney();
    }

    public void DrawText()
    {
        var t = ui.languages.GetLanguageText().teamMenu;
        SetTitle(Texts.Entry(t, 0));
        Caption("StartBt", Texts.Entry(t, 1));
        Child<TextNode>("DiffLabel").text = Texts.Entry(t, 2);
        Caption("HeroMenuBt", Texts.Entry(t, 3));
        Caption("UpgradeGoldBt", Texts.Entry(t, 4));
        inputSeed.placeholder = Texts.Entry(t, 5);
        Child<TextNode>("AttrTt").text = Texts.Entry(t, 6);
        for (int i = 0; i < 4; i++) Child<Node>("Attr" + i).Get<ButtonNode>("Bt").Get<TextNode>("Text").text = Texts.Entry(t, 7);
        Child<TextNode>("DiffTx").text = (currDifficulty + 1).ToString(CultureInfo.InvariantCulture);
    }

    private void Caption(string button, string text) => Child<ButtonNode>(button).Get<TextNode>("Text").text = text;

    public void DrawSlots()
    {
        for (int i = 0; i < TeamSlot.Count; i++) DrawSlot(i);
        TeamSlot.EvenNames(ui, Child<Node>("Slots"));
    }

    private void DrawSlot(int i)
    {
        var slot = objDic[i];
        idDic.TryGetValue(i, out var hero);
        TeamSlot.Draw(ui, slot, hero);
        slot.Get<Node>("HP").SetActive(false);
        slot.Get<Node>("Upgrade").SetActive(false);
        slot.Get<Node>("Recard").SetActive(false);
        slot.Get<Node>("Gold").SetActive(hero != null);
        if (hero != null)
            slot.Get<Node>("Gold").Get<TextNode>("Text").text = profile.GetHeroGoldPrice(hero.id).ToString(CultureInfo.InvariantCulture);
    }


    /// <summary>The budget line (points spent / budget), the leftover and the budget upgrade.</summary>
    public void UpdateGold()
    {
        int spent = profile.SpentGold();
        int max = profile.playerData.maxGold;
        currGold = max - spent;
        var budget = Child<TextNode>("BudgetTx");
        budget.text = spent.ToString(CultureInfo.InvariantCulture) + " / " + max.ToString(CultureInfo.InvariantCulture);
        budget.color = currGold < 0 ? Palette.Danger : Palette.Text;
        bool canUpgrade = max < MaxGold;
        Child<ButtonNode>("UpgradeGoldBt").SetActive(canUpgrade);
        var cost = Child<TextNode>("UpgradeGoldCost");
        cost.SetActive(canUpgrade);
        cost.text = profile.GetUpgradeMaxGoldCost().ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateAttrs()
    {
        AffixValue[] affixes = [profile.GetTeamATKAffix(), profile.GetTeamDEFAffix(), profile.GetTeamHPAffix(), profile.GetTeamSPDAffix()];
        int[] levels = [profile.playerData.atkLv, profile.playerData.defLv, profile.playerData.hpLv, profile.playerData.spdLv];
        for (int i = 0; i < 4; i++)
        {
            var row = Child<Node>("Attr" + i);
            row.Get<TextNode>("Des").text = StripTags(ui.game.GetAffixDes(affixes[i].id, affixes[i].value));
            row.Get<TextNode>("Price").text = profile.GetUpgradeTeamAttriCost().ToString(CultureInfo.InvariantCulture);
            bool open = levels[i] < profile.GetMaxTeamAttri();
            row.Get<ButtonNode>("Bt").SetActive(open);
            row.Get<TextNode>("Price").SetActive(open);
        }
    }

    /// <summary>The affix texts carry colour tags for rich text; these rows show them plain.</summary>
    private static string StripTags(string s) => System.Text.RegularExpressions.Regex.Replace(s, "<[^>]*>", "");

    public void UpdateMoney() => Child<TextNode>("MoneyTx").text = profile.money.ToString("0", CultureInfo.InvariantCulture);

    // ---- actions ----

    /// <summary>Steps the difficulty within 0 and the unlocked ceiling, shows it from 1 and stores it.</summary>
    public void SetGameDifficulty(int df)
    {
        currDifficulty = Math.Clamp(currDifficulty + df, 0, profile.difficulty);
        Child<TextNode>("DiffTx").text = (currDifficulty + 1).ToString(CultureInfo.InvariantCulture);
        ui.game.prefs.SetInt(PPKey.gameDifficulty, currDifficulty);
        ui.game.prefs.Save();
    }

    public void OpenDiffDes() => ui.CreateDiffDes();

    /// <summary>The hero roster; the money line follows what was spent there.</summary>
    public void HeroMenu() => ui.CreateHeroMenu(() => { if (isOpen) UpdateMoney(); });

    public void UpgradeMaxGold()
    {
        if (profile.UpgradeMaxGold() != Result.success) { ui.CreateRemindBoard(RemindPurchaseRefused); return; }
        UpdateGold();
        UpdateMoney();
    }

    private void UpgradeTeam(int row, Func<Result> buy)
    {
        if (buy() != Result.success) { ui.CreateRemindBoard(RemindPurchaseRefused); return; }
        profile.SaveDate();
        UpdateAttrs();
        UpdateMoney();
    }

    public void CheckDetail(int idx)
    {
        if (!idDic.TryGetValue(idx, out var hero)) return;
        ui.CreateHeroDetail(hero, null, _ => DrawSlot(idx));
    }

    /// <summary>The unlocked heroes not picked yet and not withheld, in unlock order, as display instances.</summary>
    public List<HeroData> Candidates() =>
        profile.playerData.heroDatas.Select(b => b.id)
            .Where(id => !profile.playerData.pickHeros.Contains(id) && !NeverOffered.Contains(id))
            .Select(id => new HeroData(ui.game.CreateGuid(), id)).ToList();

    /// <summary>Picks a hero for the slot; the budget is not checked here (an overspent budget blocks the start).</summary>
    public void OpenHeroBag(int idx)
    {
        ui.ChooseHero(Candidates(), hero =>
        {
            if (profile.PickHero(hero.id) != Result.success) return;
            idDic[idx] = hero;
            DrawSlot(idx);
            UpdateGold();
        });
    }

    public void Remove(int idx)
    {
        if (!idDic.TryGetValue(idx, out var hero)) return;
        if (profile.playerData.pickHeros.Count < 2) { ui.CreateRemindBoard(RemindLastHero); return; }
        if (profile.RemovePickHero(hero.id) != Result.success) return;
        idDic.Remove(idx);
        DrawSlot(idx);
        UpdateGold();
    }

    /// <summary>
    /// Reads the seed field: empty is 0 (the clock chooses, as a typed 0 does); otherwise a decimal integer
    /// up to <see cref="MaxSeed"/>. Anything else is refused (null): negative seeds and larger ones would
    /// give other maps than the same seed gives everywhere else.
    /// </summary>
    public static long? ParseSeed(string text)
    {
        text = text.Trim();
        if (text.Length == 0) return 0;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long seed)) return null;
        return seed >= 0 && seed <= MaxSeed ? seed : null;
    }

    /// <summary>Starts the run with the unspent budget as gold; an overspent budget or a bad seed starts nothing.</summary>
    public void StartGame()
    {
        UpdateGold();
        if (currGold < 0) { ui.CreateRemindBoard(RemindOverBudget); return; }
        var seed = ParseSeed(inputSeed.text);
        if (seed == null)
        {
            // Says what a seed is rather than repeating the field's hint.
            ui.CreateRemindBoard(OtherTexts.Get(ui.languages, OtherTexts.BadSeed, MaxSeed.ToString(CultureInfo.InvariantCulture)));
            return;
        }
        Close();
        ui.game.battle.StartNewGame(0, currDifficulty, currGold, seed.Value);
    }

    /// <summary>Back: the main menu; the profile keeps what was bought and picked.</summary>
    public void BackStartMenu()
    {
        if (!isOpen) return;
        base.Close();
        RunFlow.OpenMainMenu(ui);
    }

    public override void OnBack() => BackStartMenu();
}
