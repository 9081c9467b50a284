using System.Globalization;
using System.Text.Json;
using GemFuse.Engine;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Content;

namespace GemFuse.Game.Levels;

/// <summary>
/// The first scene's values of every tuned parameter (<see cref="ABManager"/>), as the tuning file holds them. The
/// file must give every field, each of its kind and range; a file that does not is refused whole, with the field.
/// </summary>
public sealed class TuningFile
{
    private static readonly string[] FieldNames =
    [
        nameof(levelsList), nameof(difficultyList), nameof(levelsStr), nameof(levelLoopStartLevel), nameof(isShowDebugMenu),
        nameof(isTutorialOn), nameof(isRemoveAdsOn), nameof(scaleCallValue), nameof(moveSpeed), nameof(hapticMergeValue),
        nameof(continuousHapticIntensity), nameof(continuousHapticSharpness), nameof(bossLevelPopUpDelayTime), nameof(sphereRadius),
        nameof(loadingSceneDelayTime), nameof(bossLevelPopUpNoThanksButtonDelayTime), nameof(retry_level_additional_move_reward_count),
        nameof(retry_level_additional_move_cost), nameof(heartCostsOnStoreList), nameof(heartCostsOnStoreStr), nameof(heartAmountsOnStoreList),
        nameof(heartAmountsOnStoreStr), nameof(heart_renewal_time), nameof(max_heart_count), nameof(skip_level_button_coin_amount),
        nameof(skip_level_button_activate_mistake_count), nameof(additionalMoveCountsList), nameof(additionalMoveCountsStr),
    ];

    private static readonly Lazy<TuningFile?> ShippedFile = new(LoadShipped);

    public List<int> levelsList = [];
    public List<string> difficultyList = [];
    public string levelsStr = string.Empty;
    public int levelLoopStartLevel;
    public bool isShowDebugMenu;
    public bool isTutorialOn;
    public bool isRemoveAdsOn;
    public float scaleCallValue;
    public float moveSpeed;
    public int hapticMergeValue;
    public float continuousHapticIntensity;
    public float continuousHapticSharpness;
    public float bossLevelPopUpDelayTime;
    public float sphereRadius;
    public float loadingSceneDelayTime;
    public float bossLevelPopUpNoThanksButtonDelayTime;
    public int retry_level_additional_move_reward_count;
    public int retry_level_additional_move_cost;
    public List<double> heartCostsOnStoreList = [];
    public string heartCostsOnStoreStr = string.Empty;
    public List<double> heartAmountsOnStoreList = [];
    public string heartAmountsOnStoreStr = string.Empty;
    public int heart_renewal_time;
    public int max_heart_count;
    public int skip_level_button_coin_amount;
    public int skip_level_button_activate_mistake_count;
    public List<int> additionalMoveCountsList = [];
    public string additionalMoveCountsStr = string.Empty;

    /// <summary>The path by which messages name the file, for example "content/tuning.json".</summary>
    public string Path { get; private init; } = GameContentPaths.TuningFile;

    /// <summary>The tuning file shipped next to the program; none when there is no such file (a bare test or
    /// benchmark build).</summary>
    /// <exception cref="ContentException">The shipped file breaks a rule.</exception>
    public static TuningFile? Shipped => ShippedFile.Value;

    /// <summary>The levels of <see cref="levelsStr"/>, which the loader has checked to parse whole.</summary>
    public List<int> TunedLevels
    {
        get
        {
            var levels = new List<int>();
            LevelListText.Append(levelsStr, levels, out _);
            return levels;
        }
    }

    /// <exception cref="ContentException">The file cannot be read or breaks a rule.</exception>
    public static TuningFile Load(string path, string? displayPath = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        var shown = displayPath ?? path;
        return Parse(shown, JsonContentReader.ReadFile(path, shown));
    }

    /// <exception cref="ContentException">The text breaks a rule.</exception>
    public static TuningFile Parse(string path, string text)
    {
        using var document = JsonContentReader.Parse(path, text);
        var root = new JsonContentReader(path, document.RootElement);
        foreach (var member in document.RootElement.EnumerateObject())
        {
            // The reader has checked that every name reads.
            if (Array.IndexOf(FieldNames, member.Name) < 0)
            {
                throw root.Fail(root.Member(member.Name), "is no tuned parameter (check the spelling)");
            }
        }

        var tuning = new TuningFile
        {
            Path = path,
            levelsList = ReadInts(root, nameof(levelsList), short.MinValue, short.MaxValue),
            difficultyList = ReadStrings(root, nameof(difficultyList)),
            levelsStr = ReadLevelText(root, nameof(levelsStr)),
            levelLoopStartLevel = root.RequireInt(nameof(levelLoopStartLevel), short.MinValue, short.MaxValue),
            isShowDebugMenu = RequireBool(root, nameof(isShowDebugMenu)),
            isTutorialOn = RequireBool(root, nameof(isTutorialOn)),
            isRemoveAdsOn = RequireBool(root, nameof(isRemoveAdsOn)),
            // The link's length is divided by it, and the touch probe cannot have a negative radius.
            scaleCallValue = root.RequireFloat(nameof(scaleCallValue), 0.01f, 1000f),
            moveSpeed = root.RequireFloat(nameof(moveSpeed)),
            hapticMergeValue = root.RequireInt(nameof(hapticMergeValue)),
            continuousHapticIntensity = root.RequireFloat(nameof(continuousHapticIntensity), 0f, 1f),
            continuousHapticSharpness = root.RequireFloat(nameof(continuousHapticSharpness), 0f, 1f),
            bossLevelPopUpDelayTime = root.RequireFloat(nameof(bossLevelPopUpDelayTime), 0f, 60f),
            sphereRadius = root.RequireFloat(nameof(sphereRadius), 0f, 5f),
            loadingSceneDelayTime = root.RequireFloat(nameof(loadingSceneDelayTime), 0f, 60f),
            bossLevelPopUpNoThanksButtonDelayTime = root.RequireFloat(nameof(bossLevelPopUpNoThanksButtonDelayTime), 0f, 60f),
            retry_level_additional_move_reward_count = root.RequireInt(nameof(retry_level_additional_move_reward_count), 0, 1000),
            retry_level_additional_move_cost = root.RequireInt(nameof(retry_level_additional_move_cost), 0, 1_000_000),
            heartCostsOnStoreList = ReadAmounts(root, nameof(heartCostsOnStoreList)),
            heartCostsOnStoreStr = root.RequireString(nameof(heartCostsOnStoreStr)),
            heartAmountsOnStoreList = ReadAmounts(root, nameof(heartAmountsOnStoreList)),
            heartAmountsOnStoreStr = root.RequireString(nameof(heartAmountsOnStoreStr)),
            // Refill periods in minutes; with 0 no heart would ever come back.
            heart_renewal_time = root.RequireInt(nameof(heart_renewal_time), 1, 7 * 24 * 60),
            max_heart_count = root.RequireInt(nameof(max_heart_count), 1, 1000),
            skip_level_button_coin_amount = root.RequireInt(nameof(skip_level_button_coin_amount), 0, 1_000_000),
            skip_level_button_activate_mistake_count = root.RequireInt(nameof(skip_level_button_activate_mistake_count), 0, 1000),
            additionalMoveCountsList = ReadInts(root, nameof(additionalMoveCountsList), 0, 1000),
            additionalMoveCountsStr = root.RequireString(nameof(additionalMoveCountsStr)),
        };

        if (tuning.heartAmountsOnStoreList.Count != tuning.heartCostsOnStoreList.Count)
        {
            throw root.Fail(root.Member(nameof(heartAmountsOnStoreList)), string.Create(CultureInfo.InvariantCulture,
                $"holds {tuning.heartAmountsOnStoreList.Count} store items but heartCostsOnStoreList prices {tuning.heartCostsOnStoreList.Count}"));
        }

        return tuning;
    }

    /// <summary>Copies every value onto <paramref name="manager"/>; the lists are copied, not shared.</summary>
    public void ApplyTo(ABManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.levelsList = [.. levelsList];
        manager.difficultyList = [.. difficultyList];
        manager.levelsStr = levelsStr;
        manager.levelLoopStartLevel = levelLoopStartLevel;
        manager.isShowDebugMenu = isShowDebugMenu;
        manager.isTutorialOn = isTutorialOn;
        manager.isRemoveAdsOn = isRemoveAdsOn;
        manager.scaleCallValue = scaleCallValue;
        manager.moveSpeed = moveSpeed;
        manager.hapticMergeValue = hapticMergeValue;
        manager.continuousHapticIntensity = continuousHapticIntensity;
        manager.continuousHapticSharpness = continuousHapticSharpness;
        manager.bossLevelPopUpDelayTime = bossLevelPopUpDelayTime;
        manager.sphereRadius = sphereRadius;
        manager.loadingSceneDelayTime = loadingSceneDelayTime;
        manager.bossLevelPopUpNoThanksButtonDelayTime = bossLevelPopUpNoThanksButtonDelayTime;
        manager.retry_level_additional_move_reward_count = retry_level_additional_move_reward_count;
        manager.retry_level_additional_move_cost = retry_level_additional_move_cost;
        manager.heartCostsOnStoreList = [.. heartCostsOnStoreList];
        manager.heartCostsOnStoreStr = heartCostsOnStoreStr;
        manager.heartAmountsOnStoreList = [.. heartAmountsOnStoreList];
        manager.heartAmountsOnStoreStr = heartAmountsOnStoreStr;
        manager.heart_renewal_time = heart_renewal_time;
        manager.max_heart_count = max_heart_count;
        manager.skip_level_button_coin_amount = skip_level_button_coin_amount;
        manager.skip_level_button_activate_mistake_count = skip_level_button_activate_mistake_count;
        manager.additionalMoveCountsList = [.. additionalMoveCountsList];
        manager.additionalMoveCountsStr = additionalMoveCountsStr;
    }

    /// <summary>Creates the tuned-parameter object with these values in place before its creation call, which then
    /// reads the remote configuration over them.</summary>
    public ABManager CreateManager(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        using (host.Scenes.BeginConstruction())
        {
            var manager = new GameObject(host, "ABManager").AddComponent<ABManager>();
            ApplyTo(manager);
            return manager;
        }
    }

    private static TuningFile? LoadShipped()
    {
        var path = System.IO.Path.Combine(GameContentPaths.ShippedContentDirectory, "tuning.json");
        return File.Exists(path) ? Load(path, GameContentPaths.TuningFile) : null;
    }

    private static bool RequireBool(JsonContentReader root, string name) =>
        root.Has(name) ? root.OptionalBool(name, false) : throw root.Fail(root.Member(name), "missing");

    private static string ReadLevelText(JsonContentReader root, string name)
    {
        var text = root.RequireString(name);
        var levels = new List<int>();
        LevelListText.Append(text, levels, out var badPiece);
        return badPiece is { } bad
            ? throw root.Fail(root.Member(name), string.Create(CultureInfo.InvariantCulture,
                $"piece {bad.Index + 1} (\"{JsonContentReader.Show(bad.Piece)}\") is no level number from -32768 to 32767: write the levels as numbers separated by commas"))
            : text;
    }

    private static List<int> ReadInts(JsonContentReader root, string name, int min, int max)
    {
        var values = new List<int>();
        foreach (var (element, path) in root.RequireArray(name))
        {
            values.Add(root.ReadInt(element, path, min, max));
        }

        return values;
    }

    private static List<double> ReadAmounts(JsonContentReader root, string name)
    {
        var values = new List<double>();
        foreach (var (element, path) in root.RequireArray(name))
        {
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out var amount) || !double.IsFinite(amount) || amount < 0)
            {
                throw root.Fail(path, $"expected a number of at least 0, found {JsonContentReader.Describe(element)}");
            }

            values.Add(amount);
        }

        return values;
    }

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
