/*
 * Compares the different ways of reading the shipped documents and expects equal results. Records
 * are turned into JSON text by one reflection-based serializer, and those texts are compared, so a
 * field that one reader drops or misreads shows up. A second test damages the configuration and
 * checks that validating texts in memory reports the same problems as validating a folder.
 */
using System.Text;
using System.Text.Json;
using Orvandel.Core;
using Orvandel.Platform;
using Orvandel.Testing;

namespace Orvandel.Tests.Content;

// Documents that passed before are read by the readers made at build time and without the checks: they must give
// the very records the checked read by reflection gives.
public class PassedDocumentTests
{
    /// <summary>
    /// IncludeFields matters because the serializer skips public fields by default: without it,
    /// differences in them would go unseen.
    /// </summary>
    static readonly JsonSerializerOptions Reflection = new() { IncludeFields = true, TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver() };

    /// <summary>
    /// Passes the runtime type, because the parameter is declared as object. Comparing texts
    /// compares contents, which does not depend on the records defining equality themselves.
    /// </summary>
    static string Text(object value) => JsonSerializer.Serialize(value, value.GetType(), Reflection);

    [Fact]
    public void The_shipped_documents_read_the_same_without_the_checks()
    {
        var config = File.ReadAllText(Path.Combine(Repo.Content, ConfigManager.DocumentName));
        var languages = File.ReadAllText(Path.Combine(Repo.Content, LanguageManager.DocumentName));
        var settings = File.ReadAllText(Path.Combine(Repo.Content, GameSettings.DocumentName));

        // Value is null as soon as there is a problem, so this line relies on the shipped
        // documents being sound.
        var checkedRead = ContentValidator.Load(config, languages).Value!;
        // The unchecked reader is held against two others, plain reflection here and the checked
        // read on the next line, so a fault shared with only one of them is still found.
        Assert.Equal(Text(JsonSerializer.Deserialize<ConfigManager>(config, Reflection)!), Text(ContentJson.ReadPassed<ConfigManager>(Encoding.UTF8.GetBytes(config))));
        Assert.Equal(Text(checkedRead.Config), Text(ContentJson.ReadPassed<ConfigManager>(Encoding.UTF8.GetBytes(config))));
        Assert.Equal(Text(checkedRead.Languages), Text(ContentJson.ReadPassed<LanguageDocument>(Encoding.UTF8.GetBytes(languages))));
        Assert.Equal(Text(JsonSerializer.Deserialize<GameSettings>(settings, Reflection)!), Text(GameSettings.Parse(settings)));
    }

    [Fact]
    public void Checking_the_texts_finds_what_checking_the_folder_finds()
    {
        var dir = Directory.CreateTempSubdirectory("orvandel-passed-").FullName;
        try
        {
            // Renaming the field spoils the shape of the configuration while the JSON stays
            // readable. If the text "sign": no longer occurred, nothing would be spoiled and the
            // NotEmpty below would fail.
            var config = File.ReadAllText(Path.Combine(Repo.Content, ConfigManager.DocumentName)).Replace("\"sign\":", "\"sine\":", StringComparison.Ordinal);
            var languages = File.ReadAllText(Path.Combine(Repo.Content, LanguageManager.DocumentName));
            File.WriteAllText(Path.Combine(dir, ConfigManager.DocumentName), config);
            File.WriteAllText(Path.Combine(dir, LanguageManager.DocumentName), languages);
            var fromTexts = ContentValidator.Load(config, languages);
            Assert.NotEmpty(fromTexts.Problems);
            Assert.Null(fromTexts.Value);
            // The lists must agree in wording and order too, not only in the number of problems.
            Assert.Equal(ContentValidator.Load(dir).Problems, fromTexts.Problems);
        }
        finally { Directory.Delete(dir, true); }
    }
}
