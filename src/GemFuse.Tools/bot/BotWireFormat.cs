/*
 * Turns games to play and played games into single lines of JSON and back. BotWorkerPool writes a
 * request to a worker's input, BotWorker.Serve reads and plays it and writes a result, and the
 * pool reads that. The property names of each writer must match those its reader asks for, so
 * change both together. The readers report a malformed line as a FormatException, which both
 * callers catch and turn into a fault of that game.
 */
using System.Text;
using System.Text.Json;
using GemFuse.Game.Content;
using GemFuse.Game.Levels;

namespace GemFuse.Tools.Bot;

/// <summary>
/// The lines a bot run and its worker processes exchange: one JSON object a line, a game to play one way and the
/// game played the other. The level travels whole, so a worker plays exactly the level the run holds, even one that
/// is only in memory (a level being tuned).
/// </summary>
public static class BotWireFormat
{
    public static string WriteRequest(BotGameRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return Write(writer =>
        {
            writer.WriteNumber("level", request.LevelNumber);
            writer.WriteNumber("seed", request.Seed);
            writer.WriteString("bot", request.Persona.ToString());
            writer.WriteString("path", request.Level.Path);
            // The level's JSON goes in as a string value, so line breaks inside it are escaped and
            // the request stays one line.
            writer.WriteString("file", LevelFileLoader.ToJson(request.Level));
        });
    }

    /// <exception cref="FormatException">The line is no request.</exception>
    public static BotGameRequest ReadRequest(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        try
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            // The persona travels by its enum name; an unknown name throws ArgumentException,
            // caught below.
            var persona = Enum.Parse<BotPersona>(root.GetProperty("bot").GetString() ?? string.Empty);
            var level = LevelFileLoader.Parse(root.GetProperty("path").GetString() ?? string.Empty, root.GetProperty("file").GetString() ?? string.Empty);
            return new BotGameRequest(level, root.GetProperty("level").GetInt32(), root.GetProperty("seed").GetUInt64(), persona);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException or ContentException)
        {
            // A number that does not fit, such as level 1.5, throws FormatException by itself and
            // passes the filter above without this prefix.
            throw new FormatException($"not a game request: {ex.Message}", ex);
        }
    }

    public static string WriteResult(BotGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return Write(writer =>
        {
            writer.WriteBoolean("won", game.Won);
            writer.WriteNumber("moves", game.MovesUsed);
            // JSON has no NaN or infinity: the writer throws ArgumentException for them, so the
            // coins must be finite.
            writer.WriteNumber("coins", game.CoinsGained);
            writer.WriteStartArray("faults");
            foreach (var fault in game.Faults)
            {
                writer.WriteStringValue(fault);
            }

            writer.WriteEndArray();
        });
    }

    /// <exception cref="FormatException">The line is no result.</exception>
    public static BotGame ReadResult(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        try
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            // ToList reads the faults while the document is still open; a lazy sequence would run
            // after its disposal.
            var faults = root.GetProperty("faults").EnumerateArray().Select(f => f.GetString() ?? string.Empty).ToList();
            return new BotGame(root.GetProperty("won").GetBoolean(), root.GetProperty("moves").GetInt32(), root.GetProperty("coins").GetDouble(), faults);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new FormatException($"not a game result: {ex.Message}", ex);
        }
    }

    private static string Write(Action<Utf8JsonWriter> members)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so its own block disposes and flushes it before the stream is read.
        // Its default unindented output keeps the object on one line.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
