/*
 * Ties each tuned parameter to a reader, a copier and two field references, so that one table
 * drives both loading and applying. TuningFile.Parse first passes the document's member names
 * through Has, then runs Read on the entries in table order to fill a TuningFile; ApplyTo later
 * runs Apply over the same table to write an ABManager. The private factories pick the reader and
 * copier for a kind of value, and the Read helpers below them turn JSON into lists or checked
 * text. The entries hold no values themselves, so one table serves any number of files and
 * managers.
 */
using System.Globalization;
using System.Text.Json;
using GemFuse.Game.Content;

namespace GemFuse.Game.Levels;

/// <summary>
/// Every tuned parameter, each described once: its name (the field of <see cref="ABManager"/> it sets), its kind and
/// range in the tuning file. <see cref="TuningFile"/> reads, refuses unknown names and applies by this list alone.
/// </summary>
public static class TunedValues
{
    /// <summary>In the order the tuning file is read.</summary>
    public static IReadOnlyList<TunedValue> All { get; } =
    [
        WholeNumbers(nameof(ABManager.levelsList), short.MinValue, short.MaxValue, static f => ref f.levelsList, static m => ref m.levelsList),
        Texts(nameof(ABManager.difficultyList), static f => ref f.difficultyList, static m => ref m.difficultyList),
        LevelList(nameof(ABManager.levelsStr), static f => ref f.levelsStr, static m => ref m.levelsStr),
        WholeNumber(nameof(ABManager.levelLoopStartLevel), short.MinValue, short.MaxValue, static f => ref f.levelLoopStartLevel, static m => ref m.levelLoopStartLevel),
        Flag(nameof(ABManager.isShowDebugMenu), static f => ref f.isShowDebugMenu, static m => ref m.isShowDebugMenu),
        Flag(nameof(ABManager.isTutorialOn), static f => ref f.isTutorialOn, static m => ref m.isTutorialOn),
        Flag(nameof(ABManager.isRemoveAdsOn), static f => ref f.isRemoveAdsOn, static m => ref m.isRemoveAdsOn),

        // The link's length is divided by it, and the touch probe cannot have a negative radius.
        Number(nameof(ABManager.scaleCallValue), 0.01f, 1000f, static f => ref f.scaleCallValue, static m => ref m.scaleCallValue),
        Number(nameof(ABManager.moveSpeed), float.MinValue, float.MaxValue, static f => ref f.moveSpeed, static m => ref m.moveSpeed),
        WholeNumber(nameof(ABManager.hapticMergeValue), int.MinValue, int.MaxValue, static f => ref f.hapticMergeValue, static m => ref m.hapticMergeValue),
        Number(nameof(ABManager.continuousHapticIntensity), 0f, 1f, static f => ref f.continuousHapticIntensity, static m => ref m.continuousHapticIntensity),
        Number(nameof(ABManager.continuousHapticSharpness), 0f, 1f, static f => ref f.continuousHapticSharpness, static m => ref m.continuousHapticSharpness),
        Number(nameof(ABManager.bossLevelPopUpDelayTime), 0f, 60f, static f => ref f.bossLevelPopUpDelayTime, static m => ref m.bossLevelPopUpDelayTime),
        Number(nameof(ABManager.sphereRadius), 0f, 5f, static f => ref f.sphereRadius, static m => ref m.sphereRadius),
        Number(nameof(ABManager.loadingSceneDelayTime), 0f, 60f, static f => ref f.loadingSceneDelayTime, static m => ref m.loadingSceneDelayTime),
        Number(nameof(ABManager.bossLevelPopUpNoThanksButtonDelayTime), 0f, 60f, static f => ref f.bossLevelPopUpNoThanksButtonDelayTime, static m => ref m.bossLevelPopUpNoThanksButtonDelayTime),
        WholeNumber(nameof(ABManager.retry_level_additional_move_reward_count), 0, 1000, static f => ref f.retry_level_additional_move_reward_count, static m => ref m.retry_level_additional_move_reward_count),
        WholeNumber(nameof(ABManager.retry_level_additional_move_cost), 0, 1_000_000, static f => ref f.retry_level_additional_move_cost, static m => ref m.retry_level_additional_move_cost),
        Amounts(nameof(ABManager.heartCostsOnStoreList), static f => ref f.heartCostsOnStoreList, static m => ref m.heartCostsOnStoreList),
        Text(nameof(ABManager.heartCostsOnStoreStr), static f => ref f.heartCostsOnStoreStr, static m => ref m.heartCostsOnStoreStr),
        Amounts(nameof(ABManager.heartAmountsOnStoreList), static f => ref f.heartAmountsOnStoreList, static m => ref m.heartAmountsOnStoreList),
        Text(nameof(ABManager.heartAmountsOnStoreStr), static f => ref f.heartAmountsOnStoreStr, static m => ref m.heartAmountsOnStoreStr),

        // Refill periods in minutes; with 0 no heart would ever come back.
        WholeNumber(nameof(ABManager.heart_renewal_time), 1, 7 * 24 * 60, static f => ref f.heart_renewal_time, static m => ref m.heart_renewal_time),
        WholeNumber(nameof(ABManager.max_heart_count), 1, 1000, static f => ref f.max_heart_count, static m => ref m.max_heart_count),
        WholeNumber(nameof(ABManager.skip_level_button_coin_amount), 0, 1_000_000, static f => ref f.skip_level_button_coin_amount, static m => ref m.skip_level_button_coin_amount),
        WholeNumber(nameof(ABManager.skip_level_button_activate_mistake_count), 0, 1000, static f => ref f.skip_level_button_activate_mistake_count, static m => ref m.skip_level_button_activate_mistake_count),
        WholeNumbers(nameof(ABManager.additionalMoveCountsList), 0, 1000, static f => ref f.additionalMoveCountsList, static m => ref m.additionalMoveCountsList),
        Text(nameof(ABManager.additionalMoveCountsStr), static f => ref f.additionalMoveCountsStr, static m => ref m.additionalMoveCountsStr),
    ];

    /// <summary>Whether the tuning file may hold a member named <paramref name="name"/>.</summary>
    public static bool Has(string name)
    {
        foreach (var value in All)
        {
            // Ordinal comparison makes case count: "levelslist" does not match levelsList.
            if (string.Equals(value.Name, name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        // On false TuningFile.Parse refuses the whole file. It asks before any value is read, so a
        // misspelt name is reported as unknown rather than as the correct name missing.
        return false;
    }

    /// <summary>
    /// The bounds are captured by the reader, so each entry carries its own range:
    /// heart_renewal_time passes 1 and 7 * 24 * 60 = 10080, a week in minutes.
    /// </summary>
    private static TunedValue<int> WholeNumber(string name, int min, int max, FieldOf<TuningFile, int> inFile, FieldOf<ABManager, int> inGame) =>
        new(name, (root, member) => root.RequireInt(member, min, max), Same, inFile, inGame);

    /// <summary>
    /// A parameter without a limit of its own still has to pass bounds; moveSpeed passes the whole
    /// float range, which turns away no finite float.
    /// </summary>
    private static TunedValue<float> Number(string name, float min, float max, FieldOf<TuningFile, float> inFile, FieldOf<ABManager, float> inGame) =>
        new(name, (root, member) => root.RequireFloat(member, min, max), Same, inFile, inGame);

    /// <summary>
    /// Presence is tested first because OptionalBool takes a fallback: without the test a flag left
    /// out of the file would quietly read as false instead of being refused.
    /// </summary>
    private static TunedValue<bool> Flag(string name, FieldOf<TuningFile, bool> inFile, FieldOf<ABManager, bool> inGame) =>
        new(name, static (root, member) => root.Has(member) ? root.OptionalBool(member, false) : throw root.Fail(root.Member(member), "missing"), Same, inFile, inGame);

    /// <summary>
    /// The text is taken as it stands, with no check of its content here; text that must parse as
    /// level numbers goes through LevelList instead.
    /// </summary>
    private static TunedValue<string> Text(string name, FieldOf<TuningFile, string> inFile, FieldOf<ABManager, string> inGame) =>
        new(name, static (root, member) => root.RequireString(member), Same, inFile, inGame);

    /// <summary>Level numbers written as one text, "1,2,3": the loader checks that every piece is one.</summary>
    private static TunedValue<string> LevelList(string name, FieldOf<TuningFile, string> inFile, FieldOf<ABManager, string> inGame) =>
        new(name, ReadLevelText, Same, inFile, inGame);

    /// <summary>
    /// The spread builds a new list on each Apply. TuningFile.Shipped hands out one shared
    /// instance, so a manager that changed an uncopied list would change the values for every later
    /// manager too.
    /// </summary>
    private static TunedValue<List<int>> WholeNumbers(string name, int min, int max, FieldOf<TuningFile, List<int>> inFile, FieldOf<ABManager, List<int>> inGame) =>
        new(name, (root, member) => ReadInts(root, member, min, max), static list => [.. list], inFile, inGame);

    /// <summary>
    /// Copying the list alone is enough, since the strings in it are immutable.
    /// </summary>
    private static TunedValue<List<string>> Texts(string name, FieldOf<TuningFile, List<string>> inFile, FieldOf<ABManager, List<string>> inGame) =>
        new(name, ReadStrings, static list => [.. list], inFile, inGame);

    /// <summary>Prices or quantities of the store: numbers of at least 0.</summary>
    private static TunedValue<List<double>> Amounts(string name, FieldOf<TuningFile, List<double>> inFile, FieldOf<ABManager, List<double>> inGame) =>
        new(name, ReadAmounts, static list => [.. list], inFile, inGame);

    /// <summary>
    /// The copier for numbers, flags and strings, which can't be changed through a second
    /// reference; a list type needs a real copy instead.
    /// </summary>
    private static T Same<T>(T value) => value;

    /// <summary>
    /// Returns the text unchanged and parses it only to check it. TuningFile.TunedLevels parses the
    /// same text again and ignores bad pieces, so it relies on this check having passed.
    /// </summary>
    private static string ReadLevelText(JsonContentReader root, string name)
    {
        var text = root.RequireString(name);
        // Needed only as a target for Append; the parsed numbers are dropped.
        var levels = new List<int>();
        LevelListText.Append(text, levels, out var badPiece);
        // The index counts from 0 and the message from 1, so in "1,x,3" the piece x at index 1 is
        // reported as piece 2.
        return badPiece is { } bad
            ? throw root.Fail(root.Member(name), string.Create(CultureInfo.InvariantCulture,
                $"piece {bad.Index + 1} (\"{JsonContentReader.Show(bad.Piece)}\") is no level number from -32768 to 32767: write the levels as numbers separated by commas"))
            : text;
    }

    /// <summary>
    /// Applies the range to each element, not to the list's length, and keeps file order and
    /// duplicates. The first element that fails ends the read.
    /// </summary>
    private static List<int> ReadInts(JsonContentReader root, string name, int min, int max)
    {
        var values = new List<int>();
        foreach (var (element, path) in root.RequireArray(name))
        {
            values.Add(root.ReadInt(element, path, min, max));
        }

        return values;
    }

    /// <summary>
    /// Checks one list by itself; that costs and amounts have equal counts is checked in
    /// TuningFile.Parse once both are read.
    /// </summary>
    private static List<double> ReadAmounts(JsonContentReader root, string name)
    {
        var values = new List<double>();
        foreach (var (element, path) in root.RequireArray(name))
        {
            // The kind is tested first because TryGetDouble throws on an element that is not a
            // number. The finite test catches a number too large for a double, such as 1e400,
            // which can parse as infinity. So 0 and 2.5 pass, while -1 and the quoted "5" fail.
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out var amount) || !double.IsFinite(amount) || amount < 0)
            {
                // Fails with the element's own path, so the message points at the one bad entry
                // rather than at the whole list.
                throw root.Fail(path, $"expected a number of at least 0, found {JsonContentReader.Describe(element)}");
            }

            values.Add(amount);
        }

        return values;
    }

    /// <summary>
    /// Keeps file order and sets no rule on the length or on which words may appear.
    /// </summary>
    private static List<string> ReadStrings(JsonContentReader root, string name)
    {
        var values = new List<string>();
        foreach (var (element, path) in root.RequireArray(name))
        {
            values.Add(root.ReadText(element, path));
        }

        return values;
    }
}
