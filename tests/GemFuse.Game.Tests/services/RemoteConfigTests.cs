/*
 * Checks how RemoteConfig treats text from outside at two levels. A single value of the wrong kind
 * costs only itself: the caller gets its fallback and the log a warning. A document that is
 * malformed, nested too deeply or too large is refused whole with a ContentException. Most tests
 * go through Parse with text in memory, and only the size limits need Load and a real file.
 */
using GemFuse.Engine.Logging;
using GemFuse.Game.Scenes;
using GemFuse.Game.Services;

namespace GemFuse.Game.Tests.Services;

public sealed class RemoteConfigTests
{
    /// <summary>
    /// Holds one value for each way a read can go: "half" is a number but not whole, "big" fits a
    /// double but exceeds the largest float, and "none" is present but null.
    /// </summary>
    private const string Values = """
        { "flag": true, "ratio": 0.25, "count": 7, "name": "seven", "big": 1e300, "half": 2.5, "none": null }
        """;

    [Fact]
    public void Values_of_the_right_kind_are_read_and_absent_keys_answer_their_fallback()
    {
        using var log = new GameLog();
        var config = RemoteConfig.Parse("remote.json", Values, log);

        Assert.True(config.GetBool("flag", false));
        Assert.Equal(0.25f, config.GetFloat("ratio", 1f));
        // A whole number is also accepted as a float, though "half" shows below that a fraction is
        // not accepted as an int.
        Assert.Equal(7f, config.GetFloat("count", 1f));
        Assert.Equal(7, config.GetInt("count", 1));
        Assert.Equal("seven", config.Get("name", "fallback"));
        Assert.Equal("fallback", config.Get("missing", "fallback"));
        // A JSON null counts as absent, so it answers the fallback and, as the empty log shows,
        // gives no warning.
        Assert.Equal(3, config.GetInt("none", 3));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Nothing is converted between kinds: the number 7 is not turned into text, and 1e300 is not
    /// turned into an infinite float.
    /// </summary>
    [Theory]
    [InlineData("flag", "int")]
    [InlineData("name", "bool")]
    [InlineData("name", "float")]
    [InlineData("half", "int")]
    [InlineData("big", "float")]
    [InlineData("count", "string")]
    public void A_value_of_the_wrong_kind_is_ignored_with_a_warning_that_names_the_key(string key, string kind)
    {
        using var log = new GameLog();
        var config = RemoteConfig.Parse("remote.json", Values, log);

        object read = kind switch
        {
            "bool" => config.GetBool(key, false),
            "int" => config.GetInt(key, -4),
            "float" => config.GetFloat(key, -4f),
            _ => config.Get(key, "kept"),
        };

        // The cast makes object the common type of the arms, so -4 stays an int and -4f a float,
        // and a result of the wrong type fails the comparison.
        Assert.Equal(kind switch { "bool" => false, "int" => -4, "float" => (object)-4f, _ => "kept" }, read);
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains($"\"{key}\"", warning.Message, StringComparison.Ordinal);
        Assert.Contains("remote.json", warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each text fails as a whole, so the field named is the root, $, even where the key "a" had
    /// already begun.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "$", "expected an object of remote values")]
    [InlineData("{ \"a\": ", "$", "not valid JSON")]
    [InlineData("", "$", "not valid JSON")]
    public void A_file_that_is_not_one_object_of_values_is_refused_with_its_name(string text, string field, string problem)
    {
        var error = Assert.Throws<ContentException>(() => RemoteConfig.Parse("remote-config.json", text));

        Assert.Equal("remote-config.json", error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// 32 is the last depth accepted and 33 the first refused. The depth of 100,000 must also end
    /// in an ordinary exception, since unbounded recursion could overflow the stack, which .NET
    /// cannot catch.
    /// </summary>
    [Theory]
    [InlineData(32, null)]
    [InlineData(33, "nests objects and lists more than 32 deep, the most a content file may (line 1, position ")]
    [InlineData(100_000, "nests objects and lists more than 32 deep")]
    public void Nesting_is_refused_past_its_named_limit(int depth, string? problem)
    {
        // The root object and depth - 1 lists inside it.
        var text = "{\"a\":" + new string('[', depth - 1) + new string(']', depth - 1) + "}";

        if (problem is null)
        {
            // Count goes by the keys of the root object, so 31 nested lists under "a" still make
            // 1.
            Assert.Equal(1, RemoteConfig.Parse("remote-config.json", text).Count);
            return;
        }

        var error = Assert.Throws<ContentException>(() => RemoteConfig.Parse("remote-config.json", text));
        Assert.StartsWith(problem, error.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_past_the_size_limit_is_refused_naming_the_limit_also_when_it_never_ends()
    {
        var large = Path.Combine(Path.GetTempPath(), $"gemfuse-remote-{Guid.NewGuid():N}.json");
        try
        {
            // The text around the value takes 8 bytes, 6 before it and 2 after, so this file is 8
            // bytes over the limit.
            File.WriteAllText(large, "{\"a\":\"" + new string('x', RemoteConfig.MaxFileBytes) + "\"}");
            Assert.Equal("is larger than 1 MiB, the most a remote configuration may be", Assert.Throws<ContentException>(() => RemoteConfig.Load(large)).Problem);
            if (OperatingSystem.IsLinux())
            {
                // A device is refused before a byte of it is read.
                Assert.Equal("is a character device, not a regular file; a remote configuration must be one", Assert.Throws<ContentException>(() => RemoteConfig.Load("/dev/zero")).Problem);
            }

            // With 8 fewer letters the file is exactly as large as the limit, which is still
            // allowed.
            File.WriteAllText(large, "{\"a\":\"" + new string('x', RemoteConfig.MaxFileBytes - 8) + "\"}");
            Assert.Equal(1, RemoteConfig.Load(large).Count);
        }
        finally
        {
            File.Delete(large);
        }
    }

    [Fact]
    public void Without_a_configuration_every_key_answers_its_fallback()
    {
        // Relies on the shared instance being Empty, which is why the loading scene tests restore
        // it after setting their own.
        var config = RemoteConfig.GetInstance();

        Assert.Same(RemoteConfig.Empty, config);
        Assert.True(config.GetBool("isTutorialOn", true));
        Assert.Equal("1,2", config.Get("levels", "1,2"));
    }
}
