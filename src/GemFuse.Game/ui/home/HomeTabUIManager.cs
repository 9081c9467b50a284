using System.Globalization;
using GemFuse.Engine;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Ui.Home;

/// <summary>The home screen: switches its pages and draws the path of coming levels with the boss levels marked.</summary>
public sealed class HomeTabUIManager : Component
{
    /// <summary>The live HomeTabUIManager of the game running on this thread, or none.</summary>
    public static HomeTabUIManager? Instance => GameHost.Current?.Instances.Find<HomeTabUIManager>();

    public List<GameObject> tabs = [];
    public List<HomeTabMenuButton> tabButtons = [];

    /// <summary>The level numbers of the path, from the farthest level (position 0) down to the current one and below.</summary>
    public List<TextLabel> playMenuLevelTexts = [];
    public List<Image> playMenuLevelIcons = [];
    public List<GameObject> playMenuLevelSkeletonIcons = [];

    /// <summary>Segment k leads from position k to position k + 1.</summary>
    public List<GameObject> playMenuLevelWays = [];
    public Sprite? bossLevelSprite;
    public GameObject? playButton;

    /// <summary>Shows page <paramref name="index"/> and gives every tab button its selected or unselected look.</summary>
    public void ChangeTab(int index)
    {
        foreach (var tab in tabs)
        {
            tab.SetActive(false);
        }

        tabs[index].SetActive(true);
        for (var p = 0; p < tabButtons.Count; p++)
        {
            tabButtons[p].ReassignButton(p == index, index);
        }
    }

    protected override void Awake()
    {
        if (Exists(Host.Instances.Find<HomeTabUIManager>()))
        {
            Destroy(GameObject);
            return;
        }

        Host.Instances.Set(this);
    }

    protected override void Start() => DrawLevelPath();

    /// <summary>Position 6 shows the current level, 0 to 5 the six ahead, later ones the levels played; numbers of
    /// 0 or less are hidden with the segment that leads to them.</summary>
    private void DrawLevelPath()
    {
        var n = (LevelManager.Instance?.totalPlayedLevel ?? 1) + 6;
        for (var i = 0; i < playMenuLevelTexts.Count; i++)
        {
            var label = playMenuLevelTexts[i];
            if (n <= 0)
            {
                label.Transform.Parent?.GameObject.SetActive(false);
                if (i > 0 && i - 1 < playMenuLevelWays.Count)
                {
                    playMenuLevelWays[i - 1].SetActive(false);
                }
            }
            else
            {
                label.Text = n.ToString(CultureInfo.InvariantCulture);
                if (ScenesManager.Instance?.GetTargetIsBossScene(6 - i) ?? false)
                {
                    if (i < playMenuLevelSkeletonIcons.Count)
                    {
                        playMenuLevelSkeletonIcons[i].SetActive(true);
                    }

                    if (i < playMenuLevelIcons.Count)
                    {
                        playMenuLevelIcons[i].Sprite = bossLevelSprite;
                    }
                }
            }

            n--;
        }
    }
}
