namespace GemFuse.Engine.Raylib.Tests;

public sealed class PauseTrackerTests
{
    [Theory]
    // Frames of window state, each followed by the notice it gives: F focused, U unfocused, M minimised (and
    // unfocused), N minimised but still reported focused; P pause, R resume, - nothing.
    [InlineData("F- UP U- FR MP FR")]
    [InlineData("U- U- F- UP FR")]
    [InlineData("MP UR F- UP")]
    [InlineData("F- NP FR")]
    public void Focus_and_minimising_give_one_notice_per_change(string script)
    {
        var tracker = new PauseTracker();
        foreach (var step in script.Split(' '))
        {
            var (focused, minimised) = step[0] switch
            {
                'F' => (true, false),
                'U' => (false, false),
                'M' => (false, true),
                _ => (true, true),
            };
            bool? expected = step[1] switch { 'P' => true, 'R' => false, _ => null };

            Assert.Equal(expected, tracker.Update(focused, minimised));
        }
    }
}
