using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;

namespace Orvandel.Tests.Engine;

public class RichTextTests
{
    // A bold tag changes nothing in the layout, but sends the text through the tag parser: plain text,
    // which is laid out directly, must come out the same.
    [Theory]
    [InlineData("-128", 0f)]
    [InlineData("中毒 poisoned", 0f)]
    [InlineData("fits in the line", 1000f)]
    [InlineData("too long for so narrow a line", 200f)]
    [InlineData("two\nlines", 0f)]
    public void Plain_text_lays_out_as_the_same_text_through_the_tag_parser(string text, float maxWidth)
    {
        var m = EstimatingTextMeasurer.Instance;
        var plain = RichText.Layout(text, 40, maxWidth, Color32.White, m);
        var tagged = RichText.Layout("<b>" + text + "</b>", 40, maxWidth, Color32.White, m);
        Assert.Equal(tagged.runs, plain.runs);
        Assert.Equal((tagged.width, tagged.height), (plain.width, plain.height));
    }

    [Fact]
    public void Empty_text_has_no_runs_and_no_height()
    {
        var layout = RichText.Layout("", 40, 0, Color32.White, EstimatingTextMeasurer.Instance);
        Assert.Empty(layout.runs);
        Assert.Equal(0, layout.height);
    }
}
