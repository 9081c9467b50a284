/*
 * Checks how ABManager gets its tuned values: from the scene first, then from remote values, with
 * the level list read from text. LevelListHost starts a game with a given number of levels, a
 * tuned list text and optional remote JSON, and the tests then read run.Tuning and the warnings.
 * The table test compares fields by name through Read, using SceneValues as the baseline for those
 * that must not change. The later tests deal with remote lists that are partly or wholly unusable,
 * where either the good start of the list or the whole tuned list stays in force.
 */
using System.Globalization;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Tests.Levels;

public sealed class ABManagerTests
{
    /// <summary>
    /// The json column is pasted into the remote file as it stands, so text values bring their own
    /// quotes. A key may differ from its field: sphereRadiusv2 sets sphereRadius, and levels sets
    /// levelsList.
    /// </summary>
    [Theory]
    [InlineData("isRemoveAdsOn", "true", nameof(ABManager.isRemoveAdsOn), "True")]
    [InlineData("isTutorialOn", "false", nameof(ABManager.isTutorialOn), "False")]
    [InlineData("isShowDebugMenu", "true", nameof(ABManager.isShowDebugMenu), "True")]
    [InlineData("continuousHapticIntensity", "0.25", nameof(ABManager.continuousHapticIntensity), "0.25")]
    [InlineData("continuousHapticSharpness", "0.75", nameof(ABManager.continuousHapticSharpness), "0.75")]
    [InlineData("hapticMergeValue", "7", nameof(ABManager.hapticMergeValue), "7")]
    [InlineData("sphereRadiusv2", "0.45", nameof(ABManager.sphereRadius), "0.45")]
    [InlineData("moveSpeed", "2.5", nameof(ABManager.moveSpeed), "2.5")]
    [InlineData("scaleCallValue", "3", nameof(ABManager.scaleCallValue), "3")]
    [InlineData("levelLoopStartLevel", "4", nameof(ABManager.levelLoopStartLevel), "4")]
    [InlineData("levels", "\"3,2,1\"", nameof(ABManager.levelsList), "3 2 1")]
    // The scene value stays when the remote value is of another kind, or would break every press.
    [InlineData("isTutorialOn", "1", nameof(ABManager.isTutorialOn), "True")]
    [InlineData("hapticMergeValue", "2.5", nameof(ABManager.hapticMergeValue), "1")]
    [InlineData("moveSpeed", "\"fast\"", nameof(ABManager.moveSpeed), "1.5")]
    [InlineData("levels", "[3, 2]", nameof(ABManager.levelsList), "1 2")]
    [InlineData("sphereRadiusv2", "-1", nameof(ABManager.sphereRadius), "0.3")]
    [InlineData("scaleCallValue", "0", nameof(ABManager.scaleCallValue), "2")]
    public void Each_remote_key_overwrites_its_field_and_a_key_it_lacks_keeps_the_scene_value(string key, string json, string field, string expected)
    {
        // The text "1,2" has to match the list in SceneValues, since each row for another field
        // compares levelsList with it.
        using var run = LevelListHost.Start(LevelListHost.Levels(3), "1,2", loopStart: 1, remote: $"{{ \"{key}\": {json} }}", tune: Scene);

        Assert.Equal(expected, Read(run.Tuning, field));
        // Every other listed field must still have its scene value, so a key that wrote to the
        // wrong field, or to two, is caught.
        foreach (var other in Fields.Where(f => f != field))
        {
            Assert.Equal(Read(SceneValues(), other), Read(run.Tuning, other));
        }
    }

    /// <summary>
    /// Every comma separates, so "1,000" gives 1 and 0. Spaces around a piece are ignored but not
    /// inside it, and values must fit 16 bits: 32767 is read, 32768 ends the list. An empty piece
    /// is bad too, even after a last comma, and so is a digit outside ASCII.
    /// </summary>
    [Theory]
    [InlineData("1,2,3,4,5", "1 2 3 4 5")]
    [InlineData("7, -2", "7 -2")]
    [InlineData(" 7 ,\t-2 ", "7 -2")]
    [InlineData("+3", "3")]
    [InlineData("1,,2", "1")]
    [InlineData("1,40000,2", "1")]
    [InlineData("-32768,32767,32768", "-32768 32767")]
    [InlineData("1,2,", "1 2")]
    [InlineData("1,000", "1 0")]
    [InlineData("1.5", "")]
    [InlineData("1 000", "")]
    [InlineData("\u0663", "")]
    public void The_level_list_text_is_read_piece_by_piece_until_the_first_bad_piece(string text, string expected)
    {
        var levels = new List<int>();

        LevelListText.Append(text, levels, out var bad);

        Assert.Equal(expected, string.Join(' ', levels));
        // A bad piece must be reported exactly when fewer levels were read than the text has
        // pieces. "1,2," has three pieces and gives two levels, so bad is set; "+3" has one and
        // gives one, so it is null.
        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length == text.Split(',').Length, bad is null);
    }

    [Fact]
    public void With_no_remote_values_the_list_comes_from_the_scene_text_and_is_appended_to_the_scene_list()
    {
        // The 9 is in the scene's list beforehand and must stay in front of the levels read from
        // the text.
        using var run = LevelListHost.Start(LevelListHost.Levels(3), "1,2,3", loopStart: 1, tune: t => t.levelsList = [9]);

        Assert.Equal([9, 1, 2, 3], run.Tuning.levelsList);
        Assert.Empty(run.Warnings);
        Assert.Equal(60, run.Host.Application.TargetFrameRate);
        Assert.False(run.Host.Input.MultiTouchEnabled);
    }

    [Fact]
    public void A_remote_list_that_stops_early_keeps_the_levels_before_the_bad_piece()
    {
        using var run = LevelListHost.Start(LevelListHost.Levels(3), "1,2,3", loopStart: 1, remote: """{ "levels": "3,x,1" }""");

        // The 3 before the bad piece is kept and the 1 after it is dropped, though it is a valid
        // level. Pieces are counted from 1 in the warning.
        Assert.Equal([3], run.Tuning.levelsList);
        Assert.Contains(run.Warnings, w => w.Contains("piece 2 (\"x\")", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bad_piece_with_a_line_break_is_quoted_on_one_line_of_the_log()
    {
        // The raw string holds a JSON escape, which becomes a real line break once the remote file
        // is read.
        using var run = LevelListHost.Start(LevelListHost.Levels(3), "1,2,3", loopStart: 1, remote: """{ "levels": "3,x\ny,1" }""");

        var warning = Assert.Single(run.Warnings, w => w.Contains("piece 2", StringComparison.Ordinal));
        Assert.DoesNotContain('\n', warning);
    }

    [Fact]
    public void A_remote_list_without_a_single_level_leaves_the_tuned_list_in_force()
    {
        using var run = LevelListHost.Start(LevelListHost.Levels(3), "1,2,3", loopStart: 1, remote: """{ "levels": "none" }""");

        Assert.Equal([1, 2, 3], run.Tuning.levelsList);
        Assert.Contains(run.Warnings, w => w.Contains("tuned level list is played instead", StringComparison.Ordinal));
        // Loading a level shows that the tuned list is also the one played, not just the one left
        // in the field.
        Assert.Equal("Level01", run.LoadStored());
    }

    /// <summary>
    /// Each of these texts parses without a bad piece, but the host has just three levels, so no
    /// number in them leads to a level scene.
    /// </summary>
    [Theory]
    [InlineData("-5,-5,-5")]
    [InlineData("0")]
    [InlineData("32767")]
    public void A_remote_list_without_a_level_the_build_has_leaves_the_tuned_list_in_force(string levels)
    {
        using var run = LevelListHost.Start(LevelListHost.Levels(3), "1,2,3", loopStart: 1, remote: $$"""{ "levels": "{{levels}}" }""");

        Assert.Equal([1, 2, 3], run.Tuning.levelsList);
        Assert.Single(run.Warnings, w => w.Contains($"(\"{levels}\") gives no level that has a level scene; the tuned level list is played instead", StringComparison.Ordinal));
        Assert.Equal("Level01", run.LoadStored());
    }

    /// <summary>
    /// Only the fields named here are guarded against unwanted changes; a new tuned field needs an
    /// entry of its own.
    /// </summary>
    private static readonly string[] Fields =
    [
        nameof(ABManager.isRemoveAdsOn), nameof(ABManager.isTutorialOn), nameof(ABManager.isShowDebugMenu),
        nameof(ABManager.continuousHapticIntensity), nameof(ABManager.continuousHapticSharpness), nameof(ABManager.hapticMergeValue),
        nameof(ABManager.sphereRadius), nameof(ABManager.moveSpeed), nameof(ABManager.scaleCallValue),
        nameof(ABManager.levelLoopStartLevel), nameof(ABManager.levelsList),
    ];

    /// <summary>Scene values unlike the remote ones of the table, so that a read that took effect shows.</summary>
    private static void Scene(ABManager tuning)
    {
        // Fields not set here keep the values ABManager itself starts with, such as the 0.3 for
        // sphereRadius and the 2 for scaleCallValue that the table expects.
        tuning.isTutorialOn = true;
        tuning.moveSpeed = 1.5f;
        tuning.hapticMergeValue = 1;
        tuning.continuousHapticIntensity = 0.5f;
        tuning.continuousHapticSharpness = 0.5f;
    }

    /// <summary>
    /// Builds the baseline without a host, anew on each call, so no test can alter it for another.
    /// </summary>
    private static ABManager SceneValues()
    {
        var tuning = new ABManager { levelsList = [1, 2] };
        Scene(tuning);
        return tuning;
    }

    /// <summary>
    /// Turns a field into the text form the table uses: lists joined by spaces, numbers with a
    /// point whatever the culture of the machine, booleans as True or False. GetField finds public
    /// fields only, so a name that is a property or is private would fail here with a null
    /// reference.
    /// </summary>
    private static string Read(ABManager tuning, string field) => typeof(ABManager).GetField(field)!.GetValue(tuning) switch
    {
        List<int> list => string.Join(' ', list),
        float number => number.ToString(CultureInfo.InvariantCulture),
        var value => Convert.ToString(value, CultureInfo.InvariantCulture)!,
    };
}
