using System.Globalization;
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
    /// <summary>
    /// Loaded on first use, under the lock that Lazy takes by default. The outcome is cached,
    /// whether a file, null or the exception thrown, so a file added or corrected while the program
    /// runs is not noticed.
    /// </summary>
    private static readonly Lazy<TuningFile?> ShippedFile = new(LoadShipped);

    /// <summary>
    /// The fields stay writable after parsing, and Shipped hands the same instance to every caller,
    /// so a change made through it reaches each later reader.
    /// </summary>
    public List<int> levelsList = [];
    public List<string> difficultyList = [];
    /// <summary>
    /// Kept as raw text and parsed again by TunedLevels. Parse reads levelsList separately and does
    /// not compare the two.
    /// </summary>
    public string levelsStr = string.Empty;
    /// <summary>
    /// A level number, not a list position: ScenesManager looks up its first occurrence. With
    /// levels 5, 7, 9 and a value of 7, the loop restarts at position 1.
    /// </summary>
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
    /// <summary>
    /// Paired by position with heartAmountsOnStoreList: entry 0 here prices entry 0 there. Parse
    /// enforces equal counts.
    /// </summary>
    public List<double> heartCostsOnStoreList = [];
    public string heartCostsOnStoreStr = string.Empty;
    public List<double> heartAmountsOnStoreList = [];
    public string heartAmountsOnStoreStr = string.Empty;
    /// <summary>
    /// Parse accepts 1 to 10080, which is 7 × 24 × 60, one week in minutes.
    /// </summary>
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
            // Each read parses the text into a new list, so callers may change the result freely;
            // hold on to it rather than reading the property in a loop. The bad piece is discarded
            // because ReadLevelText has already refused any text that yields one.
            var levels = new List<int>();
            LevelListText.Append(levelsStr, levels, out _);
            return levels;
        }
    }

    /// <exception cref="ContentException">The file cannot be read or breaks a rule.</exception>
    public static TuningFile Load(string path, string? displayPath = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        // The real path opens the file; the shown one appears in messages and becomes the Path
        // property.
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
            if (!TunedValues.Has(member.Name))
            {
                throw root.Fail(root.Member(member.Name), "is no tuned parameter (check the spelling)");
            }
        }

        var tuning = new TuningFile { Path = path };
        foreach (var value in TunedValues.All)
        {
            value.Read(root, tuning);
        }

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
        foreach (var value in TunedValues.All)
        {
            value.Apply(this, manager);
        }
    }

    /// <summary>Creates the tuned-parameter object with these values in place before its creation call, which then
    /// reads the remote configuration over them.</summary>
    public ABManager CreateManager(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // ApplyTo must stay inside this block. The return value is handed over only after the
        // construction scope has been disposed, and by then the values are in place.
        using (host.Scenes.BeginConstruction())
        {
            var manager = new GameObject(host, "ABManager").AddComponent<ABManager>();
            ApplyTo(manager);
            return manager;
        }
    }

    private static TuningFile? LoadShipped()
    {
        // Written in full because the Path property of this class hides the System.IO type of that
        // name.
        var path = System.IO.Path.Combine(GameContentPaths.ShippedContentDirectory, "tuning.json");
        // An absent file gives null, while a present but broken one throws, so a damaged file is
        // not mistaken for a bare build.
        return File.Exists(path) ? Load(path, GameContentPaths.TuningFile) : null;
    }
}
