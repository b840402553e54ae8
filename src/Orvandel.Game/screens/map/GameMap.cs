using System.Numerics;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Engine.Timing;
using Orvandel.Run;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Map;

/// <summary>
/// The map screen: the stage map rebuilt from the run seed, its legend and the run's gold. The player
/// picks one of the flashing nodes; the pick is recorded and saved, and the node's screen or battle opens.
/// </summary>
public sealed class GameMap : Window, IBuildable
{
    /// <summary>Map units to screen units.</summary>
    public const float MapScale = 0.55f;
    public const float MapMargin = 80f;
    public const float PointSize = 96f;
    public const float ScrollTime = 2f;
    public const string PointKind = "mapPoint", LineKind = "mapLine", SignDesKind = "signDes";
    /// <summary>The cell of every stage's start node.</summary>
    public const int StartX = 5, StartY = 0;

    public readonly Dictionary<MapSign, ButtonNode> pointDic = new();
    public readonly List<MapSign> signs = new();
    private readonly List<Node> lines = new();
    private readonly List<Node> legend = new();

    public ScrollViewNode scroll = null!;
    public TextNode goldTx = null!, prizeTt = null!;
    private Node pointParent = null!, lineParent = null!, signDes = null!, prizeDes = null!;

    /// <summary>The map of the stage on screen.</summary>
    public StageMap? map;

    private BattleManager battle => ui.game.battle;
    private MapData mapData => battle.mapData;

    public static Node Build()
    {
        var root = new ImageNode("GameMap", 1920, 1080) { color = Palette.Background };

        var side = root.Add(Layout.Panel("Side", 472, 1016).At(32, 32));
        // A row lines its children up at the top: the coin sits centred in a holder as tall as the amount.
        var coinHolder = new Node("GoldIconHolder", 48, 64);
        coinHolder.Add(new ImageNode("GoldIcon", 48, 48) { color = Palette.Gold, cornerRadius = 24, raycastTarget = false }.Centered());
        var gold = side.Add(Layout.Row("GoldRow", 2 * Palette.Grid, coinHolder, Layout.Text("GoldTx", "0", Palette.Heading, 200, 64)));
        gold.At(32, 24);
        ((TextNode)gold.Find("GoldTx")!).alignment = TextAlign.MiddleLeft;
        ((TextNode)gold.Find("GoldTx")!).color = Palette.Gold;
        side.Add(Layout.Button("TeamBt", "", 176, 64).At(264, 24));

        side.Add(new ImageNode("Rule", 408, Palette.BorderWidth) { color = Palette.Border, raycastTarget = false }.At(32, 108));
        side.Add(Layout.Column("SignDes", Palette.Grid).At(32, 128));
        var prizeTitle = side.Add(Layout.Text("PrizeTt", "", Palette.Body, 408, 56).At(32, 600));
        prizeTitle.alignment = TextAlign.MiddleLeft;
        prizeTitle.color = Palette.Gold;
        side.Add(Layout.Column("PrizeDes", Palette.Grid).At(32, 664));

        // The stage at the foot of the legend: the map's nodes may take any column of the view, so nothing
        // of the window sits over the map.
        side.Add(new ImageNode("StageRule", 408, Palette.BorderWidth) { color = Palette.Border, raycastTarget = false }.At(32, 896));
        var badge = side.Add(new Node("StageBadge", 408, 96).At(32, 904));
        var stageTx = badge.Add(Layout.Text("StageTx", "", Palette.Heading, 408, 56).At(0, 0));
        stageTx.alignment = TextAlign.MiddleLeft;
        stageTx.color = Palette.Gold;
        var hint = badge.Add(Layout.Text("EscTx", "", Palette.Small, 408, 36).At(0, 56));
        hint.alignment = TextAlign.MiddleLeft;
        hint.color = Palette.Muted;

        var view = root.Add(new ScrollViewNode("Scroll", 1336, 1080) { vertical = true }.At(552, 0));
        view.content.Add(new Node("LineParent"));
        view.content.Add(new Node("PointParent"));

        return root;
    }

    protected internal override void Awake()
    {
        base.Awake();
        scroll = Child<ScrollViewNode>("Scroll");
        goldTx = Child<TextNode>("GoldTx");
        prizeTt = Child<TextNode>("PrizeTt");
        pointParent = Child<Node>("PointParent");
        lineParent = Child<Node>("LineParent");
        signDes = Child<Node>("SignDes");
        prizeDes = Child<Node>("PrizeDes");
        Child<ButtonNode>("TeamBt").onClick.AddListener(OpenTeam);
    }

    /// <summary>The map stays until a battle or the end of the run takes it down; back pauses, with a way to the menu.</summary>
    public override void OnBack() => ui.CreatePauseMenu(mapData.stage, null, LeaveToMenu);

    /// <summary>The run stays saved at the node chosen last: the menu offers to continue it.</summary>
    public void LeaveToMenu()
    {
        battle.Exit();
        ui.ClearPopUpwindow();
        RunFlow.OpenMainMenu(ui);
    }

    /// <summary>Builds the stage's map from the seed, draws it with its legend, plays the map music.</summary>
    public void Init()
    {
        ClearDrawing();
        int stage = mapData.stage;
        map = MapGenerator.Build(mapData.seed, stage, MapGenerator.BossBattleIds(ui.configManager.battles, stage));
        float width = map.mapWidth * MapSign.length * MapScale + 2 * MapMargin;
        float height = map.mapHeight * MapSign.length * MapScale + 2 * MapMargin;
        scroll.content.size = new Vector2(width, height);
        pointParent.size = lineParent.size = scroll.content.size;
        pointParent.AtTopLeft(0, 0);
        lineParent.AtTopLeft(0, 0);

        DrawText();
        DisplayMapSignDesList();
        DrawPath(map.start);
        // The nodes keep to the middle columns: centre what is drawn in the view.
        if (pointDic.Count > 0)
        {
            float minX = pointDic.Values.Min(p => p.localPosition.X), maxX = pointDic.Values.Max(p => p.localPosition.X);
            float shift = scroll.size.X / 2 - (minX + maxX) / 2;
            pointParent.AtTopLeft(shift, 0);
            lineParent.AtTopLeft(shift, 0);
            scroll.content.size = new Vector2(scroll.size.X, height);
        }
        // The pooled screen keeps where the player had scrolled to; a new stage scrolls by itself.
        scroll.ScrollTo(scroll.scrollOffset);
        ui.soundManager?.PlayBGM(SoundPath.BGM3, 1f);
        ui.closePopup -= Close;
        ui.closePopup += Close;
    }

    public void DrawText()
    {
        prizeTt.text = Texts.Entry(ui.languages.GetLanguageText().gameMap, 0);
        goldTx.text = mapData.gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Child<TextNode>("StageTx").text = OtherTexts.Get(ui.languages, OtherTexts.Stage, (mapData.stage + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Child<TextNode>("EscTx").text = OtherTexts.Get(ui.languages, OtherTexts.EscHint);
        Child<ButtonNode>("TeamBt").Get<TextNode>("Text").text = Texts.Entry(ui.languages.GetLanguageText().team, 0);
    }

    public void DisplayMapSignDesList()
    {
        foreach (SignType t in Enum.GetValues<SignType>())
            if (t != SignType.empty) CreateSignDes((int)t);
        for (int i = 0; i <= (int)PrizeType.gold; i++) CreatePrizeDes(i);
        ((StackNode)signDes).Arrange();
        ((StackNode)prizeDes).Arrange();
    }

    public Node CreateSignDes(int id) =>
        LegendEntry(signDes, Texts.Entry(ui.languages.GetLanguageText().signType, id), IconPath.mapSign + id);

    public Node CreatePrizeDes(int id) =>
        LegendEntry(prizeDes, Texts.Entry(ui.languages.GetLanguageText().prizeType, id), IconPath.prizeType + id);

    private Node LegendEntry(Node parent, string text, string icon)
    {
        var entry = ui.TakeNode(SignDesKind, parent, () => Layout.Row("SignDes", 2 * Palette.Grid,
            Layout.Image("Icon", 48, 48), Layout.Text("Text", "", Palette.Body, 320, 48)));
        entry.localPosition = Vector2.Zero;
        entry.Get<ImageNode>("Icon").sprite = icon;
        var t = entry.Get<TextNode>("Text");
        t.text = text;
        t.alignment = TextAlign.MiddleLeft;
        legend.Add(entry);
        return entry;
    }

    // ---- drawing ----

    /// <summary>Breadth first from <paramref name="end"/> over the links: one point per reachable node, one line per link.</summary>
    public void DrawPath(MapSign end)
    {
        var work = new List<MapSign> { end };
        var queued = new HashSet<MapSign> { end };
        var drawn = new HashSet<MapSign>();
        while (work.Count > 0)
        {
            var n = work[0];
            CreatePoint(n);
            drawn.Add(n);
            work.RemoveAt(0);
            queued.Remove(n);
            foreach (var s in n.sources)
            {
                CreateLine(n, s);
                if (!queued.Contains(s) && !drawn.Contains(s))
                {
                    work.Add(s);
                    queued.Add(s);
                }
            }
        }
    }

    /// <summary>Where a node stands in the scroll content (y grows downward on screen, toward the start).</summary>
    public Vector2 ScreenPos(MapSign sign) => new(
        MapMargin + sign.position.x * MapScale,
        MapMargin + (map!.mapHeight * MapSign.length - sign.position.y) * MapScale);

    public ButtonNode CreatePoint(MapSign sign)
    {
        var point = (ButtonNode)ui.TakeNode(PointKind, pointParent, BuildPoint);
        pointDic[sign] = point;
        point.anchor = Vector2.Zero;
        point.pivot = new Vector2(0.5f, 0.5f);
        point.localPosition = ScreenPos(sign);

        string icon = IconPath.mapSign + (int)sign.stageType;
        if (sign.stageType == SignType.boss)
        {
            var enemys = ui.configManager.battles[sign.battleID].enemys;
            foreach (var id in enemys)
                if (ui.configManager.enemys[id].type == 2) { icon = IconPath.enemyAvatar + id; break; }
        }
        var image = point.Get<ImageNode>("Image");
        image.sprite = icon;
        image.material = ImageMaterial.Normal;
        image.color = Color32.White;
        point.borderColor = Palette.Border;
        var prize = point.Get<Node>("Prize");
        prize.SetActive(sign.stageType == SignType.enemy);
        if (sign.stageType == SignType.enemy)
            ((ImageNode)prize.GetChild(0)).sprite = IconPath.prizeType + (int)sign.prizeType;
        point.onClick.RemoveAllListeners();
        point.onClick.AddListener(() => OnChooseSign(sign));
        point.hoverable = false;
        point.onHover.RemoveAllListeners();
        // Made with the map and again only when the language changes, so moving the pointer over the map allocates nothing.
        string tip = PointTip(sign);
        int tipLanguage = ui.languages.languageId;
        Tooltips.Attach(ui, point, () =>
        {
            if (tipLanguage != ui.languages.languageId) (tip, tipLanguage) = (PointTip(sign), ui.languages.languageId);
            return tip;
        });
        return point;
    }

    /// <summary>What a node is: its kind, and for an ordinary battle its prize.</summary>
    public string PointTip(MapSign sign)
    {
        var lang = ui.languages.GetLanguageText();
        var s = lang.signType.Entry((int)sign.stageType);
        if (sign.stageType == SignType.enemy) s += " · " + lang.prizeType.Entry((int)sign.prizeType);
        return s;
    }

    private static Node BuildPoint()
    {
        var p = new ButtonNode("Point", PointSize, PointSize)
        {
            color = Palette.Panel, cornerRadius = PointSize / 2, borderWidth = 3, borderColor = Palette.Border,
        };
        p.Add(Layout.Image("Image", 72, 72).Centered());
        var prize = p.Add(new ImageNode("Prize", 44, 44) { color = Palette.Background, cornerRadius = 22, borderWidth = 2, borderColor = Palette.Border, raycastTarget = false });
        prize.anchor = new Vector2(1, 1);
        prize.pivot = new Vector2(0.5f, 0.5f);
        prize.localPosition = new Vector2(-8, -8);
        prize.Add(Layout.Image("PrizeImage", 36, 36).Centered());
        return p;
    }

    /// <summary>A trail of dots from a to b (the host does not turn plain shapes, so the line is made of dots).</summary>
    public Node CreateLine(MapSign a, MapSign b)
    {
        var line = ui.TakeNode(LineKind, lineParent, () => new Node("Line"));
        var pa = ScreenPos(a);
        var pb = ScreenPos(b);
        var d = pb - pa;
        float length = d.Length();
        line.AtTopLeft(pa.X, pa.Y);
        line.size = new Vector2(LineDot, length);
        // The game turns the line by this angle; kept for hosts that turn nodes.
        int dots = Math.Max(1, (int)(length / LineStep));
        while (line.childCount < dots)
            line.Add(new ImageNode("Dot", LineDot, LineDot) { color = LineColor, cornerRadius = LineDot / 2, raycastTarget = false });
        for (int i = 0; i < line.childCount; i++)
        {
            var dot = line.GetChild(i);
            dot.SetActive(i < dots);
            float t = (i + 0.5f) / dots;
            dot.anchor = Vector2.Zero;
            dot.pivot = new Vector2(0.5f, 0.5f);
            dot.localPosition = d * t;
        }
        lines.Add(line);
        return line;
    }

    private const float LineDot = 10f, LineStep = 22f;
    private static readonly Color32 LineColor = Color32.Parse("#5A6680");

    // ---- moving ----

    /// <summary>Top first, then down to the start over 2 s; the map can be used meanwhile.</summary>
    public void ScrollMoveToButtom()
    {
        stage.tweens.Kill(scroll);
        scroll.verticalNormalizedPosition = 1f;
        stage.tweens.Value(1f, 0f, ScrollTime, v => scroll.verticalNormalizedPosition = v, scroll).SetEase(Ease.OutQuad);
    }

    /// <summary>Makes the next nodes selectable: the start of a new stage, or the links of the node chosen last.</summary>
    public void ChooseNextPos()
    {
        ClearSigns();
        if (map == null) return;
        MarkVisited();
        if (mapData.mapPos.Count == 0)
        {
            var start = map.At(StartX, StartY);
            if (start != null) AddSign(start);
            return;
        }
        DrawText();
        var last = mapData.mapPos[^1];
        var node = map.At(last.x, last.y);
        if (node == null) return;
        foreach (var s in node.sources) AddSign(s);
        ShowSigns();
    }

    /// <summary>
    /// Puts the selectable nodes in view at once when they are out of it: a reopened map stands at the
    /// node chosen last, never at the top. A running scroll (a new stage's) is left to finish.
    /// </summary>
    private void ShowSigns()
    {
        if (signs.Count == 0 || stage.tweens.IsTweening(scroll)) return;
        float top = float.MaxValue, bottom = float.MinValue;
        foreach (var s in signs)
        {
            float y = ScreenPos(s).Y;
            top = MathF.Min(top, y - PointSize);
            bottom = MathF.Max(bottom, y + PointSize);
        }
        float from = scroll.scrollOffset.Y;
        if (top >= from && bottom <= from + scroll.size.Y) return;
        scroll.ScrollTo(new Vector2(0, (top + bottom) / 2 - scroll.size.Y / 2));
    }

    /// <summary>The nodes already taken on this stage are drawn faded with a green ring, so the path shows.</summary>
    private void MarkVisited()
    {
        foreach (var p in pointDic.Values)
        {
            p.Get<ImageNode>("Image").color = Color32.White;
            p.borderColor = Palette.Border;
        }
        foreach (var pos in mapData.mapPos)
            if (map!.At(pos.x, pos.y) is { } n && pointDic.TryGetValue(n, out var p))
            {
                p.Get<ImageNode>("Image").color = VisitedTint;
                p.borderColor = Palette.Success;
            }
    }

    private static readonly Color32 VisitedTint = new(255, 255, 255, 120);

    private void AddSign(MapSign s)
    {
        if (signs.Contains(s)) return;
        signs.Add(s);
        if (pointDic.TryGetValue(s, out var p))
        {
            p.Get<ImageNode>("Image").material = ImageMaterial.Flash;
            p.borderColor = Palette.Gold;
            p.hoverable = true;
        }
    }

    private void ClearSigns()
    {
        foreach (var s in signs)
            if (pointDic.TryGetValue(s, out var p))
            {
                p.Get<ImageNode>("Image").material = ImageMaterial.Normal;
                p.borderColor = Palette.Border;
                p.hoverable = false;
            }
        signs.Clear();
    }

    /// <summary>A tap on a node: ignored unless it is selectable; a battle with a partial team and a living reserve asks first.</summary>
    public void OnChooseSign(MapSign sign)
    {
        if (!signs.Contains(sign)) return;
        if (IsBattle(sign.stageType) && mapData.heroDatas.Count < BattleManager.MaxTeamMember && mapData.heroBag.Any(h => h.hpRate > 0))
        {
            ui.CreateWarning(7, () => Proceed(sign));
            return;
        }
        Proceed(sign);
    }

    /// <summary>Records the pick, saves the run (the only save of a run), then enters the node.</summary>
    private void Proceed(MapSign sign)
    {
        // A confirmation can arrive after the map has moved on.
        if (!signs.Contains(sign)) return;
        NodeChoice.Record(battle, sign);
        ClearSigns();
        GoToTheMapSign(sign);
    }

    public static bool IsBattle(SignType t) => t is SignType.enemy or SignType.eliteEnemy or SignType.boss;

    /// <summary>Opens what the node stands for; screens get <see cref="ChooseNextPos"/> as their close action.</summary>
    public void GoToTheMapSign(MapSign sign)
    {
        switch (sign.stageType)
        {
            case SignType.tavern: ui.CreateRecruit(-1, ChooseNextPos); return;
            case SignType.randomEvent: ui.CreateDialogue(ChooseNextPos); return;
            case SignType.store: ui.CreateStore(ChooseNextPos); return;
            case SignType.rest: ui.CreateRestStation(ChooseNextPos); return;
            case SignType.blacksmith: ui.CreatePrivacyAgreement(ChooseNextPos); return;
        }
        Close();
        battle.StartBattle(new BattleSign((int)sign.stageType, sign.battleID));
    }

    /// <summary>A continued run re-enters the node chosen last, without asking, saving or counting.</summary>
    public void ReadSaveData()
    {
        if (map == null) return;
        if (mapData.mapPos.Count == 0) { ChooseNextPos(); return; }
        var last = mapData.mapPos[^1];
        var node = map.At(last.x, last.y);
        if (node == null) { ChooseNextPos(); return; }
        GoToTheMapSign(node);
    }

    public void OpenTeam() => ui.CreateTeam(null);

    /// <summary>Takes the map down: drawing back to the pools, the screen back to its pool, off the clear-all list.</summary>
    public override void Close()
    {
        ClearDrawing();
        stage.tweens.Kill(scroll);
        if (isOpen) ui.CloseWindow(this);
        ui.closePopup -= Close;
    }

    private void ClearDrawing()
    {
        ClearSigns();
        foreach (var p in pointDic.Values) ui.Pool(PointKind).Put(p);
        pointDic.Clear();
        foreach (var l in lines) ui.Pool(LineKind).Put(l);
        lines.Clear();
        foreach (var e in legend) ui.Pool(SignDesKind).Put(e);
        legend.Clear();
    }
}
