/*
 * Damages the shipped config.json and language.json in seeded ways and checks that the game either
 * refuses the result or survives it. Each round picks a document and a kind of damage, writes both
 * files to a temporary folder and loads them through ContentValidator. Reported problems must each
 * name a document and a place; a mutant without problems is booted on a test host and then played
 * by the run simulator. Walk lists the nodes of the parsed document, Pick chooses one by kind, and
 * Mutate returns a description that goes into the failure messages.
 */
using System.Text.Json.Nodes;
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Engine.Platform;
using Orvandel.Testing;
using Orvandel.Tests.Core;
using Orvandel.Tests.UI;
using Orvandel.Tools.Sim;
using Xunit.Abstractions;

namespace Orvandel.Tests.Content;

// Seeded mutants of the shipped documents: each one is either refused by the content check with located
// messages, or it boots the game and plays a simulated run to its end without an exception.
[Collection(Orvandel.Tests.Run.WholeGameCollection.Name)]
public sealed class ContentMutationTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The seed fixes the sequence of mutants for given documents, so a failing number can be
    /// reproduced. Adding, removing or reordering a random draw, or editing a document, changes the
    /// mutants that follow.
    /// </summary>
    const int Mutants = 300;
    const int Seed = 20261225;

    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so the
    /// folder lives exactly as long as one test.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("orvandel-mutant-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Climbs from the folder of the test binaries until it meets the solution file, so it works
    /// from any build output below the repository. Past the root of the drive d becomes null and
    /// the method throws.
    /// </summary>
    static string ContentFile(string name)
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Orvandel.sln")))
            d = d.Parent;
        return Path.Combine(d?.FullName ?? throw new InvalidOperationException("Orvandel.sln not found"), "content", name);
    }

    /// <summary>
    /// The kind is drawn by casting a random number to this enum, so its values must stay
    /// contiguous from 0. A new member also needs a case in Mutate, or it falls into the default
    /// branch and is treated as OddText.
    /// </summary>
    enum Kind { DeleteKey, WrongType, Negative, DanglingId, HugeList, DeleteRow, Truncate, OddText }

    [Fact]
    public void Every_mutant_is_refused_with_located_messages_or_plays_a_run()
    {
        // The sound texts stay unchanged in memory; each mutation parses its own copy, so damage
        // never adds up from one round to the next.
        var texts = new Dictionary<string, string>
        {
            ["config.json"] = File.ReadAllText(ContentFile("config.json")),
            ["language.json"] = File.ReadAllText(ContentFile("language.json")),
        };
        var random = new Random(Seed);
        int refused = 0, played = 0;
        var kinds = new Dictionary<Kind, int>();
        for (int m = 0; m < Mutants; m++)
        {
            // Two of three mutants change the configuration, the rest the texts.
            string document = random.Next(3) < 2 ? "config.json" : "language.json";
            var kind = (Kind)random.Next(Enum.GetValues<Kind>().Length);
            kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
            string what = Mutate(texts[document], document, kind, random, out string mutant);
            // Both files are written each round, because the last round may have left a mutant in
            // the other one. If mutant 4 damaged language.json and mutant 5 damages config.json,
            // the sound language text must come back first.
            foreach (var (name, text) in texts)
                File.WriteAllText(Path.Combine(dir, name), name == document ? mutant : text);
            string label = $"mutant {m} ({kind} of {document}: {what})";

            var result = ContentValidator.Load(dir);
            if (result.Problems.Count > 0)
            {
                refused++;
                foreach (var p in result.Problems)
                    Assert.True(Located(p), $"{label}: the problem \"{p}\" names no document and place");
                continue;
            }
            played++;
            var loaded = result.Value!;
            // The exception is caught rather than left to escape, so that the failure can carry
            // the label with the mutant's number, kind and path.
            var exception = Record.Exception(() => BootAndPlay(loaded, m));
            Assert.True(exception is null, $"{label}: {exception}");
        }
        output.WriteLine($"{Mutants} mutants: {refused} refused, {played} booted and played; kinds {string.Join(", ", kinds.Select(k => $"{k.Key} {k.Value}"))}");
        // Without this the test would also pass if the validator refused everything, or accepted
        // everything.
        Assert.True(refused > 0 && played > 0, "the mutants should include both refused and playable ones");
    }

    /// <summary>A message names its document and a place in it: a table, row or field, or a line of the text.</summary>
    static bool Located(string p) =>
        (p.StartsWith("config.json: ", StringComparison.Ordinal) || p.StartsWith("language.json: ", StringComparison.Ordinal))
        && (p.Contains('[', StringComparison.Ordinal) || p.Contains(" line ", StringComparison.Ordinal) || p.Contains(" is ", StringComparison.Ordinal)
            || p.Contains(" has ", StringComparison.Ordinal) || p.Contains(" offers ", StringComparison.Ordinal));

    /// <summary>
    /// Takes content that passed the check and lets exceptions escape to the caller, which turns
    /// them into a failure. The mutant's number seeds the run, so the same mutant is played the
    /// same way each time.
    /// </summary>
    static void BootAndPlay(LoadedContent content, int m)
    {
        // The game as the window boots it, over stand-ins...
        var host = new TestHost(new TestHostOptions { config = content.Config, languages = content.Languages, random = new TestRandom(), version = "1.0.0" });
        host.Run(0.5);
        // ...and a whole run played as `orvandel sim` plays it.
        var sim = new RunSimulator(content.Config, new LanguageManager(content.Languages.datas, new MemoryPreferences()));
        // Mutants 0, 3, 6 and so on play at difficulty 9, the others at 0. The battle seed is one
        // above the number, so mutant 0 gets seed 1.
        sim.Play(m, difficulty: m % 3 == 0 ? 9 : 0, battleSeed: (ulong)m + 1);
    }

    /// <summary>One mutation of a document's text; returns what was changed.</summary>
    static string Mutate(string text, string document, Kind kind, Random random, out string mutant)
    {
        // Works on the raw text and returns before parsing, since a cut document is no longer a
        // JSON tree that could be edited and written back.
        if (kind == Kind.Truncate)
        {
            // The upper bound is exclusive, so the cut lies between 1 and Length - 2. The mutant
            // is never empty and loses at least two characters, which takes the closing brace even
            // when a line break follows it.
            int cut = random.Next(1, text.Length - 1);
            mutant = text[..cut];
            return $"cut at {cut} of {text.Length}";
        }
        var root = JsonNode.Parse(text)!;
        // Each entry holds what is needed to change a node in place: its parent with either a key
        // (index -1) or a list index (key null), and a readable path. A JSON null appears as a
        // null node that still has a parent.
        var nodes = new List<(JsonNode? parent, string? key, int index, JsonNode? node, string path)>();
        Walk(null, null, -1, root, "", nodes);

        (JsonNode? parent, string? key, int index, JsonNode? node, string path) Pick(Func<JsonNode?, bool> where)
        {
            // The root has no parent and cannot be replaced, so it is left out. Each kind needs at
            // least one fitting node in either document, as an empty list has nothing to index.
            var fit = nodes.Where(n => n.parent is not null && where(n.node)).ToList();
            return fit[random.Next(fit.Count)];
        }

        string what;
        switch (kind)
        {
            case Kind.DeleteKey:
            {
                var n = Pick(_ => true);
                // An object loses the named field, while a list loses the element and its later
                // elements move down one place.
                if (n.parent is JsonObject o) { o.Remove(n.key!); what = $"removed {n.path}"; }
                else { n.parent!.AsArray().RemoveAt(n.index); what = $"removed {n.path}"; }
                break;
            }
            case Kind.WrongType:
            {
                var n = Pick(_ => true);
                // The new value may happen to have the right type, such as 3 for a number or "x"
                // for a text, so some of these mutants can still load and play.
                JsonNode?[] others = [JsonValue.Create("x"), JsonValue.Create(1.5), JsonValue.Create(true), null, new JsonObject(), new JsonArray(), JsonValue.Create(3)];
                var value = others[random.Next(others.Length)];
                Replace(n, value);
                what = $"{n.path} = {value?.ToJsonString() ?? "null"}";
                break;
            }
            case Kind.Negative:
            {
                var n = Pick(v => v is JsonValue jv && jv.GetValueKind() == System.Text.Json.JsonValueKind.Number);
                double v = n.node!.GetValue<double>();
                // The result is below zero even for zero, and a whole number stays whole: 0
                // becomes -1, 5 becomes -6 and 0.05 becomes -0.55.
                JsonNode value = v == Math.Floor(v) ? JsonValue.Create(-(long)Math.Abs(v) - 1) : JsonValue.Create(-Math.Abs(v) - 0.5);
                Replace(n, value);
                what = $"{n.path} = {value.ToJsonString()}";
                break;
            }
            case Kind.DanglingId:
            {
                // Nothing in the tree marks a number as an id, so the pick takes whole numbers of
                // every sort, counts and qualities included.
                var n = Pick(v => v is JsonValue jv && jv.GetValueKind() == System.Text.Json.JsonValueKind.Number && jv.GetValue<double>() == Math.Floor(jv.GetValue<double>()));
                // Whether a number dangles depends on the table it refers to: 99999 lies outside
                // the enemies, while 49 and 53 are valid enemy positions.
                int[] far = [200, 1000, 99999, int.MaxValue, 53, 49, 187];
                var value = JsonValue.Create(far[random.Next(far.Length)]);
                Replace(n, value);
                what = $"{n.path} = {value.ToJsonString()}";
                break;
            }
            case Kind.HugeList:
            {
                var n = Pick(v => v is JsonArray);
                var list = n.node!.AsArray();
                int size = random.Next(2) == 0 ? 20_000 : random.Next(5, 50);
                // An empty list is filled with zeros, otherwise copies of one random element are
                // added. Each copy is a DeepClone, because a JsonNode can have only one parent. A
                // list that already has the chosen size or more is left as it is.
                var item = list.Count > 0 ? list[random.Next(list.Count)] : JsonValue.Create(0);
                while (list.Count < size) list.Add(item?.DeepClone());
                what = $"{n.path} grown to {size}";
                break;
            }
            case Kind.DeleteRow:
            {
                // A row is recognised by its "id" field, so nested records with an id, such as a
                // hero's talents, can be removed too. In a table, the rows after the removed one
                // no longer have ids equal to their positions.
                var n = Pick(v => v is JsonObject o && o.ContainsKey("id"));
                if (n.parent is JsonArray a) a.RemoveAt(n.index); else ((JsonObject)n.parent!).Remove(n.key!);
                what = $"removed {n.path}";
                break;
            }
            default:
            {
                var n = Pick(v => v is JsonValue jv && jv.GetValueKind() == System.Text.Json.JsonValueKind.String);
                // Odd markup and placeholders, an empty text and a very long one: these keep the
                // right JSON type, so a check of types alone would not stop them.
                string[] odd = ["", "?", "{7}", "{", "<link=buff_999>x</link>", "<link=x_150>y</link>", "?%", new string('w', 5000)];
                var value = JsonValue.Create(odd[random.Next(odd.Length)]);
                Replace(n, value);
                what = $"{n.path} = {Clip(value.ToJsonString())}";
                break;
            }
        }
        // The edits were made in the tree itself, so it only has to be written out. The text comes
        // out compact, without the line breaks of the shipped layout.
        mutant = root.ToJsonString();
        return what;
    }

    /// <summary>
    /// Keeps the label short: 41 characters or more become the first 37 and three dots, which makes
    /// 40.
    /// </summary>
    static string Clip(string s) => s.Length <= 40 ? s : s[..37] + "...";

    /// <summary>
    /// Writes through the parent, because a node cannot change its own place in the tree. The value
    /// must not belong to another parent yet; the callers create a new one for each mutation.
    /// </summary>
    static void Replace((JsonNode? parent, string? key, int index, JsonNode? node, string path) n, JsonNode? value)
    {
        if (n.parent is JsonObject o) o[n.key!] = value;
        else n.parent!.AsArray()[n.index] = value;
    }

    /// <summary>
    /// Lists a node before its children, depth first, with paths such as battles[0].enemys[1].
    /// Numbers, texts and nulls are listed as well but have nothing below them, so the recursion
    /// ends there.
    /// </summary>
    static void Walk(JsonNode? parent, string? key, int index, JsonNode? node, string path, List<(JsonNode?, string?, int, JsonNode?, string)> into)
    {
        into.Add((parent, key, index, node, path));
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o.ToList())
                    Walk(o, k, -1, v, path.Length == 0 ? k : $"{path}.{k}", into);
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                    Walk(a, null, i, a[i], $"{path}[{i}]", into);
                break;
        }
    }
}
