/*
 * Checks the debug jump that takes typed text to a level: the text is reduced to its digits,
 * parsed, and then either refused with a logged error or used to load a scene. The first test
 * covers the cleaning alone, while the others build a host with the tuning, a label holding the
 * typed text and the jump component, and call GoToLevel.
 */
using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Devtools;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Tests.Devtools;

public sealed class DebugGoToLevelTests
{
    /// <summary>
    /// Signs, letters and invisible characters drop out, so "-3" becomes "3", while leading zeros
    /// stay because the result is still text.
    /// </summary>
    [Theory]
    [InlineData("12", "12")]
    [InlineData("Lv 1 2", "12")]
    [InlineData("007", "007")]
    [InlineData("-3", "3")]
    [InlineData("\u200B4\u00A02", "42")]
    [InlineData("abc", "")]
    public void Only_the_decimal_digits_of_the_typed_text_are_kept(string typed, string cleaned)
    {
        Assert.Equal(cleaned, DebugGoToLevel.CleanDigits(typed));
    }

    /// <summary>
    /// Cleaning does not ensure a usable number: the eleven nines stay whole but exceed the int
    /// range, 0 lies below the first level, and the Arabic-Indic digits survive as decimal digits
    /// yet are refused as a number.
    /// </summary>
    [Theory]
    [InlineData("abc", "")]
    [InlineData("99999999999", "99999999999")]
    [InlineData("0", "0")]
    [InlineData("\u0661\u0662", "\u0661\u0662")]
    public void A_text_that_is_no_level_number_logs_the_cleaned_input_and_stays(string typed, string cleaned)
    {
        using var host = new GameHost(new GameHostOptions { RethrowExceptions = true, Log = new GameLog() });
        using (host.Scenes.BeginConstruction())
        {
            new GameObject(host, "ABManager").AddComponent<ABManager>().isShowDebugMenu = true;
        }

        var label = new GameObject(host, "Box").AddComponent<TextLabel>();
        label.Text = typed;
        DebugGoToLevel jump;
        using (host.Scenes.BeginConstruction())
        {
            // The jump reads its text from this label, so the link is set before the construction
            // scope closes.
            jump = new GameObject(host, "Jump").AddComponent<DebugGoToLevel>();
            jump.levelText = label;
        }

        jump.GoToLevel();

        Assert.True(host.Log.Contains(LogLevel.Error, DebugGoToLevel.ParseFailure + cleaned));
    }

    [Fact]
    public void Typing_a_level_number_with_other_characters_jumps_to_that_list_position()
    {
        static void Empty(GameHost h)
        {
        }

        // The two scenes ahead of the levels put Level12 at index 13 of the list, so the jump has
        // to allow for them.
        var scenes = new List<SceneDefinition> { new("Loading", "content/scenes/Loading", Empty), new("Title", "content/scenes/Title", Empty) };
        for (var level = 1; level <= 12; level++)
        {
            scenes.Add(new SceneDefinition($"Level{level:00}", $"content/levels/Level{level:00}.json", Empty));
        }

        using var host = new GameHost(new GameHostOptions { RethrowExceptions = true, Log = new GameLog(), Scenes = new SceneList(scenes) });
        using (host.Scenes.BeginConstruction())
        {
            var tuning = new GameObject(host, "ABManager").AddComponent<ABManager>();
            tuning.isShowDebugMenu = true;
            tuning.levelsList = [.. Enumerable.Range(1, 12)];
            new GameObject(host, "ScenesManager").AddComponent<ScenesManager>();
        }

        var label = new GameObject(host, "Box").AddComponent<TextLabel>();
        label.Text = "Lv 1 2";
        DebugGoToLevel jump;
        using (host.Scenes.BeginConstruction())
        {
            jump = new GameObject(host, "Jump").AddComponent<DebugGoToLevel>();
            jump.levelText = label;
        }

        host.Step(FixedSteps.Frame);
        jump.GoToLevel();
        // The new scene is looked up only after another frame has run following the request.
        host.Step(FixedSteps.Frame);

        Assert.Equal("Level12", host.Scenes.ActiveScene.Name);
        // The stored level index counts from 0, so level 12 is kept as 11.
        Assert.Equal(11, host.Settings.GetInt(ScenesManager.LevelIndexKey));
    }
}
