using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Engine.Timing;
using Orvandel.Run;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Loot;

/// <summary>
/// After a won battle: the gold at once, experience for every hero and the team once the screen has faded in,
/// the node's extra prizes, the property upgrades of heroes that gained a level, then back to the map.
/// </summary>
public sealed class Victory : Window, IBuildable
{
    public const float FadeDelay = 1f;
    public const float FadeTime = 0.25f;
    public const string TeamBarId = "10011";
    public const int HeroBarId = 10086;
    // Four boards and the team row span the window's content width (1536).
    const float HeroBoardWidth = 366, BarWidth = 302, TeamBarWidth = 944;

    public TextNode title = null!, equipTt = null!, weaponTt = null!, gemTt = null!, GoOnTx = null!, moneyCountTx = null!, teamTt = null!, levelTx = null!, expTx = null!;
    public ButtonNode selectEquipBt = null!, selectWeaponBt = null!, selectGemBt = null!;
    public Node goldBoard = null!, expParent = null!;
    public ImageNode expSlider = null!;
    /// <summary>Hero guid → its experience board.</summary>
    public readonly Dictionary<long, Node> objDic = new();

    public SignType nodeKind;
    public PrizeType prize;
    public ExtraPrize extraPrize;
    /// <summary>The gold paid and the experience given on this screen.</summary>
    public int money, exp;
    public bool expGiven;

    BattleManager battle => ui.game.battle;
    MapData run => battle.mapData;

    public static Node Build()
    {
        var gold = Layout.Row("GoldBoard", 16, Layout.Coin("GoldIcon", 64), Layout.Text("MoneyCount", "", Palette.Heading, 240, 64));
        gold.Get<TextNode>("MoneyCount").alignment = TextAlign.MiddleLeft;
        // The row lines its children up at the top: the bar sits centred in a holder as tall as the texts.
        var barHolder = new Node("ExpHolder", TeamBarWidth, 64);
        barHolder.Add(Bar("ExpSlider", TeamBarWidth, 24).Centered());
        var team = Layout.Row("TeamBoard", 24,
            Layout.Text("TeamTt", "", Palette.Body, 240, 64),
            Layout.Text("LevelTx", "", Palette.Body, 120, 64),
            barHolder,
            Layout.Text("ExpTx", "", Palette.Body, 160, 64));
        team.Get<TextNode>("TeamTt").alignment = TextAlign.MiddleLeft;
        team.Get<TextNode>("ExpTx").alignment = TextAlign.MiddleRight;
        var heroes = Layout.Row("ExpParent", 24);
        heroes.fitContent = false;
        heroes.size = new(1536, 300);
        var prizes = Layout.Row("Prizes", 32,
            Layout.Button("SelectEquipBt", "", 360, 96), Layout.Button("SelectWeaponBt", "", 360, 96), Layout.Button("SelectGemBt", "", 360, 96));
        prizes.fitContent = false;
        return Layout.Window("Victory", 1600, 960, gold, team, heroes, prizes, Layout.Actions(Layout.Button("GoOn", "", 320, primary: true)));
    }

    /// <summary>An experience bar: a track and its gold "Fill".</summary>
    static ImageNode Bar(string name, float width, float height)
    {
        var track = new ImageNode(name, width, height) { color = Palette.Border, cornerRadius = height / 2, raycastTarget = false };
        track.Add(new ImageNode("Fill", width, height) { color = Palette.Gold, cornerRadius = height / 2, raycastTarget = false, fillAmount = 0 }.At(0, 0));
        return track;
    }

    /// <summary>The filled part of a bar, 0 to 1.</summary>
    public static float BarRate(ImageNode bar) => bar.Get<ImageNode>("Fill").fillAmount;

    static void SetBar(ImageNode bar, float rate) => bar.Get<ImageNode>("Fill").fillAmount = Math.Clamp(rate, 0f, 1f);

    /// <summary>One hero's experience board: "Avatar", "Exp", "Lv", "Slider", "PropertyBt".</summary>
    public static Node BuildHeroBoard()
    {
        var p = Layout.Panel("HeroExp", HeroBoardWidth, 300);
        p.Add(Layout.Image("Avatar", 128, 128).At(24, 24));
        p.Add(Layout.Text("Lv", "", Palette.Heading, HeroBoardWidth - 192, 64).At(168, 24));
        p.Add(Layout.Text("Exp", "", Palette.Body, HeroBoardWidth - 192, 56).At(168, 92));
        p.Add(Bar("Slider", BarWidth + 16, 20).At(24, 176));
        p.Add(Layout.Button("PropertyBt", "+", HeroBoardWidth - 48, 72, primary: true).At(24, 212));
        return p;
    }

    protected internal override void Awake()
    {
        base.Awake();
        title = gameObject.Get<TextNode>("Title");
        goldBoard = Child<Node>("GoldBoard");
        moneyCountTx = Child<TextNode>("MoneyCount");
        teamTt = Child<TextNode>("TeamTt");
        levelTx = Child<TextNode>("LevelTx");
        expTx = Child<TextNode>("ExpTx");
        expSlider = Child<ImageNode>("ExpSlider");
        expParent = Child<Node>("ExpParent");
        selectEquipBt = Child<ButtonNode>("SelectEquipBt");
        selectWeaponBt = Child<ButtonNode>("SelectWeaponBt");
        selectGemBt = Child<ButtonNode>("SelectGemBt");
        equipTt = selectEquipBt.Get<TextNode>("Text");
        weaponTt = selectWeaponBt.Get<TextNode>("Text");
        gemTt = selectGemBt.Get<TextNode>("Text");
        GoOnTx = Child<ButtonNode>("GoOn").Get<TextNode>("Text");
        selectEquipBt.onClick.AddListener(OpenSelectEquip);
        selectWeaponBt.onClick.AddListener(OpenSelectWeapon);
        selectGemBt.onClick.AddListener(OpenSelectGem);
        Child<ButtonNode>("GoOn").onClick.AddListener(GoOn);
        // Leaving goes through the go-on button and its warning, never past it.
        var close = Child<ButtonNode>("Close");
        close.onClick.RemoveAllListeners();
        close.onClick.AddListener(GoOn);
    }

    /// <summary>Opens on the node just won: the gold is paid now, experience after the fade.</summary>
    public void Init(SignType kind, PrizeType prize)
    {
        nodeKind = kind;
        this.prize = prize;
        expGiven = false;
        money = VictoryRules.PayGold(battle, kind, prize).gold;
        stage.tweens.Kill(gameObject);
        gameObject.alpha = 0f;
        DrawText();
        UpdateExtraPrize();
        expTx.text = "";
        levelTx.text = "Lv" + (run.level + 1);
        SetBar(expSlider, run.exp / battle.GetExpOfUpgradeWithLevel(run.level));
        stage.tweens.Fade(gameObject, 1f, FadeTime).SetDelay(FadeDelay).OnComplete(() =>
        {
            if (!isOpen) return;
            DisplayTeamExpBoards();
            DisplayHeroExpBoards();
        });
    }

    public void DrawText()
    {
        title.text = T(0);
        equipTt.text = T(1);
        weaponTt.text = T(2);
        gemTt.text = T(3);
        GoOnTx.text = T(4);
        teamTt.text = T(5);
        moneyCountTx.text = money.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    string T(int i) => ui.languages.Text("victory", i);

    public int GetMoney() => VictoryRules.GetMoney(nodeKind, prize, run.stage, VictoryRules.CoinBonus(battle));

    public int GetExp() => VictoryRules.GetExp(nodeKind, VictoryRules.ExpBonus(battle));

    public void UpdateExtraPrize()
    {
        extraPrize = VictoryRules.GetExtraPrize(nodeKind, prize, run.stage);
        selectEquipBt.SetActive(extraPrize.equipment);
        selectWeaponBt.SetActive(extraPrize.weapon);
        selectGemBt.SetActive(extraPrize.gem);
        goldBoard.SetActive(extraPrize.goldPanel);
        // The prizes on offer stand side by side from the left; a taken one leaves its place empty.
        Child<StackNode>("Prizes").Arrange();
    }

    public void DisplayTeamExpBoards()
    {
        if (!expGiven) exp = GetExp();
        expTx.text = "+" + exp;
        float oldRate = run.exp / battle.GetExpOfUpgradeWithLevel(run.level);
        SetBar(expSlider, oldRate);
        int n = battle.AddTeamExp(exp);
        levelTx.text = "Lv" + (run.level + 1);
        AnimateBar(expSlider, TeamBarId, oldRate, run.exp / battle.GetExpOfUpgradeWithLevel(run.level) + n);
    }

    public void DisplayHeroExpBoards()
    {
        if (!expGiven) exp = GetExp();
        expGiven = true;
        int index = 0;
        foreach (var hero in run.heroDatas.ToList())
        {
            var board = ui.TakeNode("heroExp", expParent, BuildHeroBoard);
            board.SetActive(true);
            objDic[hero.guid] = board;
            board.Get<ImageNode>("Avatar").sprite = IconPath.avatar + hero.id;
            board.Get<TextNode>("Exp").text = "+" + exp;
            var bar = board.Get<ImageNode>("Slider");
            float oldRate = hero.exp / battle.GetExpOfUpgrade(hero.guid);
            SetBar(bar, oldRate);
            int n = battle.AddExp(exp, hero.guid);
            board.Get<TextNode>("Lv").text = "Lv" + (hero.level + 1);
            AnimateBar(bar, (HeroBarId + index).ToString(System.Globalization.CultureInfo.InvariantCulture), oldRate, hero.exp / battle.GetExpOfUpgrade(hero.guid) + n);
            var bt = board.Get<ButtonNode>("PropertyBt");
            bt.onClick.RemoveAllListeners();
            long guid = hero.guid;
            bt.onClick.AddListener(() => SelectProperty(guid));
            bt.SetActive(hero.propPoint > 0);
            index++;
        }
        if (expParent is StackNode stack) stack.Arrange();
    }

    /// <summary>One second per full bar; the bar shows the part past the last full one.</summary>
    void AnimateBar(ImageNode bar, string id, float from, float to)
    {
        stage.tweens.Kill(id);
        stage.tweens.Value(from * BarWidth, to * BarWidth, MathF.Max(0f, to), len => SetBar(bar, len % BarWidth / BarWidth), this).SetId(id);
    }

    void TakePrize(ButtonNode bt, Action open)
    {
        if (!bt.activeSelf) return;
        bt.SetActive(false);
        open();
    }

    public void OpenSelectEquip() => TakePrize(selectEquipBt, () => ui.CreateSelectEquip(extraPrize.equipQua, -1, null));

    public void OpenSelectWeapon() => TakePrize(selectWeaponBt, () => ui.CreateSelectWeapon(extraPrize.weaponQua, -1, null));

    public void OpenSelectGem() => TakePrize(selectGemBt, () => ui.CreateSelectGem(extraPrize.gemQua, null));

    /// <summary>Opens the property choice for a hero with points; the board's button goes when the last point is spent.</summary>
    public void SelectProperty(long guid)
    {
        if (!battle.heroDatas.TryGetValue(guid, out var hero) || hero.propPoint <= 0) return;
        ui.CreateSelectProperty(guid, () =>
        {
            if (hero.propPoint <= 0 && objDic.TryGetValue(guid, out var board))
                board.Get<ButtonNode>("PropertyBt").SetActive(false);
        });
    }

    /// <summary>With a prize untaken, asks first (warning 5); unspent property points stay on the heroes.</summary>
    public void GoOn()
    {
        if (selectEquipBt.activeSelf || selectWeaponBt.activeSelf || selectGemBt.activeSelf)
            ui.CreateWarning(5, GoNext);
        else
            GoNext();
    }

    public void GoNext()
    {
        if (!isOpen) return;
        // Leaving before the fade has ended still pays the experience, without the boards.
        if (!expGiven)
        {
            exp = GetExp();
            expGiven = true;
            VictoryRules.GiveExp(battle, exp);
        }
        Close();
        bool boss = VictoryRules.Leave(battle, nodeKind);
        var map = ui.GetGameMap();
        map.ChooseNextPos();
        if (boss) map.ScrollMoveToButtom();
    }

    public override void OnBack() => GoOn();

    protected internal override void OnReturn()
    {
        foreach (var board in objDic.Values)
            ui.ReturnNode("heroExp", board);
        objDic.Clear();
    }
}
