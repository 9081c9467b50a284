/*
 * Checks the path from the tuning file's text through TuningFile.Parse to the fields of an
 * ABManager. The valid cases start from the shipped text and compare the manager with the parsed
 * object. The failing cases change or remove one field of that text and inspect the
 * ContentException. Reflection ties the fields of the file, their descriptions and the manager
 * together by name, so a field added in only one place fails.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using GemFuse.Game.Content;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Tests.Levels;

public sealed class TuningFileTests
{
    private static string ShippedText => File.ReadAllText(Path.Combine(GameContentPaths.ShippedContentDirectory, "tuning.json"));

    [Fact]
    public void The_shipped_tuning_gives_every_field_and_lands_on_the_tuned_parameters()
    {
        var tuning = TuningFile.Parse(GameContentPaths.TuningFile, ShippedText);
        var manager = new ABManager();

        tuning.ApplyTo(manager);

        Assert.Equal(Enumerable.Range(1, 100), tuning.TunedLevels);
        Assert.Equal(tuning.difficultyList, manager.difficultyList);
        // The manager must own its list: with a shared one, a change made in play would reach the
        // parsed tuning as well.
        Assert.NotSame(tuning.difficultyList, manager.difficultyList);
        Assert.Equal(2f, manager.scaleCallValue);
        Assert.Equal(0.3f, manager.sphereRadius);
        Assert.Equal(tuning.loadingSceneDelayTime, manager.loadingSceneDelayTime);
        Assert.Equal(tuning.heartAmountsOnStoreList, manager.heartAmountsOnStoreList);
        Assert.Equal(tuning.max_heart_count, manager.max_heart_count);
    }

    [Fact]
    public void Every_field_of_the_file_is_described_once_and_lands_on_its_namesake()
    {
        var fields = typeof(TuningFile).GetFields(BindingFlags.Public | BindingFlags.Instance);
        // Both sides are sorted because reflection guarantees no order. A field described twice
        // makes the right side longer and fails.
        Assert.Equal(fields.Select(f => f.Name).Order(StringComparer.Ordinal), TunedValues.All.Select(v => v.Name).Order(StringComparer.Ordinal));

        // A value of its own in every field, so a description that sets another field of the same kind shows.
        var tuning = TuningFile.Parse(GameContentPaths.TuningFile, ShippedText);
        for (var i = 0; i < fields.Length; i++)
        {
            // The values are set on the parsed object directly and so pass by the range checks of
            // Parse, which many of them need not satisfy.
            fields[i].SetValue(tuning, Distinct(fields[i].FieldType, i));
        }

        var manager = new ABManager();
        tuning.ApplyTo(manager);

        // Lists are compared by content here, so the copies made for the manager still count as
        // equal.
        Assert.All(fields, field => Assert.Equal(field.GetValue(tuning), typeof(ABManager).GetField(field.Name)!.GetValue(manager)));
    }

    [Theory]
    [InlineData("levelsStr", "\"1,2,,3\"", "$.levelsStr", "piece 3 (\"\")")]
    [InlineData("levelsStr", "\"1,70000\"", "$.levelsStr", "piece 2 (\"70000\")")]
    [InlineData("levelsStr", "12", "$.levelsStr", "expected a text")]
    [InlineData("isTutorialOn", "\"yes\"", "$.isTutorialOn", "expected true or false")]
    [InlineData("sphereRadius", "-0.1", "$.sphereRadius", "must be from 0 to 5")]
    [InlineData("scaleCallValue", "0", "$.scaleCallValue", "must be from 0.01")]
    [InlineData("heart_renewal_time", "0", "$.heart_renewal_time", "must be from 1")]
    [InlineData("difficultyList", "[\"ez\", 3]", "$.difficultyList[1]", "expected a text")]
    [InlineData("heartCostsOnStoreList", "[200, -5, 900]", "$.heartCostsOnStoreList[1]", "at least 0")]
    [InlineData("heartAmountsOnStoreList", "[1, 3]", "$.heartAmountsOnStoreList", "holds 2 store items but heartCostsOnStoreList prices 3")]
    [InlineData("levelsStrr", "\"1\"", "$.levelsStrr", "is no tuned parameter")]
    public void A_broken_field_refuses_the_file_naming_the_file_and_the_field(string field, string json, string path, string problem)
    {
        var root = JsonNode.Parse(ShippedText)!.AsObject();
        // The indexer replaces a field that exists and adds one that does not, which is how the
        // misspelt levelsStrr gets into the file.
        root[field] = JsonNode.Parse(json);

        var error = Assert.Throws<ContentException>(() => TuningFile.Parse(GameContentPaths.TuningFile, root.ToJsonString()));

        Assert.Equal(GameContentPaths.TuningFile, error.File);
        // The path names the element where one is at fault, as in $.difficultyList[1], counted
        // from 0. The pieces of levelsStr are counted from 1 in the problem text.
        Assert.Equal(path, error.Field);
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
        Assert.StartsWith($"{GameContentPaths.TuningFile}: {path}: ", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The index makes the value: at index 3 an int field gets 103 and a float field 3.5. A field
    /// of a type not listed throws, so a new kind of field needs its own case here.
    /// </summary>
    private static object Distinct(Type type, int i) =>
        type == typeof(int) ? 100 + i
        : type == typeof(float) ? 0.5f + i
        : type == typeof(bool) ? i % 2 == 0
        : type == typeof(string) ? $"text {i}"
        : type == typeof(List<int>) ? new List<int> { i }
        : type == typeof(List<double>) ? new List<double> { i }
        : type == typeof(List<string>) ? new List<string> { $"item {i}" }
        : throw new ArgumentException($"no value for a {type.Name}", nameof(type));

    [Fact]
    public void A_missing_field_is_named()
    {
        var root = JsonNode.Parse(ShippedText)!.AsObject();
        // Every field is required: leaving one out is refused and not filled with a default.
        root.Remove("loadingSceneDelayTime");

        var error = Assert.Throws<ContentException>(() => TuningFile.Parse(GameContentPaths.TuningFile, root.ToJsonString()));

        Assert.Equal("$.loadingSceneDelayTime", error.Field);
        Assert.Equal("missing", error.Problem);
    }
}
