using System.Globalization;
using System.Text;
using Orvandel.Engine.Scene;

namespace Orvandel.Run;

/// <summary>
/// The stage map as JSON: the nodes reachable from the start in drawing order, one per line, each with its
/// cell, its kind, the prize of an ordinary enemy, the battle of the boss and the cells of its successors.
/// </summary>
public static class MapJson
{
    public static string Write(StageMap map)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"seed\": ").Append(map.seed.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        sb.Append("  \"stage\": ").Append(Int(map.stage)).Append(",\n");
        sb.Append("  \"width\": ").Append(Int(map.mapWidth)).Append(",\n");
        sb.Append("  \"height\": ").Append(Int(map.mapHeight)).Append(",\n");
        sb.Append("  \"nodes\": [");
        var nodes = map.DrawOrder();
        for (int i = 0; i < nodes.Count; i++)
        {
            sb.Append(i == 0 ? "\n    " : ",\n    ");
            Node(sb, nodes[i]);
        }
        sb.Append(nodes.Count > 0 ? "\n  ]\n" : "]\n");
        sb.Append("}\n");
        return sb.ToString();
    }

    static void Node(StringBuilder sb, MapSign n)
    {
        sb.Append("{\"x\": ").Append(Int(n.offx)).Append(", \"y\": ").Append(Int(n.offy));
        sb.Append(", \"kind\": \"").Append(n.stageType.ToString()).Append('"');
        if (n.stageType == SignType.enemy)
            sb.Append(", \"prize\": \"").Append(n.prizeType.ToString()).Append('"');
        if (n.stageType == SignType.boss)
            sb.Append(", \"battleID\": ").Append(Int(n.battleID));
        sb.Append(", \"sources\": [");
        for (int i = 0; i < n.sources.Count; i++)
        {
            if (i > 0)
                sb.Append(", ");
            sb.Append('[').Append(Int(n.sources[i].offx)).Append(", ").Append(Int(n.sources[i].offy)).Append(']');
        }
        sb.Append("]}");
    }

    static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);
}
