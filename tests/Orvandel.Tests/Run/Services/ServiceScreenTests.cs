/*
 * Drives the service windows on a headless stage and checks what the player would see beside what
 * happens to the run. ScreenGame boots the app, starts the sample run and replaces the offers of
 * the run screens with FakeRunUi, so pickers opened by a service are answered by the test. Windows
 * are opened through UIManager with a close action, and counting its calls shows that a service
 * ended exactly once. Several tests open a window twice, because tabs, offers and advert state
 * have to outlast or restart with a visit.
 */
using Orvandel.Testing;
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Engine.Platform;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens;
using Orvandel.Screens.Events;
using Orvandel.Screens.Loot;
using Orvandel.Screens.Map;
using Orvandel.Screens.Services;
using Orvandel.Screens.Shell;
using Orvandel.State;
using Orvandel.Tests.Core;
using Orvandel.Tests.Run;
using Orvandel.Tests.UI;
using Orvandel.Tools.Screenshots;

namespace Orvandel.Tests.Run.Services;

/// <summary>The shipped documents on a headless stage, booted, with the sample run of the screenshots.</summary>
sealed class ScreenGame
{
    public readonly Stage stage;
    public readonly GameApp scene;
    public readonly FakeRunUi offers = new();

    public ScreenGame(int gold)
    {
        // A fixed generator, so that stock, events and offers come out the same in each test run.
        var host = new TestHost(new TestHostOptions { random = new XorShiftRandom(7) });
        stage = host.stage;
        scene = host.app;
        ServiceScreenshots.StartSampleRun(scene);
        // Only possible once the sample run has started, since run reads the battle's map data; it
        // replaces the gold that run began with.
        run.gold = gold;
        // Swaps only the offers behind the run screens. Windows opened through ui itself are the
        // real ones.
        ui.runScreens.offers = offers;
    }

    public UIManager ui => scene.uIManager;
    public MapData run => scene.battle.mapData;

    /// <summary>
    /// IsType wants the exact class, so a derived window on top fails the test too.
    /// </summary>
    public T Top<T>() where T : Window => Assert.IsType<T>(ui.TopWindow);

    public static void Click(Node root, string name) => root.Get<ButtonNode>(name).Click();

    public void Confirm() => Top<GameWarning>().Determine();

    /// <summary>
    /// Gives an empty text when no board or no Content node is there, so a missing reminder shows
    /// as a failed comparison and not as a null error.
    /// </summary>
    public string Remind() => ui.FindOnLayer<RemindBoard>(ui.remindParent)?.gameObject.FindDeep("Content") is TextNode t ? t.text : "";
}

/// <summary>
/// Test classes of one collection do not run in parallel with each other.
/// </summary>
[Collection(WholeGameCollection.Name)]
public class ServiceScreenTests
{
    [Fact]
    public void Store_tab_is_kept_between_visits_and_refresh_price_starts_over()
    {
        var g = new ScreenGame(gold: 30);
        int closed = 0;
        var store = g.ui.CreateStore(() => closed++);
        Assert.Equal(8, store.objDic.Count);
        ScreenGame.Click(store.gameObject, "Tab2");
        Assert.Equal(2, store.optionType);
        ScreenGame.Click(store.gameObject, "Refresh");
        ScreenGame.Click(store.gameObject, "Refresh");
        // Two refreshes cost 3 + 4 = 7 of the 30 gold, and the label shows the third price.
        Assert.Equal(23, g.run.gold);
        Assert.Equal("5", store.refreshCost.text);
        ScreenGame.Click(store.gameObject, "Leave");
        // Leaving asks first: the close action runs only after the warning is confirmed.
        g.Confirm();
        Assert.Equal(1, closed);
        Assert.False(store.isOpen);

        var again = g.ui.CreateStore(null);
        // The manager hands out the same window again. That is why the tab survives, while opening
        // resets the refresh price to 3.
        Assert.Same(store, again);
        Assert.Equal(2, again.optionType);
        Assert.Equal("3", again.refreshCost.text);
    }

    [Fact]
    public void Store_buying_the_last_good_of_a_tab_leaves_no_price()
    {
        var g = new ScreenGame(gold: 500);
        var store = g.ui.CreateStore(null);
        store.ReplaceList(StoreStock.Heroes);
        int bag = g.run.heroBag.Count;
        // The stock holds four heroes. After each purchase the window has to select one that is
        // left, or the next BuyItem would buy nothing.
        for (int i = 0; i < 4; i++) store.BuyItem();
        Assert.Equal(bag + 4, g.run.heroBag.Count);
        Assert.Equal(StoreStock.NoPrice, store.GetBuyCost());
        Assert.Equal("99999", store.buyCost.text);
        int gold = g.run.gold;
        // With the tab empty nothing is bought and no new reminder appears, so 14 from the fourth
        // purchase is still on the board.
        store.BuyItem();
        Assert.Equal(gold, g.run.gold);
        Assert.Equal(g.ui.languages.GetRemind(14), g.Remind());
    }

    /// <summary>
    /// In the second row 3 + 30 = 33 icons share the line. With n icons of width w and n - 1 gaps
    /// of one grid step, n × w + (n - 1) × grid = RowWidth, which gives w = (RowWidth + grid) / n -
    /// grid.
    /// </summary>
    [Theory]
    [InlineData(0, WidgetLayouts.IconSize * Store.OwnEquipScale)]
    // A bag this full would run past the window at the usual size: the icons shrink to keep one line inside.
    [InlineData(30, (Store.RowWidth + Palette.Grid) / 33 - Palette.Grid)]
    public void Store_owned_equipment_icons_sit_side_by_side_on_one_line_under_their_caption(int extra, float size)
    {
        var g = new ScreenGame(gold: 0);
        // The modulo starts over at the first row, so any number of extra pieces stays inside the
        // table.
        for (int i = 0; i < extra; i++) g.scene.battle.AddNewEquipment(i % g.scene.game.configManager.equipments.Count);
        var store = g.ui.CreateStore(null);
        // Hidden children are left out, so only icons that are drawn count towards the row.
        var icons = store.ownEqCt.Children.Where(c => c.activeSelf).Select(c => c.WorldRect).ToList();
        Assert.Equal(3 + extra, icons.Count);
        var caption = store.gameObject.Get<TextNode>("OwnEqTx").WorldRect;
        var window = store.gameObject.WorldRect;
        Assert.Equal(caption.x, icons[0].x, 0.01f);
        Assert.Equal(size, icons[0].width, 0.01f);
        // Each icon starts one grid step after the right edge of the one before; the tolerance
        // allows for float rounding.
        for (int i = 1; i < icons.Count; i++) Assert.Equal(icons[i - 1].xMax + Palette.Grid, icons[i].x, 0.01f);
        Assert.True(icons[^1].xMax <= window.xMax - Layout.Padding + 0.01f);
        // The fetter caption follows the drawn row, not the icons' unscaled boxes.
        var fetters = store.gameObject.Get<TextNode>("OwnFetterTx").WorldRect;
        Assert.Equal(icons[0].yMax + 2 * Palette.Grid, fetters.y, 0.01f);
    }

    [Fact]
    public void Store_advert_pays_once_per_run()
    {
        var g = new ScreenGame(gold: 0);
        g.scene.game.profile.playerData.vip = true;
        var store = g.ui.CreateStore(null);
        Assert.True(store.adBt.activeSelf);
        store.WatchAD();
        Assert.Equal(15, g.run.gold);
        // The flag is kept on the run and not in the window, so the button is still hidden when
        // the store is opened again below.
        Assert.True(g.run.storeAD);
        Assert.Equal(1, g.scene.game.profile.LoadQuest().numberOfAds);
        Assert.Equal(1, g.scene.game.profile.playerData.numberOfAds);
        Assert.False(store.adBt.activeSelf);
        store.Close();
        g.ui.CreateStore(null);
        Assert.False(store.adBt.activeSelf);
    }

    [Fact]
    public void Event_dialogue_shows_options_and_closes_through_them()
    {
        var g = new ScreenGame(gold: 10);
        int closed = 0;
        var d = g.ui.CreateDialogue(() => closed++);
        var options = g.scene.game.configManager.gameEvents[d.eventId].options;
        Assert.Equal(options.Count, d.options.childCount);
        // Texts are looked up by option id, not by the option's place in the event.
        Assert.Equal(g.ui.languages.GetLanguageText().eventOptions[options[0]], d.options.GetChild(0).Get<TextNode>("Text").text);
        Assert.Equal(g.run.heroDatas.Count, d.heroCt.childCount);
        var hp = d.heroCt.GetChild(0).Get<TextNode>("HP");
        Assert.Matches(@"^\d+ / \d+$", hp.text);
        Assert.Contains(d.eventId, new[] { d.eventId });
        // ChooseOption also takes an option id. 39 adds 10 gold and ends the event, which runs the
        // close action and records the event in the run.
        d.ChooseOption(39);
        Assert.Equal(1, closed);
        Assert.Equal(20, g.run.gold);
        Assert.Contains(d.eventId, g.run.eventRecord);
    }

    [Fact]
    public void Rest_station_stays_open_when_a_picker_is_left_and_closes_after_a_service()
    {
        var g = new ScreenGame(gold: 0);
        // Has to be set before the service opens its picker; otherwise the fake would choose at
        // once and the waiting state could not be seen.
        g.offers.autoChoose = false;
        int closed = 0;
        var rest = g.ui.CreateRestStation(() => closed++);
        // Opens the weapon picker. The station stays open while it is unanswered, so a player who
        // leaves the picker can still use another service.
        rest.ChooseOption(2);
        Assert.True(rest.isOpen);
        var weapon = (WeaponData)g.offers.lastList[0];
        int level = weapon.level;
        // Runs the waiting choice: the weapon gains its level, the station closes and its close
        // action is called.
        g.offers.Finish();
        Assert.Equal(level + 1, weapon.level);
        Assert.Equal(1, closed);
        Assert.False(rest.isOpen);
        // Each service says what it did.
        Assert.Equal(OtherTexts.Get(g.ui.languages, OtherTexts.Strengthened, g.ui.languages.GetLanguageText().weapon.Entry(weapon.id)), g.Remind());

        g.ui.CreateRestStation(() => closed++);
        // Healing needs no picker, so this one click does the service and closes the station.
        ScreenGame.Click(g.Top<RestStation>().gameObject, "ResumeHP");
        Assert.All(g.run.heroDatas, h => Assert.Equal(1f, h.hpRate));
        Assert.Equal(2, closed);
        Assert.Equal(OtherTexts.Get(g.ui.languages, OtherTexts.Healed), g.Remind());
    }

    [Fact]
    public void Blacksmith_strengthens_with_its_reminders_and_the_hub_stays_underneath()
    {
        var g = new ScreenGame(gold: 3);
        var hub = g.ui.CreatePrivacyAgreement(null);
        ScreenGame.Click(hub.gameObject, "Weapon");
        var smith = g.Top<Blacksmith>();
        // Nothing has been chosen yet, which gives reminder 8.
        smith.Determine();
        Assert.Equal(g.ui.languages.GetRemind(8), g.Remind());
        // Opens a picker that the fake answers at once with the first item, so currEquipData is
        // filled on the next line.
        ScreenGame.Click(smith.gameObject, "EquipTs");
        var item = smith.currEquipData!;
        Assert.True(smith.cost.activeSelf);
        // The window was opened for weapons, so the quality is read from the weapon table. Setting
        // the gold to exactly this cost makes the first try succeed with 0 left and the second
        // fail with reminder 4.
        int cost = smith.GetCost(item.level, g.scene.game.configManager.weapons[item.id].quality);
        g.run.gold = cost;
        int level = item.level;
        smith.Determine();
        Assert.Equal(g.ui.languages.GetRemind(7), g.Remind());
        Assert.Equal(level + 1, item.level);
        Assert.Equal(0, g.run.gold);
        smith.Determine();
        Assert.Equal(g.ui.languages.GetRemind(4), g.Remind());
        // There is no gold at this point either, so reminder 1 shows that the level limit is
        // reported ahead of the price.
        item.level = 9;
        smith.Determine();
        Assert.Equal(g.ui.languages.GetRemind(1), g.Remind());
        smith.Close();
        Assert.Same(hub, g.ui.TopWindow);
    }

    [Fact]
    public void Tavern_offer_is_shown_again_until_taken_or_left()
    {
        var g = new ScreenGame(gold: 0);
        var tavern = g.ui.CreateRecruit(-1, null);
        var shown = tavern.items.ToList();
        Assert.Equal(3, shown.Count);
        // Closing the window is not leaving the offer: the heroes are kept, and opening with
        // quality 2 shows them again instead of drawing new ones.
        tavern.Close();
        g.ui.CreateRecruit(2, null);
        Assert.Equal(shown, tavern.items);
        tavern.OnSelectItem(2);
        var hero = tavern.heroList[2];
        ScreenGame.Click(tavern.gameObject, "Take");
        Assert.Contains(hero, g.run.heroBag);
        Assert.False(tavern.isOpen);
        Assert.Empty(tavern.items);
    }

    [Fact]
    public void Gem_merge_window_returns_sources_on_close()
    {
        var g = new ScreenGame(gold: 0);
        int gems = g.run.gemDatas.Count;
        Assert.True(gems >= 2);
        var w = g.ui.CreateStrengthen(null);
        w.SetGem(0);
        // The fake picks index 0 for the first slot; from here on it picks index 1.
        g.offers.pickIndex = _ => 1;
        w.SetGem(1);
        Assert.Equal(gems - 2, g.run.gemDatas.Count);
        Assert.NotNull(w.gemData3);
        Assert.Equal(w.merge.fetterIds.Count, w.fetterCt.childCount);
        // No fetter has been picked, so the button brings up a reminder and the sources stay in
        // their slots.
        ScreenGame.Click(w.gameObject, "Determine");
        Assert.Equal(LiteralTexts.English(GemMerge.PickFetters), g.Remind());
        w.Close();
        // Closing puts both sources back, so leaving an unfinished merge costs the player nothing.
        Assert.Equal(gems, g.run.gemDatas.Count);
    }

    [Fact]
    public void Every_service_node_of_the_map_opens_its_screen_and_advances_when_it_closes()
    {
        var g = new ScreenGame(gold: 0);
        Assert.IsType<GameMap>(g.ui.TopWindow);
        // Each case pairs the call that opens a service with the window type it must bring to the
        // top.
        var cases = new (Action<Action> open, Type screen)[]
        {
            (c => g.ui.CreateDialogue(c), typeof(Dialogue)), (c => g.ui.CreateStore(c), typeof(Store)),
            (c => g.ui.CreateRestStation(c), typeof(RestStation)), (c => g.ui.CreatePrivacyAgreement(c), typeof(PrivacyAgreement)),
            (c => g.ui.CreateRecruit(-1, c), typeof(Recruit)),
        };
        foreach (var (open, screen) in cases)
        {
            int advanced = 0;
            open(() => advanced++);
            var w = g.ui.TopWindow!;
            Assert.IsType(screen, w);
            // An event ends through one of its options, so the dialogue gets 39 instead of Close.
            // Each way must run the close action once and leave the map on top again.
            if (w is Dialogue d) d.ChooseOption(39); else if (w is Store st) st.Close(); else w.Close();
            Assert.Equal(1, advanced);
            Assert.IsType<GameMap>(g.ui.TopWindow);
        }
    }

    [Fact]
    public void Empty_lists_say_so()
    {
        var g = new ScreenGame(gold: 30);
        var l = g.ui.languages;

        var chooser = g.ui.CreateTempHeros([], null);
        var empty = (TextNode)chooser.gameObject.FindDeep("EmptyTx")!;
        // activeInHierarchy also requires the parents to be shown, so the line is really visible;
        // for the hidden case below activeSelf is enough.
        Assert.True(empty.activeInHierarchy);
        Assert.Equal(OtherTexts.Get(l, OtherTexts.NoHero), empty.text);
        chooser.Close();
        // A list with heroes shows no such line.
        chooser = g.ui.CreateTempHeros(g.run.heroDatas, null);
        Assert.False(chooser.gameObject.FindDeep("EmptyTx")!.activeSelf);
        chooser.Close();

        var board = g.ui.CreateRankBoard();
        board.Show(new RankData());
        // Lets one frame pass after Show before the board is read.
        g.stage.Advance(Orvandel.Engine.Timing.Scheduler.FrameTime);
        var noScores = (TextNode)board.gameObject.FindDeep("EmptyTx")!;
        Assert.True(noScores.activeInHierarchy);
        Assert.Equal(OtherTexts.Get(l, OtherTexts.NoScores), noScores.text);
        board.Close();

        // With no fetter owned, the store's caption says so; with some, it does not.
        var store = g.ui.CreateStore(null);
        Assert.DoesNotContain(OtherTexts.Get(l, OtherTexts.NoFetters), store.ownFetterTx.text);
        store.Close();
        // Gems in the bag and heroes in the team are both cleared so that no owned fetter is left,
        // and the store is opened again so that its caption is written from the emptied run.
        g.run.gemDatas.Clear();
        g.run.heroDatas.Clear();
        store = g.ui.CreateStore(null);
        Assert.Contains(OtherTexts.Get(l, OtherTexts.NoFetters), store.ownFetterTx.text);
    }
}
