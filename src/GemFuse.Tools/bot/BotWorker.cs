using GemFuse.Game.Content;

namespace GemFuse.Tools.Bot;

/// <summary>
/// The worker side of a parallel bot run: reads one game a line, plays it in a fresh host of its own and answers with
/// one result line, until its input ends. A request it cannot read is answered with a fault, so the run's order holds.
/// </summary>
public static class BotWorker
{
    public static void Serve(GameContent content, TextReader input, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);
        var runner = new BotRunner(content);
        while (input.ReadLine() is { } line)
        {
            BotGame game;
            try
            {
                game = runner.PlayGame(BotWireFormat.ReadRequest(line));
            }
            catch (FormatException ex)
            {
                game = new BotGame(false, 0, 0, [$"the worker could not read its game: {ex.Message}"]);
            }

            output.WriteLine(BotWireFormat.WriteResult(game));
            output.Flush();
        }
    }
}
