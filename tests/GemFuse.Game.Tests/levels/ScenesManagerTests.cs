/*
 * Checks how the level list is walked, looped and stored, and how boss levels ahead are predicted.
 * Each test starts a LevelListHost with light scenes, a list of level numbers and a loop start,
 * then loads the stored level, moves on, or sets the position by hand and asks for a prediction.
 * Positions count from 0 in the list, while the loop start is a level number that is looked up in
 * it, so loop start 3 in the list 1 to 10 is position 2.
 */
using GemFuse.Engine.Storage;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Tests.Levels;

public sealed class ScenesManagerTests
{
    private const string OneToTen = "1,2,3,4,5,6,7,8,9,10";

    [Fact]
    public void The_level_list_is_walked_to_its_end_then_loops_from_the_loop_start_for_ever()
    {
        using var run = LevelListHost.Start(LevelListHost.Levels(10, 5, 10), OneToTen, loopStart: 3);

        var played = new List<string> { run.LoadStored() };
        // One load and 18 moves make 19 levels: the ten of the list, the eight of the loop from 3
        // to 10, and Level03 again, which leaves the position at 2 and the count at 19.
        for (var i = 0; i < 18; i++)
        {
            played.Add(run.Next());
        }

        Assert.Equal(
            ["Level01", "Level02", "Level03", "Level04", "Level05Boss", "Level06", "Level07", "Level08", "Level09", "Level10Boss",
             "Level03", "Level04", "Level05Boss", "Level06", "Level07", "Level08", "Level09", "Level10Boss", "Level03"],
            played);
        Assert.Equal(2, run.Scenes.levelIndex);
        Assert.Equal(2, run.Host.Settings.GetInt(ScenesManager.LevelIndexKey, -1));
        Assert.Equal(19, run.Host.Settings.GetInt(LevelManager.TotalPlayedLevelKey, -1));
        Assert.Empty(run.Warnings);
    }

    [Fact]
    public void A_first_launch_loads_position_0_and_stores_it()
    {
        using var run = LevelListHost.Start(LevelListHost.Levels(3), "1,2,3", loopStart: 1);

        Assert.False(run.Host.Settings.HasKey(ScenesManager.LevelIndexKey));
        Assert.Equal("Level01", run.LoadStored());
        Assert.Equal(0, run.Host.Settings.GetInt(ScenesManager.LevelIndexKey, -1));
    }

    /// <summary>
    /// Past the end, positions repeat every eight from position 2. From 4, 16 ahead is 20, which is
    /// 10 past the end; 10 modulo 8 is 2, giving position 4 and Level05Boss. With 15 ahead it is
    /// position 3, Level04. A target before the list is no boss.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(0, 4, true)]
    [InlineData(0, -1, false)]
    [InlineData(3, -2, false)]
    [InlineData(8, 1, true)]
    [InlineData(9, 1, false)]
    [InlineData(9, 3, true)]
    [InlineData(9, 11, true)]
    [InlineData(9, 10, false)]
    [InlineData(4, 16, true)]
    [InlineData(4, 15, false)]
    public void The_boss_prediction_follows_the_loop(int position, int ahead, bool boss)
    {
        using var run = LevelListHost.Start(LevelListHost.Levels(10, 5, 10), OneToTen, loopStart: 3);
        run.Scenes.levelIndex = position;

        Assert.Equal(boss, run.Scenes.GetTargetIsBossScene(ahead));
    }

    [Fact]
    public void Only_a_scene_name_that_ends_with_the_word_Boss_makes_a_boss_level()
    {
        // The word must stand at the end and with a capital B, so a leading Boss and a lower-case
        // boss both fail.
        using var run = LevelListHost.Start(["Level01Boss", "BossLevel02", "Level03boss", "Level04"], "1,2,3,4", loopStart: 1);

        Assert.Equal([true, false, false, false], Enumerable.Range(0, 4).Select(run.Scenes.GetTargetIsBossScene));
    }

    [Fact]
    public void A_loop_start_that_is_not_in_the_list_warns_and_loops_from_the_first_level()
    {
        using var run = LevelListHost.Start(LevelListHost.Levels(3, 3), "1,2,3", loopStart: 7);
        // The stored and the live position are both set, so the outcome does not hang on which of
        // them the load reads.
        run.Host.Settings.SetInt(ScenesManager.LevelIndexKey, 2);
        run.Scenes.levelIndex = 2;

        Assert.Equal("Level03Boss", run.LoadStored());
        Assert.Equal("Level01", run.Next());
        Assert.Contains(run.Warnings, w => w.Contains("loop start level 7", StringComparison.Ordinal));

        // The prediction gives the same position the wrap gives, and does not run for ever.
        run.Scenes.levelIndex = 2;
        // Position 3 is just past the end and wraps to 0, Level01. Three ahead is 5, which wraps
        // to 2, the boss again.
        Assert.False(run.Scenes.GetTargetIsBossScene(1));
        Assert.True(run.Scenes.GetTargetIsBossScene(3));
    }

    /// <summary>
    /// A position past the end goes straight to the loop start, however far past it is: 12 and 5
    /// both give Level04. A negative one goes to the first level.
    /// </summary>
    [Theory]
    [InlineData(12, "Level04")]
    [InlineData(5, "Level04")]
    [InlineData(4, "Level05")]
    [InlineData(-3, "Level01")]
    public void A_stored_position_outside_a_shorter_list_is_brought_back_on_the_next_load(int stored, string loaded)
    {
        var settings = StoredSettings.InMemory();
        settings.SetInt(ScenesManager.LevelIndexKey, stored);
        using var run = LevelListHost.Start(LevelListHost.Levels(5), "1,2,3,4,5", loopStart: 4, settings: settings);

        Assert.Equal(loaded, run.LoadStored());
        // The corrected position is also written back, so the bad one does not return on the next
        // launch.
        Assert.Equal(run.Scenes.levelIndex, run.Host.Settings.GetInt(ScenesManager.LevelIndexKey, -1));
    }

    [Fact]
    public void A_listed_level_without_a_level_scene_is_passed_over_with_a_warning()
    {
        using var run = LevelListHost.Start(LevelListHost.Levels(3), "1,99,0,3", loopStart: 1);

        Assert.Equal("Level01", run.LoadStored());
        // Positions 1 and 2 hold 99 and 0, which have no level scene, so the move from position 0
        // lands on 3.
        Assert.Equal("Level03", run.Next());
        Assert.Equal(3, run.Scenes.levelIndex);
        Assert.Contains(run.Warnings, w => w.Contains("Level 99", StringComparison.Ordinal));
        // The space after the 0 keeps the match to that number alone.
        Assert.Contains(run.Warnings, w => w.Contains("Level 0 ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_level_list_loads_nothing_and_predicts_no_boss()
    {
        // The tune step replaces the valid list with text that holds no number, which leaves the
        // parsed list empty.
        using var run = LevelListHost.Start(LevelListHost.Levels(2), "1,2", loopStart: 1, tune: t => t.levelsStr = "x");

        Assert.Empty(run.Tuning.levelsList);
        // With nothing to load, the run stays in the boot scene.
        Assert.Equal("Boot", run.LoadStored());
        Assert.False(run.Scenes.GetTargetIsBossScene(1));
        Assert.Contains(run.Warnings, w => w.Contains("level list is empty", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_copy_of_the_sequence_removes_itself_and_the_first_lives_on()
    {
        using var run = LevelListHost.Start(LevelListHost.Levels(2), "1,2", loopStart: 1);
        var first = run.Scenes;
        // Loading the boot scene again builds a second ABManager and ScenesManager beside the ones
        // that outlived the change; the frames after it give the copies time to go.
        run.Host.Scenes.LoadScene(0);
        run.Host.RunFrames(2);

        Assert.Same(first, ScenesManager.Instance);
        Assert.Single(run.Host.Scenes.FindObjectsOfType<ScenesManager>());
        Assert.Single(run.Host.Scenes.FindObjectsOfType<ABManager>());
    }
}
