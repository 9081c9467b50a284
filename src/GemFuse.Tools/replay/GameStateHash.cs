using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using GemFuse.Engine;
using GemFuse.Engine.Physics;
using GemFuse.Game.Board;
using GemFuse.Game.Economy;
using GemFuse.Game.Levels;

namespace GemFuse.Tools.Replay;

/// <summary>
/// A fingerprint of what a run leaves behind: the board's cells and their gems, every live gem's model, state and
/// pose, every free body's pose and velocities, the wallet, the goals and the moves left. Floats go in as their raw
/// bits, so two runs hash alike only when they agree to the last bit.
/// </summary>
public static class GameStateHash
{
    /// <summary>The dump the hash is taken of, one fact a line, in an order fixed by the scene (creation order).</summary>
    public static string Dump(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var text = new StringBuilder();
        Line(text, $"scene {host.Scenes.ActiveScene.Name} frame {host.Time.FrameCount}");

        if (GridManager.Instance is { } grid)
        {
            Line(text, $"board {grid.Width}x{grid.Height}");
            foreach (var cell in grid.gridControllers)
            {
                var gem = cell.GetGem();
                if (gem is null)
                {
                    Line(text, $"cell {cell.positionX},{cell.positionY} empty");
                }
                else
                {
                    Line(text, $"cell {cell.positionX},{cell.positionY} {gem.GetGemModel()} {gem.GetGameStates()}");
                }
            }
        }

        foreach (var gem in host.Scenes.FindObjectsOfType<Gem>())
        {
            Line(text, $"gem {gem.GetGemModel()} {gem.GetGameStates()} at {Bits(gem.Transform.Position)}");
        }

        foreach (var body in host.Scenes.FindObjectsOfType<Rigidbody>())
        {
            if (body.IsKinematic || !body.Enabled)
            {
                continue;
            }

            var t = body.Transform;
            Line(text, $"body {body.GameObject.Name} p {Bits(t.Position)} q {Bits(t.Rotation)} v {Bits(body.Velocity)} w {Bits(body.AngularVelocity)}");
        }

        if (TotalController.Instance is { } tally)
        {
            Line(text, $"collector {tally.allGem.Count}/{tally.maxValue}");
        }

        if (ScoreManager.Instance is { } wallet)
        {
            Line(text, $"wallet coin {Bits(wallet.coin)} heart {Bits(wallet.heart)} moves {wallet.moveCount}");
        }

        if (LevelHelper.Instance is { } goals)
        {
            Line(text, $"moves left {goals.moveCount}");
            foreach (var goal in goals.goalOptions)
            {
                Line(text, $"goal {goal.gemModel} {goal.count} {(goal.active ? "open" : "met")}");
            }
        }

        return text.ToString();
    }

    /// <summary>SHA-256 of <see cref="Dump"/>, lower-case hex.</summary>
    public static string Compute(GameHost host) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Dump(host))));

    private static void Line(StringBuilder text, FormattableString line) =>
        text.Append(line.ToString(CultureInfo.InvariantCulture)).Append('\n');

    private static string Bits(Vector3 v) => $"{Bits(v.X)},{Bits(v.Y)},{Bits(v.Z)}";

    private static string Bits(Quaternion q) => $"{Bits(q.X)},{Bits(q.Y)},{Bits(q.Z)},{Bits(q.W)}";

    private static string Bits(float value) => BitConverter.SingleToUInt32Bits(value).ToString("x8", CultureInfo.InvariantCulture);

    private static string Bits(double value) => BitConverter.DoubleToUInt64Bits(value).ToString("x16", CultureInfo.InvariantCulture);
}
