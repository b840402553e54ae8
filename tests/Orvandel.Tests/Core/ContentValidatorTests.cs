using Orvandel.Core;

namespace Orvandel.Tests.Core;

public sealed class ContentValidatorTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("orvandel-content-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    void Write(ConfigManager config, LanguageDocument? languages)
    {
        File.WriteAllText(Path.Combine(dir, "config.json"), TestContent.Json(config));
        if (languages is not null)
            File.WriteAllText(Path.Combine(dir, "language.json"), TestContent.Json(languages));
    }

    [Fact]
    public void A_sound_folder_has_no_problems()
    {
        Write(TestContent.Config(), TestContent.Languages());
        Assert.Empty(ContentValidator.Validate(dir));
    }

    [Fact]
    public void Problems_of_both_documents_are_listed_together()
    {
        var config = TestContent.Config();
        config.fetters[3].id = 4;
        var languages = TestContent.Languages();
        languages.datas[1].gem.RemoveRange(1, languages.datas[1].gem.Count - 1);
        Write(config, languages);

        Assert.Equal(
            [
                "config.json: fetters[3].id is 4, expected 3",
                "language.json: datas[1].gem has 1 entries, expected at least 5 (gems)",
            ],
            ContentValidator.Validate(dir));
    }

    [Fact]
    public void A_missing_language_document_is_a_problem_not_a_crash()
    {
        Write(TestContent.Config(), null);
        var problem = Assert.Single(ContentValidator.Validate(dir));
        Assert.StartsWith("language.json: cannot be read from ", problem, StringComparison.Ordinal);
    }
}
