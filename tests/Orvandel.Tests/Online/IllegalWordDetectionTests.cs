using Orvandel.State;

namespace Orvandel.Tests.Online;

// The filter's tables are static and only ever grow, so each case here uses words no other test lists.
public class IllegalWordDetectionTests
{
    static IllegalWordDetectionTests() => IllegalWordDetection.Init("abc|qz|坏蛋|w|klmnopq");

    [Theory]
    [InlineData("xAbCy", "x***y")]
    [InlineData("x a bcy", "x ****y")]    // a skipped space inside the word is masked with it
    [InlineData("a★b（c", "*****")]
    [InlineData("ab.c", "ab.c")]          // a full stop is not on the skip list: it breaks the word
    [InlineData("ABC abc", "*** ***")]
    [InlineData("你是坏蛋吗", "你是**吗")]
    [InlineData("qqz", "q**")]
    [InlineData("twt", "t*t")]            // a one-character word
    [InlineData("KLMNOPQ!", "*******!")]
    [InlineData("", "")]
    [InlineData("plain name", "plain name")]
    public void Filter_masks_listed_words(string input, string expected)
    {
        Assert.Equal(expected, IllegalWordDetection.Filter(input, "*"));
    }

    [Fact]
    public void Detection_reports_start_and_span_and_keeps_positions_of_the_original_text()
    {
        var found = IllegalWordDetection.DetectIllegalWords("Zabc a-b-c");
        Assert.Equal(new Dictionary<int, int> { [1] = 3, [5] = 5 }, found);
    }

    [Fact]
    public void Skip_list_has_its_351_characters_and_the_last_code_unit_is_a_valid_index()
    {
        Assert.Equal(351, IllegalWordDetection.SkipList.Length);
        Assert.Equal(351, IllegalWordDetection.SkipList.Distinct().Count());
        Assert.Equal("\uffffabc", IllegalWordDetection.Filter("\uffffabc", "*")[..1] + "abc");
    }
}
