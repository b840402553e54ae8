/*
 * Looks up fixed Chinese literals by language id: id 0 gives the English rendering and ChineseId
 * gives the literal back. Text that has no rendering, such as 超出索引 or a sentence already in
 * English, comes back unchanged under both.
 */
using Orvandel.Core;

namespace Orvandel.Tests.Core;

public class LiteralTextsTests
{
    [Theory]
    [InlineData("初始化回调成功", "Ready")]
    [InlineData("第二层开始才能放弃", "You can surrender from the second map on")]
    [InlineData("+10仇恨", "+10 hate")]
    [InlineData("-5仇恨", "-5 hate")]
    [InlineData("+15金币", "+15 gold")]
    [InlineData("Attack：5", "Attack: 5")]
    [InlineData("Choose（ 1 / 3 ）", "Choose( 1 / 3 )")]
    [InlineData("(我)", "(me)")]
    [InlineData("超出索引", "超出索引")]
    [InlineData("Not enough gold.", "Not enough gold.")]
    public void English_shows_the_rendering_and_Chinese_the_literal(string literal, string english)
    {
        Assert.Equal(english, LiteralTexts.For(0, literal));
        Assert.Equal(literal, LiteralTexts.For(LiteralTexts.ChineseId, literal));
    }
}
