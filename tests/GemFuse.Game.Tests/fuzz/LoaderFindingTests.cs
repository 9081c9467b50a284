/*
 * Pins how the content loaders answer hostile or odd text: with a ContentException that names the
 * field and stays readable, rather than an exception from the JSON reader. Most tests hand a
 * loader's short name and a text to Load, which picks the parser; the others call one parser
 * directly. Remote config differs in one point, as a bad value there falls back with a warning
 * instead of failing the parse.
 */
using System.Text.Json.Nodes;
using GemFuse.Engine.Logging;
using GemFuse.Game.Content;
using GemFuse.Game.Levels;
using GemFuse.Game.Services;

namespace GemFuse.Game.Tests.Fuzz;

/// <summary>What fuzzing the content loaders found, each case as small as it fails. The inputs the fuzzer itself
/// produced replay in fuzz/GemFuse.Fuzz.Tests.</summary>
public sealed class LoaderFindingTests
{
    /// <summary>
    /// The fixture is read from beside the test binaries, so it has to be copied to the output
    /// folder.
    /// </summary>
    private static readonly string HolesPath = Path.Combine(AppContext.BaseDirectory, "levels", "Fixtures", "Holes.json");

    [Theory]
    [InlineData("level", """{"board":["..\uD83D.."]}""", "$.board[0]")]
    [InlineData("level", """{"\uD83D":{}}""", "$")]
    [InlineData("scenes", """{"scenes":["\uDE00Loading","Title","Level01"]}""", "$.scenes[0]")]
    [InlineData("scenes", """{"s\uDE00":""}""", "$")]
    [InlineData("tuning", """{"elvelsLi\uD83Dst":[]}""", "$")]
    [InlineData("remote", """{"\uD83D":""}""", "$")]
    public void Half_a_surrogate_pair_is_refused_naming_the_field_not_thrown_by_the_json_reader(string loader, string text, string field)
    {
        var error = Assert.Throws<ContentException>(() => Load(loader, text));

        Assert.Equal(field, error.Field);
        Assert.Contains("half a surrogate pair", error.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_remote_text_with_half_a_surrogate_pair_answers_its_fallback_with_a_warning()
    {
        using var log = new GameLog();
        // Here the half pair sits in a value, so Parse succeeds and the fallback "1,2" comes back;
        // in a member name it is refused, as the test above shows.
        var config = RemoteConfig.Parse("remote-config.json", """{"levels": "1,2,29\uDE00,30"}""", log);

        Assert.Equal("1,2", config.Get("levels", "1,2"));
        Assert.Contains("\"levels\"", Assert.Single(log.Entries).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Control characters must come back as visible escapes, so the expected texts are verbatim
    /// strings holding a backslash. A complete surrogate pair is printable and is quoted whole, as
    /// one cell rather than two halves.
    /// </summary>
    [Theory]
    [InlineData("level", """{"board":["\u007F"]}""", @"'\u007F' is not a cell")]
    [InlineData("level", """{"board":["XX\uD83D\uDE00"]}""", "'\uD83D\uDE00' is not a cell")]
    [InlineData("scenes", """{"scenes":["\n","",""]}""", @"'\n' is no scene name")]
    [InlineData("tuning", "1,x\ny", @"piece 2 (""x\ny"")")]
    public void A_text_quoted_from_the_file_keeps_the_message_on_one_printable_line(string loader, string text, string problem)
    {
        if (loader == "tuning")
        {
            // The level list comes after fields the bare text lacks: it goes into the shipped file instead.
            var tuning = JsonNode.Parse(File.ReadAllText(Path.Combine(GameContentPaths.ShippedContentDirectory, "tuning.json")))!;
            tuning["levelsStr"] = text;
            text = tuning.ToJsonString();
        }

        var error = Assert.Throws<ContentException>(() => Load(loader, text));

        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
        // char.IsControl covers both the line feed and U+007F, the two kinds of character fed in
        // above.
        Assert.DoesNotContain(error.Message, char.IsControl);
    }

    [Fact]
    public void A_long_text_is_quoted_cut()
    {
        var error = Assert.Throws<ContentException>(() => SceneListFile.Parse("scenes.json", $$"""{"scenes":["{{new string('.', 1000)}}", "Title", "Level01"]}"""));

        // The quotes belong to the expected text, so exactly 64 of the 1000 dots may remain before
        // the three that mark the cut.
        Assert.Contains($"'{new string('.', 64)}...' is no scene name", error.Problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// A name that reads as an identifier, including non-ASCII letters, takes the dot form. An
    /// empty name, a leading digit or other characters call for brackets, with quotes and control
    /// characters escaped.
    /// </summary>
    [Theory]
    [InlineData("", "$['']")]
    [InlineData("levelLo//opStartLevel", "$['levelLo//opStartLevel']")]
    [InlineData("it's", @"$['it\'s']")]
    [InlineData("a\nb", @"$['a\nb']")]
    [InlineData("0levels", "$['0levels']")]
    [InlineData("levelsStrr", "$.levelsStrr")]
    [InlineData("gr\u00FC\u00DFe", "$.gr\u00FC\u00DFe")]
    public void An_unknown_tuning_member_is_named_by_a_json_path_whatever_its_name(string name, string path)
    {
        // The object holds nothing but the unknown member, so that member must be reported ahead
        // of the fields that are missing.
        var error = Assert.Throws<ContentException>(() => TuningFile.Parse(GameContentPaths.TuningFile, new JsonObject { [name] = 1 }.ToJsonString()));

        Assert.Equal(path, error.Field);
    }

    /// <summary>
    /// Enum.Parse would accept all four, since it trims spaces, combines comma lists and reads
    /// signed numbers; the loader has to be stricter.
    /// </summary>
    [Theory]
    [InlineData(" Model3")]
    [InlineData("Model3 ")]
    [InlineData("Model1, Model2")]
    [InlineData("+3")]
    public void A_gem_model_is_only_a_models_own_name(string gemModel)
    {
        var node = JsonNode.Parse(File.ReadAllText(HolesPath), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        node["data"]!["GemOptionsList"] = new JsonArray(new JsonObject { ["gemModel"] = gemModel, ["targetGemCount"] = 3 });

        var error = Assert.Throws<ContentException>(() => LevelFileLoader.Parse("Bad.json", node.ToJsonString()));

        Assert.Equal("$.data.GemOptionsList[0].gemModel", error.Field);
    }

    private static void Load(string loader, string text)
    {
        // Parsers get the text directly, and the path serves to name the file in errors. A loader
        // name without a case of its own goes to the remote config.
        switch (loader)
        {
            case "level":
                LevelFileLoader.Parse("content/levels/Fuzz.json", text);
                break;
            case "scenes":
                SceneListFile.Parse(GameContentPaths.SceneListFile, text);
                break;
            case "tuning":
                TuningFile.Parse(GameContentPaths.TuningFile, text);
                break;
            default:
                RemoteConfig.Parse(RemoteConfig.DefaultFileName, text);
                break;
        }
    }
}
