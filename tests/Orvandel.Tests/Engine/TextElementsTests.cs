/*
 * Checks that shortening a text to a number of UTF-16 units drops a whole emoji or accented letter
 * instead of splitting it. The theory calls the cutter directly; the two facts reach the same rule
 * through a nickname stored on the leaderboard and through a text field with a character limit.
 */
using Orvandel.Testing;
using Orvandel.Engine.Platform;
using Orvandel.Engine.Input;
using Orvandel.Engine.Scene;

namespace Orvandel.Tests.Engine;

public class TextElementsTests
{
    // 👍🏽 is four UTF-16 units (two surrogate pairs), é as e + combining accent two, 勇 one.
    [Theory]
    [InlineData("ab👍🏽c", 3, "ab")]
    [InlineData("ab👍🏽c", 6, "ab👍🏽")]
    [InlineData("ab👍🏽c", 7, "ab👍🏽c")]
    [InlineData("e\u0301e\u0301", 3, "e\u0301")]
    [InlineData("勇者😀", 3, "勇者")]
    [InlineData("", 0, "")]
    public void Cuts_fall_between_text_elements(string text, int max, string expected) =>
        Assert.Equal(expected, TextElements.Cut(text, max));

    [Fact]
    public void The_leaderboard_cuts_a_long_nickname_before_an_emoji_not_inside_it()
    {
        using var dir = new Orvandel.Testing.TempDir();
        var store = Orvandel.Platform.CloudStore.InDataDirectory(dir.path, new Orvandel.Engine.Platform.ManualClock(1));
        // The emoji takes two units, so the name is one unit over the limit and a plain cut would
        // keep half of the pair.
        string name = new string('a', Orvandel.Platform.CloudStore.MaxNicknameLength - 1) + "😀";
        store.Call("SetScore_Turn", new System.Text.Json.Nodes.JsonObject { ["id"] = "p", ["score"] = 1, ["nickname"] = name, ["seed"] = 1, ["version"] = 1 }, "p");
        var row = store.Call("GetRankList_Turn", null, "p")["data"]![0]!;
        Assert.Equal(name[..^2], (string)row["nickname"]!);
    }

    [Fact]
    public void A_nickname_field_never_keeps_half_an_emoji_and_backspace_removes_a_whole_one()
    {
        var field = new InputFieldNode { characterLimit = 5 };
        field.OnFocus(true);
        // Three letters and four emoji units make 7, over the limit of 5, so the emoji is dropped
        // whole.
        field.OnText("abc👍🏽");
        Assert.Equal("abc", field.text);
        field.text = "a😀";
        field.OnKey(Key.Backspace);
        Assert.Equal("a", field.text);
        // Assignment is cut like typing: 2 + 4 units exceed 5.
        field.text = "xy👍🏽";
        Assert.Equal("xy", field.text);
    }
}
