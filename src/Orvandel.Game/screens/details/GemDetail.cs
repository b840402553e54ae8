/*
 * Draws a gem in the shared item window, whose layout pass sets the fetters beside the picture
 * when all other text blocks are empty.
 */
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Details;

/// <summary>A gem in full: its picture, name and fetters.</summary>
public sealed class GemDetail : ItemDetail<GemData>, IBuildable
{
    public GemData currId => data;

    public static Node Build() => BuildDetail("GemDetail");

    protected override void Draw()
    {
        var row = config.gems[data.id];
        // The base's Show clears only the hand and exclusive texts before Draw.
        typeTx.text = "";
        baseTx.text = "";
        extraTitle.text = "";
        extraTx.text = "";
        // Level 0 hides the level mark.
        DrawPicture(row.quality, IconPath.gem + data.id, Texts.Entry(lang.gem, data.id), 0);
        fetterTitle.text = Texts.Entry(lang.gemDetail, 0);
        DrawFetters(data.fetterIds);
    }
}
