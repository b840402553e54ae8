/*
 * Runs ValidateCommand in this process, once on the shipped documents, which must pass, and once
 * on a temporary copy with one hero row removed, which must fail with the exact place of the first
 * problem.
 */
using Orvandel.Testing;
using System.Text.Json.Nodes;
using Orvandel.Desktop.Commands;

namespace Orvandel.Desktop.Tests;

public sealed class ValidateCommandTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("orvandel-validate-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void The_shipped_documents_pass()
    {
        var output = new StringWriter();
        Assert.Equal(0, ValidateCommand.Run(Repo.Content, output));
        Assert.EndsWith("no problems" + Environment.NewLine, output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_configuration_with_one_hero_fewer_fails_naming_document_table_row_and_field()
    {
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(Repo.Content, "config.json")))!;
        // Removing row 7 moves every later hero up by one, so the hero with id 8 now sits at index
        // 7, where id 7 is expected.
        config["heros"]!.AsArray().RemoveAt(7);
        File.WriteAllText(Path.Combine(dir, "config.json"), config.ToJsonString());
        // Copied unchanged, so the missing hero is the only edit.
        File.Copy(Path.Combine(Repo.Content, "language.json"), Path.Combine(dir, "language.json"));
        var output = new StringWriter();

        Assert.Equal(1, ValidateCommand.Run(dir, output));

        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("config.json: heros[7].id is 8, expected 7", lines[0]);
        // The last line is the summary; the problems come before it.
        Assert.Matches(@"^\d+ problems in ", lines[^1]);
    }
}
