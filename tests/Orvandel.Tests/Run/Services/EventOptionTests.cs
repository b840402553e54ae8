/*
 * Holds the effects of event options 1 to 85 as a table and checks each row against a fresh run. A
 * row is an option number and one text that describes the whole outcome: the screens opened, gold,
 * health, modifiers, bags and item levels. The test chooses the option, writes the run's state in
 * the same format and compares the two texts, so an unexpected side effect in any of these columns
 * fails the row too. Outcomes decided by chance are checked separately and then replaced by a
 * fixed text before the comparison.
 */
using System.Globalization;
using Orvandel.State;

namespace Orvandel.Tests.Run.Services;

public class EventOptionTests
{
    // Start of every row: 20 gold, both heroes at full health with no modifiers, one weapon, one piece of
    // equipment and one gem in the bags, all at level 0. The hero picker takes the first living hero (A),
    // every offer closes at once. "end" is the dialogue closing. The bets (40 to 42) show minus their stake in
    // the gold column: the test checks the stake was won or lost.
    static object[] R(int option, string opened, int gold = 20, string hp = "1,1", string a = "", string b = "", string bags = "w1 e1 g1", string levels = "0,0") =>
        [option, $"{opened} | g{gold} | hp {hp} | A[{a}] B[{b}] | {bags} | L{levels}"];

    /// <summary>
    /// A row names just what differs from the start. R(1, "heros E(0,-1) end", hp: "0.8,1") becomes
    /// "heros E(0,-1) end | g20 | hp 0.8,1 | A[] B[] | w1 e1 g1 | L0,0": the hero picker, an offer,
    /// then the closing dialogue, with hero A down by 0.2. The order of the words is the order in
    /// which the screens were opened.
    /// </summary>
    public static IEnumerable<object[]> Catalogue() =>
    [
        R(1, "heros E(0,-1) end", hp: "0.8,1"),
        R(2, "E(0,-1) end", hp: "0.94,0.94"),
        R(3, "heros W(0,-1) end", a: "2:-9"),
        R(4, "W(0,-1) end", a: "2:-3", b: "2:-3"),
        R(5, "heros G(0) end", a: "0:-3"),
        R(6, "G(0) end", a: "0:-1", b: "0:-1"),
        R(7, "heros E(1,-1) end", a: "4:-4"),
        R(8, "E(1,-1) end", a: "4:-1", b: "4:-1"),
        R(9, "heros end", gold: 22, hp: "0.8,1"),
        R(10, "end", gold: 30, hp: "0.7,0.7"),
        R(11, "heros E(2,-1) end", a: "6:-5"),
        R(12, "E(2,-1) end", a: "6:-2", b: "6:-2"),
        R(13, "advert end", bags: "w2 e1 g1"),
        R(14, "heros E(3,-1) end", a: "0:-6"),
        R(15, "E(3,-1) end", a: "0:-2", b: "0:-2"),
        R(16, "heros W(1,-1) end", a: "4:-4"),
        R(17, "W(1,-1) end", a: "4:-1", b: "4:-1"),
        R(18, "heros W(2,-1) end", a: "6:-5"),
        R(19, "W(2,-1) end", a: "6:-2", b: "6:-2"),
        R(20, "heros G(1) end", a: "0:-4"),
        R(21, "G(1) end", a: "0:-1", b: "0:-1"),
        R(22, "heros G(2) end", a: "0:-5"),
        R(23, "G(2) end", a: "0:-2", b: "0:-2"),
        R(24, "G(3) end", hp: "0.8,0.8"),
        R(25, "G(3) end", gold: 17),
        R(26, "heros G(4) end", hp: "0.2,1"),
        R(27, "G(4) end", hp: "0.7,0.7"),
        R(28, "rest end"),
        R(29, "store end"),
        R(30, "recruit(0) end", gold: 17),
        R(31, "gems recruit(0) end", bags: "w1 e1 g0"),
        R(32, "recruit(1) end", gold: 15),
        R(33, "weapons recruit(1) end", bags: "w0 e1 g1"),
        R(34, "recruit(2) end", gold: 13),
        R(35, "equips recruit(2) end", bags: "w1 e0 g1"),
        R(36, "recruit(3) end", gold: 11),
        R(37, "recruit(3) end", a: "0:-2", b: "0:-2"),
        R(38, "end", gold: 40, a: "0:-2", b: "0:-2"),
        R(39, "end", gold: 30),
        R(40, "end", gold: -5),
        R(41, "end", gold: -10),
        R(42, "end", gold: -20),
        R(43, "end", gold: 50, hp: "0.7,0.7"),
        R(44, "end", gold: 35),
        R(45, "heros E(-1,4) end", a: "4:-2"),
        R(46, "heros E(-1,4) end", a: "0:-2"),
        R(47, "heros E(-1,0) end", a: "6:-2"),
        R(48, "heros E(-1,0) end", a: "4:-2"),
        R(49, "heros E(-1,3) end", hp: "0.8,1"),
        R(50, "heros E(-1,3) end", a: "4:-2"),
        R(51, "heros E(-1,2) end", hp: "0.8,1"),
        R(52, "heros E(-1,2) end", a: "6:-2"),
        R(53, "heros E(-1,1) end", hp: "0.8,1"),
        R(54, "heros E(-1,1) end", a: "6:-2"),
        R(55, "heros W(-1,0) end", hp: "0.8,1"),
        R(56, "heros W(-1,0) end", a: "6:-2"),
        R(57, "heros W(-1,6) end", hp: "0.8,1"),
        R(58, "heros W(-1,6) end", a: "0:-2"),
        R(59, "heros W(-1,5) end", hp: "0.8,1"),
        R(60, "heros W(-1,5) end", a: "0:-2"),
        R(61, "heros W(-1,1) end", hp: "0.8,1"),
        R(62, "heros W(-1,1) end", a: "0:-2"),
        R(63, "heros W(-1,3) end", hp: "0.8,1"),
        R(64, "heros W(-1,3) end", a: "4:-2"),
        R(65, "heros W(-1,2) end", hp: "0.8,1"),
        R(66, "heros W(-1,2) end", a: "4:-2"),
        R(67, "heros W(-1,7) end", hp: "0.8,1"),
        R(68, "W(-1,7) end", a: "10:30?", b: "10:30?"),
        R(69, "heros W(-1,4) end", hp: "0.8,1"),
        R(70, "W(-1,4) end", a: "10:30?", b: "10:30?"),
        R(71, "weapons end", hp: "0.5,0.5", levels: "9,0"),
        R(72, "weapons end", gold: 0, levels: "9,0"),
        R(73, "equips end", hp: "0.5,0.5", levels: "0,9"),
        R(74, "equips end", gold: 0, levels: "0,9"),
        R(75, "end", gold: 70, hp: "0.5,0.5"),
        R(76, "end", gold: 40),
        R(77, "weapons heros end", a: "0:4", bags: "w0 e1 g1"),
        R(78, "heros end", gold: 10, a: "0:10"),
        R(79, "gems heros end", a: "4:4", bags: "w1 e1 g0"),
        R(80, "heros end", gold: 10, a: "4:10"),
        R(81, "equips heros end", a: "6:4", bags: "w1 e0 g1"),
        R(82, "heros end", gold: 10, a: "6:10"),
        R(83, "heros end", gold: 16, a: "2:12"),
        R(84, "heros end", gold: 10, a: "2:30"),
        R(85, "end"),
    ];

    /// <summary>
    /// Writes modifiers as id:value in list order, such as "2:-9". The invariant culture keeps the
    /// text the same on machines with another decimal sign.
    /// </summary>
    static string Buffs(HeroData h) => string.Join(",", h.buffs.Select(b => $"{b.id}:{b.value.ToString(CultureInfo.InvariantCulture)}"));

    /// <summary>
    /// Rounding to four places removes float noise, so that a health of 1 less 0.06 reads "0.94".
    /// </summary>
    static string F(float v) => MathF.Round(v, 4).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The columns are compared as one string; a change to the format has to be made both in R and
    /// where the actual text is built.
    /// </summary>
    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Each_option_does_what_the_catalogue_says(int option, string expected)
    {
        var s = ServiceRun.Start();
        var (a, b) = (s.A, s.B);
        // The items are held before the option runs, because options such as 33 and 77 empty the
        // weapon bag and index 0 would then fail. An item given up still reports its level through
        // this reference.
        var weapon = s.run.weaponDatas[0];
        var equip = s.run.equipDatas[0];

        // True means the option was accepted; with 20 gold, every option in the table can be paid.
        Assert.True(s.rules.ChooseOption(option));

        string gold = s.run.gold.ToString(CultureInfo.InvariantCulture);
        string ba = Buffs(a), bb = Buffs(b);
        // Either result of a bet is valid, so the amount is checked here. Option 41 stakes 10, so
        // the gold must be 30 or 10, and the column is then set to -10 to match its row.
        if (option is >= 40 and <= 42)
        {
            // A bet: the cost is won or lost, never anything else.
            int cost = option == 40 ? 5 : option == 41 ? 10 : 20;
            Assert.Contains(s.run.gold, new[] { 20 + cost, 20 - cost });
            gold = (-cost).ToString(CultureInfo.InvariantCulture);
        }
        // Which hero is drawn is left to chance. Exactly one must hold "10:30" and the other
        // nothing; both columns then become "10:30?", the text in rows 68 and 70.
        if (option is 68 or 70)
        {
            // One living hero, drawn, gains starting hate.
            Assert.Equal(1, new[] { ba, bb }.Count(x => x == "10:30"));
            Assert.Equal(1, new[] { ba, bb }.Count(x => x == ""));
            ba = bb = "10:30?";
        }
        // Builds the columns in the same order and with the same separators as R.
        var actual = $"{string.Join(" ", s.ui.log)} | g{gold} | hp {F(a.hpRate)},{F(b.hpRate)} | A[{ba}] B[{bb}]"
            + $" | w{s.run.weaponDatas.Count} e{s.run.equipDatas.Count} g{s.run.gemDatas.Count} | L{weapon.level},{equip.level}";
        Assert.Equal(expected, actual);
        // The event counts as used whatever the option did, even for option 85, which changes none
        // of the columns.
        Assert.Contains(s.rules.eventId, s.run.eventRecord);
    }
}
