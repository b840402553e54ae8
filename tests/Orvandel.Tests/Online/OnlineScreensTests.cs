/*
 * Opens four online boards by name over a game booted on the repository's content directory, with
 * in-memory preferences, a fixed clock and a seeded random source. It then walks the board's node
 * tree and checks the visible texts, so a missing language entry or an empty title fails the case
 * for that board.
 */
using Orvandel.Testing;
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Engine.Platform;
using Orvandel.Engine.Scene;
using Orvandel.Platform;
using Orvandel.Screens.Online;

namespace Orvandel.Tests.Online;

public class OnlineScreensTests
{
    /// <summary>
    /// Depth first, with each child ahead of its own descendants; n itself is left out.
    /// </summary>
    static IEnumerable<Node> Descendants(Node n) => n.Children.SelectMany(c => Descendants(c).Prepend(c));

    [Theory]
    [InlineData("nickname")]
    [InlineData("rewardcode")]
    [InlineData("download")]
    [InlineData("rank")]
    public void Each_board_opens_over_the_shipped_documents_with_every_text_filled(string name)
    {
        using var dir = new TempDir();
        var stage = new Stage(new MemoryPreferences(), new ManualClock(1_700_000_000_000), new XorShiftRandom(3),
            dataDirectory: dir.path, contentDirectory: Repo.Content);
        var scene = GameApp.Boot(stage, OnlineGame.Version);
        var board = OnlineScreens.Open(name, scene)!;

        Assert.Same(board, scene.uIManager.TopWindow);
        var texts = Descendants(board.gameObject).OfType<TextNode>().Where(t => t.activeInHierarchy).ToList();
        Assert.NotEmpty(texts);
        Assert.DoesNotContain(texts, t => t.text.Contains(Orvandel.Core.LanguageManager.MissingText));
        Assert.DoesNotContain(texts, t => t.name == "Title" && t.text.Length == 0);
        if (board is RankBoard rank) Assert.Equal(2, rank.items.Count(i => i.nickname.text.EndsWith(LiteralTexts.English(RankBoard.OwnRowSuffix)!)));
    }
}
