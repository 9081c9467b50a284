using System.Globalization;
using System.Text;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Devtools;

/// <summary>A tester's level jump: the digits typed into the box pick a position in the level list, and the level
/// played there counts as that level.</summary>
public sealed class DebugGoToLevel : Component
{
    public const string ParseFailure = "Failed to parse the cleaned input: ";

    public TextLabel? levelText;

    /// <summary>Only the decimal digit characters of <paramref name="typed"/>, in order.</summary>
    public static string CleanDigits(string typed)
    {
        var digits = new StringBuilder(typed.Length);
        foreach (var c in typed)
        {
            if (char.IsDigit(c))
            {
                digits.Append(c);
            }
        }

        return digits.ToString();
    }

    /// <summary>Jumps to the typed level number; logs the cleaned text when it is no level number.</summary>
    public void GoToLevel()
    {
        var cleaned = CleanDigits(levelText?.Text ?? string.Empty);
        // A typed 0 would ask for position -1, where no level is: refused like any other unreadable number.
        if (!int.TryParse(cleaned, NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1)
        {
            Log.Error(ParseFailure + cleaned);
            return;
        }

        ScenesManager.Instance?.JumpToLevel(level);
    }

    protected override void Start()
    {
        if (ABManager.Instance is not { isShowDebugMenu: true })
        {
            GameObject.SetActive(false);
        }
    }
}
