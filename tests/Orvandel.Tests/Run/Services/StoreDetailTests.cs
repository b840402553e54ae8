/*
 * Opens the detail window from a store's weapon, hero and gem stock in turn and checks that each
 * shows the first item of its list. ReplaceList picks the stock and has to come before OpenDetail;
 * the weapon and hero windows are closed again so that the store is back on top for the next
 * round.
 */
using Orvandel.Screens.Shell;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens;
using Orvandel.Screens.Details;
using Orvandel.Screens.Loot;

namespace Orvandel.Tests.Run.Services;

[Collection(WholeGameCollection.Name)]
public class StoreDetailTests
{
    [Fact]
    public void Store_details_open_the_real_windows_and_closing_selects_the_good_shown_last()
    {
        var g = new ScreenGame(gold: 30);
        g.ui.runScreens.offers = new LootOfferScreens(g.ui);
        var lang = g.ui.languages.GetLanguageText();
        var store = g.ui.CreateStore(null);
        store.ReplaceList(StoreStock.Weapons);
        store.OpenDetail();
        var wd = g.Top<WeaponDetail>();
        var first = store.stock.weaponList[0];
        Assert.Same(first, wd.weaponData);
        Assert.Contains(lang.weapon[first.id], wd.gameObject.Get<TextNode>("Title").text);
        // An offered weapon's holes do nothing.
        wd.OnSelectItem(0);
        Assert.Same(wd, g.ui.TopWindow);
        // Paging on to index 1 gives the check after Close its meaning: the store must follow the
        // weapon shown last, not index 0 where the window opened.
        wd.ReplaceEquipData(1);
        wd.Close();
        Assert.Equal(1, store.currIdx);

        store.ReplaceList(StoreStock.Heroes);
        store.OpenDetail();
        var hd = g.Top<HeroDetail>();
        Assert.Contains(lang.hero[store.stock.heroList[0].id], hd.nameTx.text);
        hd.Close();
        Assert.Same(store, g.ui.TopWindow);

        store.ReplaceList(StoreStock.Gems);
        store.OpenDetail();
        Assert.Contains(lang.gem[store.stock.gemList[0].id], g.Top<GemDetail>().gameObject.Get<TextNode>("Title").text);
    }
}
