/*
 * Holds the texts of one language as public fields, one list per category, and makes those lists
 * reachable by name as well as by field. The JSON reader set up in ContentJsonContext includes
 * fields and matches names with case, so the field names double as the document's keys. Categories
 * gives the names in declaration order, and Category turns one such name into the list behind it,
 * so a caller can walk every category without reflection. Fields, names and switch arms are three
 * hand-kept copies of the same set and have to change together.
 */
namespace Orvandel.Core;

/// <summary>
/// One language of the language document: its number, its own name, then one list of texts per category.
/// An entry is cited by category and number counted from 0 ("remind entry 3").
/// </summary>
public sealed class Language
{
    /// <summary>
    /// A plain number beside the lists, not a category: Category("id") gives null. If the document
    /// leaves the key out it stays 0, which can't be told from a language really numbered 0.
    /// </summary>
    public int id;
    /// <summary>
    /// A single string and not a list, so it is absent from Categories and Category("name") gives
    /// null.
    /// </summary>
    public string name = "";
    /// <summary>
    /// As with the lists below, the initialiser means a key missing from the document leaves an
    /// empty list and not null. Position is the only identity an entry has: with texts A, B, C, D,
    /// entry 3 is D, and inserting a text before it makes entry 3 become C. New texts therefore
    /// belong at the end, and asking the list for an index at or past its Count throws.
    /// </summary>
    public List<string> remind = new();
    public List<string> actor = new();
    public List<string> warning = new();
    public List<string> gameSetting = new();
    public List<string> heroMenu = new();
    public List<string> selectEquip = new();
    public List<string> equipBag = new();
    public List<string> selectWeapon = new();
    public List<string> weaponDetail = new();
    public List<string> gameOver = new();
    public List<string> victory = new();
    public List<string> gameMenu = new();
    public List<string> weaponBag = new();
    public List<string> heroDetail = new();
    public List<string> skillDetail = new();
    public List<string> gameMaker = new();
    public List<string> equipDetail = new();
    public List<string> tempEquips = new();
    public List<string> tutorials = new();
    /// <summary>
    /// Separate from skillDes: nothing in this class keeps the two lists at equal length or in the
    /// same order.
    /// </summary>
    public List<string> skill = new();
    public List<string> skillDes = new();
    public List<string> tempWeapons = new();
    public List<string> handCount = new();
    public List<string> handPos = new();
    public List<string> gemDetail = new();
    public List<string> selectGem = new();
    public List<string> enemy = new();
    /// <summary>
    /// Lists that are numbered by ids of the configuration tables can't be checked while the
    /// language is read alone. GameManager.LoadConfiguration runs EntriesForEveryRow once both
    /// documents are in, and any problem it reports stops start-up with a ContentException.
    /// </summary>
    public List<string> affix = new();
    public List<string> equipment = new();
    public List<string> hero = new();
    public List<string> fetter = new();
    public List<string> weapon = new();
    public List<string> gem = new();
    public List<string> pokedex = new();
    public List<string> gameMap = new();
    public List<string> signType = new();
    public List<string> prizeType = new();
    /// <summary>
    /// All categories share the type List&lt;string&gt;, so a switch arm in Category that returned
    /// equipment for this name would still compile. Check both sides of the arrow when editing
    /// similar names.
    /// </summary>
    public List<string> equipType = new();
    public List<string> weaponType = new();
    public List<string> property = new();
    public List<string> tempGems = new();
    public List<string> strengthen = new();
    public List<string> store = new();
    public List<string> enemyDetail = new();
    public List<string> recruit = new();
    public List<string> team = new();
    public List<string> gameEvents = new();
    public List<string> gameEnding = new();
    public List<string> affixDescription = new();
    public List<string> selectProperty = new();
    public List<string> restStation = new();
    public List<string> tempHeros = new();
    public List<string> teamMenu = new();
    public List<string> optionType = new();
    public List<string> knapsack = new();
    /// <summary>
    /// The spelling is part of the data format. Renaming the field carries through the nameof uses
    /// in Categories and Category, but not into the JSON document, whose old key would no longer
    /// match and would leave this list empty.
    /// </summary>
    public List<string> propertyRecard = new();
    public List<string> rewardCode = new();
    public List<string> difficultDes = new();
    public List<string> sceneInfos = new();
    public List<string> rankBoard = new();
    public List<string> usernameBoard = new();
    public List<string> privacyAgreement = new();
    public List<string> achievement = new();
    public List<string> achiName = new();
    public List<string> achiDes = new();
    public List<string> downloadCloudSave = new();
    public List<string> buffDes = new();
    public List<string> eventOptions = new();
    /// <summary>
    /// An ordinary category, not a fallback: Category("other") returns this list, while an unknown
    /// name, or a known one in different case such as "Other", returns null.
    /// </summary>
    public List<string> other = new();
    public List<string> blacksmith = new();
    /// <summary>
    /// Last field and so last in Categories, at index 70 when remind is 0. A further category needs
    /// a field, a Categories entry and a switch arm. Without the entry, code that walks Categories
    /// passes over it; without the arm, Category returns null for a name that Categories lists.
    /// Category hands out the list itself, not a copy, so a change made through its result changes
    /// this language.
    /// </summary>
    public List<string> summoneds = new();

    /// <summary>The category names in declaration order.</summary>
    public static IReadOnlyList<string> Categories { get; } =
    [
        nameof(remind),
        nameof(actor),
        nameof(warning),
        nameof(gameSetting),
        nameof(heroMenu),
        nameof(selectEquip),
        nameof(equipBag),
        nameof(selectWeapon),
        nameof(weaponDetail),
        nameof(gameOver),
        nameof(victory),
        nameof(gameMenu),
        nameof(weaponBag),
        nameof(heroDetail),
        nameof(skillDetail),
        nameof(gameMaker),
        nameof(equipDetail),
        nameof(tempEquips),
        nameof(tutorials),
        nameof(skill),
        nameof(skillDes),
        nameof(tempWeapons),
        nameof(handCount),
        nameof(handPos),
        nameof(gemDetail),
        nameof(selectGem),
        nameof(enemy),
        nameof(affix),
        nameof(equipment),
        nameof(hero),
        nameof(fetter),
        nameof(weapon),
        nameof(gem),
        nameof(pokedex),
        nameof(gameMap),
        nameof(signType),
        nameof(prizeType),
        nameof(equipType),
        nameof(weaponType),
        nameof(property),
        nameof(tempGems),
        nameof(strengthen),
        nameof(store),
        nameof(enemyDetail),
        nameof(recruit),
        nameof(team),
        nameof(gameEvents),
        nameof(gameEnding),
        nameof(affixDescription),
        nameof(selectProperty),
        nameof(restStation),
        nameof(tempHeros),
        nameof(teamMenu),
        nameof(optionType),
        nameof(knapsack),
        nameof(propertyRecard),
        nameof(rewardCode),
        nameof(difficultDes),
        nameof(sceneInfos),
        nameof(rankBoard),
        nameof(usernameBoard),
        nameof(privacyAgreement),
        nameof(achievement),
        nameof(achiName),
        nameof(achiDes),
        nameof(downloadCloudSave),
        nameof(buffDes),
        nameof(eventOptions),
        nameof(other),
        nameof(blacksmith),
        nameof(summoneds),
    ];

    /// <summary>The list of a category by its name, or null when there is no such category.</summary>
    public List<string>? Category(string categoryName) => categoryName switch
    {
        nameof(remind) => remind,
        nameof(actor) => actor,
        nameof(warning) => warning,
        nameof(gameSetting) => gameSetting,
        nameof(heroMenu) => heroMenu,
        nameof(selectEquip) => selectEquip,
        nameof(equipBag) => equipBag,
        nameof(selectWeapon) => selectWeapon,
        nameof(weaponDetail) => weaponDetail,
        nameof(gameOver) => gameOver,
        nameof(victory) => victory,
        nameof(gameMenu) => gameMenu,
        nameof(weaponBag) => weaponBag,
        nameof(heroDetail) => heroDetail,
        nameof(skillDetail) => skillDetail,
        nameof(gameMaker) => gameMaker,
        nameof(equipDetail) => equipDetail,
        nameof(tempEquips) => tempEquips,
        nameof(tutorials) => tutorials,
        nameof(skill) => skill,
        nameof(skillDes) => skillDes,
        nameof(tempWeapons) => tempWeapons,
        nameof(handCount) => handCount,
        nameof(handPos) => handPos,
        nameof(gemDetail) => gemDetail,
        nameof(selectGem) => selectGem,
        nameof(enemy) => enemy,
        nameof(affix) => affix,
        nameof(equipment) => equipment,
        nameof(hero) => hero,
        nameof(fetter) => fetter,
        nameof(weapon) => weapon,
        nameof(gem) => gem,
        nameof(pokedex) => pokedex,
        nameof(gameMap) => gameMap,
        nameof(signType) => signType,
        nameof(prizeType) => prizeType,
        nameof(equipType) => equipType,
        nameof(weaponType) => weaponType,
        nameof(property) => property,
        nameof(tempGems) => tempGems,
        nameof(strengthen) => strengthen,
        nameof(store) => store,
        nameof(enemyDetail) => enemyDetail,
        nameof(recruit) => recruit,
        nameof(team) => team,
        nameof(gameEvents) => gameEvents,
        nameof(gameEnding) => gameEnding,
        nameof(affixDescription) => affixDescription,
        nameof(selectProperty) => selectProperty,
        nameof(restStation) => restStation,
        nameof(tempHeros) => tempHeros,
        nameof(teamMenu) => teamMenu,
        nameof(optionType) => optionType,
        nameof(knapsack) => knapsack,
        nameof(propertyRecard) => propertyRecard,
        nameof(rewardCode) => rewardCode,
        nameof(difficultDes) => difficultDes,
        nameof(sceneInfos) => sceneInfos,
        nameof(rankBoard) => rankBoard,
        nameof(usernameBoard) => usernameBoard,
        nameof(privacyAgreement) => privacyAgreement,
        nameof(achievement) => achievement,
        nameof(achiName) => achiName,
        nameof(achiDes) => achiDes,
        nameof(downloadCloudSave) => downloadCloudSave,
        nameof(buffDes) => buffDes,
        nameof(eventOptions) => eventOptions,
        nameof(other) => other,
        nameof(blacksmith) => blacksmith,
        nameof(summoneds) => summoneds,
        _ => null,
    };
}
