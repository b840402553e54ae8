using System.Collections;
using System.Text;

namespace Orvandel.State;

/// <summary>
/// The nickname word filter. The tables are indexed by UTF-16 code unit and answer, before any set
/// look-up, whether a character can start, continue or end a listed word, so a clean name costs one
/// table read per character.
/// </summary>
public static class IllegalWordDetection
{
    // One entry per code unit, so that U+FFFF is a valid index too.
    private const int TableSize = char.MaxValue + 1;

    /// <summary>Characters ignored inside a word: "a b" and "a*b" still spell "ab".</summary>
    public const string SkipList =
        " \t\r\n" +
        "~!@#$%^&*()_+-={}|;':\"" +
        "！＂＃￥％＆＇（）＊＋，－．／：；＜＝＞？＠［＼］＾＿｀｛｜｝￣" +
        "\u3000、。·ˉˇ¨〃々—～‖…‘’“”〔〕〈〉《》「」『』〖〗【】" +
        "ΑΒΓΔΕΖΗΘΙΚΛΜΝΞΟΠΡΣΤΥΦΧΨΩαβγδεζηθικλμνξοπρστυφχψω" +
        "ⅠⅡⅢⅣⅤⅥⅦⅧⅨⅩⅪⅫ" +
        "⒈⒉⒊⒋⒌⒍⒎⒏⒐⒑⒒⒓⒔⒕⒖⒗⒘⒙⒚⒛⑴⑵⑶⑷⑸⑹⑺⑻⑼⑽⑾⑿⒀⒁⒂⒃⒄⒅⒆⒇①②③④⑤⑥⑦⑧⑨⑩⑪⑫⑬⑭⑮⑯⑰⑱⑲⑳㈠㈡㈢㈣㈤㈥㈦㈧㈨㈩" +
        "±×÷∶∧∨∑∏∪∩∈∷√⊥∥∠⌒⊙∫∮≡≌≈∽∝≠≮≯≤≥∞∵∴" +
        "°′″＄§№☆★○●◎◇◆□■△▲※→←↑↓〓" +
        "─━│┃┄┅┆┇┈┉┊┋┌┍┎┏┐┑┒┓└┕┖┗┘┙┚┛├┝┞┟┠┡┢┣┤┥┦┧┨┩┪┫┬┭┮┯┰┱┲┳┴┵┶┷┸┹┺┻┼┽┾┿╀╁╂╃╄╅╆╇╈╉╊╋";

    public static readonly HashSet<string> wordsSet = new();
    /// <summary>Bit k: the character occurs at position k of some word (positions 7 and beyond share bit 7).</summary>
    public static readonly byte[] fastCheck = new byte[TableSize];
    /// <summary>For a first character, bit k: some word of length k + 1 starts with it (lengths 8 and above share bit 7).</summary>
    public static readonly byte[] fastLength = new byte[TableSize];
    /// <summary>For a first character, the greatest length of a word starting with it, capped at 8.</summary>
    public static readonly int[] startCache = new int[TableSize];
    public static readonly BitArray endCache = new(TableSize);
    public static readonly BitArray SkipBitArray = new(TableSize);

    // The tables are shared by the whole process; entering words is a read-modify-write of bit sets, so two
    // games setting the filter up at once (tests boot games side by side) must not interleave.
    static readonly object gate = new();

    /// <summary>Enters the words of a "|"-separated list. Words are only ever added.</summary>
    public static void Init(string? words)
    {
        if (string.IsNullOrEmpty(words)) return;
        lock (gate) Enter(words);
    }

    static void Enter(string words)
    {
        foreach (var raw in words.Split('|'))
        {
            if (raw.Length == 0) continue;
            var word = LowerAscii(raw);
            for (int k = 0; k < word.Length; k++)
                fastCheck[word[k]] |= (byte)(1 << Math.Min(k, 7));
            char first = word[0];
            fastLength[first] |= (byte)(1 << (Math.Min(word.Length, 8) - 1));
            if (startCache[first] < Math.Min(word.Length, 8)) startCache[first] = Math.Min(word.Length, 8);
            endCache[word[^1]] = true;
            wordsSet.Add(word);
        }
        foreach (char c in SkipList) SkipBitArray[c] = true;
    }

    /// <summary>The listed words found in the text: start position → length of the span (skipped characters included).</summary>
    public static Dictionary<int, int> DetectIllegalWords(string? text)
    {
        lock (gate) return Detect(text);
    }

    static Dictionary<int, int> Detect(string? text)
    {
        var found = new Dictionary<int, int>();
        if (string.IsNullOrEmpty(text)) return found;
        text = LowerAscii(text);

        var candidate = new StringBuilder();
        int index = 0;
        while (index < text.Length)
        {
            char c = text[index];
            if ((fastCheck[c] & 1) == 0) { index++; continue; }
            if ((fastLength[c] & 1) != 0) found[index] = 1;

            candidate.Clear().Append(c);
            int end = -1;
            for (int j = index + 1; j < text.Length; j++)
            {
                char next = text[j];
                if (SkipBitArray[next]) continue;
                int position = Math.Min(candidate.Length, 7);
                if ((fastCheck[next] >> position) == 0) break;
                candidate.Append(next);
                int lengthBit = Math.Min(candidate.Length, 8) - 1;
                if ((fastLength[c] >> lengthBit) != 0 && endCache[next])
                {
                    if (wordsSet.Contains(candidate.ToString()))
                    {
                        found[index] = j - index + 1;
                        end = j;
                        break;
                    }
                }
                else if (candidate.Length > startCache[c] + 1) break;
            }
            index = end >= 0 ? end + 1 : index + 1;
        }
        return found;
    }

    /// <summary>The text with every found word overwritten by the first character of the mask.</summary>
    public static string Filter(string? text, string mask)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var spans = DetectIllegalWords(text);
        if (spans.Count == 0 || mask.Length == 0) return text;
        var chars = text.ToCharArray();
        foreach (var (start, length) in spans)
            for (int i = start; i < start + length && i < chars.Length; i++) chars[i] = mask[0];
        return new string(chars);
    }

    private static string LowerAscii(string s)
    {
        int i = 0;
        while (i < s.Length && !(s[i] >= 'A' && s[i] <= 'Z')) i++;
        if (i == s.Length) return s;
        var chars = s.ToCharArray();
        for (; i < chars.Length; i++)
            if (chars[i] >= 'A' && chars[i] <= 'Z') chars[i] = (char)(chars[i] + 32);
        return new string(chars);
    }
}
