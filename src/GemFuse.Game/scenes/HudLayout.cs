using System.Numerics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Layout;

namespace GemFuse.Game.Scenes;

/// <summary>
/// Arranges a level's interface for the window it is in: in portrait the top bar, the header under it and the scene
/// below; in landscape the wallet, the header and the menu buttons in one row across the top, in a column that never
/// stretches past its design. A banner gets its own strip (under the bar in a level, above the tab bar on the home
/// screen), and the camera keeps the scene clear of whatever the interface takes. It acts only when the shape, the
/// banner or the home screen changes, and moves containers and pieces that no tween moves.
/// </summary>
public sealed class HudLayout : Component
{
    private const float LandscapeColumnWidth = 1440f;
    private const float LandscapeColumnHeight = ScreenLayout.LandscapeRowHeight - 20f;
    private const float GoalSpacing = 170f;

    public TopBarParts? topBar;
    public HeaderParts? header;
    public readonly List<RectTransform> goals = [];

    /// <summary>The lose screen's shade, which leaves the bar with the wallet usable.</summary>
    public RectTransform? loseShade;

    /// <summary>The box of the home screen's pages, which a banner lifts off the tab bar.</summary>
    public RectTransform? homePages;

    public GameObject? homeScreen;

    private ScreenShape _shape;
    private bool _banner;
    private bool _homeOpen;
    private bool _laidOut;
    private CameraFraming? _framing;
    private Canvas? _canvas;

    protected override void Start()
    {
        _canvas = GetComponent<Canvas>();
        _framing = Camera.FindMain(Host)?.GetComponent<CameraFraming>();
        LayOut();
    }

    protected override void Update()
    {
        if (ScreenLayout.ShapeOf(Host.Screen) != _shape || SettingsNotice.IsShowing != _banner || HomeOpen != _homeOpen || !_laidOut)
        {
            LayOut();
        }
    }

    private bool HomeOpen => homeScreen is { ActiveInHierarchy: true };

    private void LayOut()
    {
        _laidOut = true;
        _shape = ScreenLayout.ShapeOf(Host.Screen);
        _banner = SettingsNotice.IsShowing;
        _homeOpen = HomeOpen;
        var landscape = _shape == ScreenShape.Landscape;
        var banner = _banner ? ScreenLayout.BannerStrip : 0f;
        if (topBar is not null)
        {
            var row = landscape ? ScreenLayout.LandscapeRowHeight : ScreenLayout.TopBarHeight;
            topBar.Bar.AnchoredPosition = new Vector2(0f, -row * 0.5f);
            topBar.Bar.SizeDelta = new Vector2(landscape ? ScreenLayout.LandscapeRowWidth : ScreenLayout.ColumnWidth - 40f, ScreenLayout.TopBarHeight);
        }

        if (header is not null)
        {
            LayOutHeader(header, landscape, banner);
        }

        LayOutGoals(landscape);
        if (loseShade is not null)
        {
            var gap = ScreenLayout.BarHeight(_shape);
            loseShade.SizeDelta = new Vector2(0f, -gap);
            loseShade.AnchoredPosition = new Vector2(0f, -gap * 0.5f);
        }

        if (homePages is not null)
        {
            homePages.SizeDelta = new Vector2(0f, -banner);
            homePages.AnchoredPosition = new Vector2(0f, banner * 0.5f);
        }

        if (SettingsNotice.Instance is { } notice)
        {
            if (_homeOpen)
            {
                notice.PlaceAt(fromTop: false, HomeScreenTemplates.TabBarHeight);
            }
            else
            {
                notice.PlaceAt(fromTop: true, ScreenLayout.BarHeight(_shape));
            }
        }

        if (Component.Exists(_framing) && Component.Exists(_canvas))
        {
            _framing!.KeepClearOf(_canvas!, ScreenLayout.HeaderHeight(_shape, _banner));
        }
    }

    private static void LayOutHeader(HeaderParts parts, bool landscape, float banner)
    {
        var topLeft = new Vector2(0f, 1f);
        if (landscape)
        {
            // Between the wallet and the menu buttons, which differ in width.
            var x = (InterfaceTemplates.WalletWidth - InterfaceTemplates.MenuWidth) * 0.5f;
            parts.Column.AnchoredPosition = new Vector2(x, -10f);
            parts.Column.SizeDelta = new Vector2(LandscapeColumnWidth, LandscapeColumnHeight);
            Place(parts.Moves, topLeft, new Vector2(120f, -115f));
            Place(parts.LevelPanel, topLeft, new Vector2(450f, -55f));
            Place(parts.Difficulty, topLeft, new Vector2(450f, -122f));
            Place(parts.BossTag, topLeft, new Vector2(450f, -185f));
            Place(parts.TargetGold, Vector2.One, new Vector2(-140f, -85f));
            Place(parts.Gold, Vector2.One, new Vector2(-140f, -140f));
            return;
        }

        var top = new Vector2(0.5f, 1f);
        parts.Column.AnchoredPosition = new Vector2(0f, -ScreenLayout.TopBarHeight - banner);
        parts.Column.SizeDelta = new Vector2(ScreenLayout.ColumnWidth - 30f, InterfaceTemplates.PortraitHeaderPlate);
        Place(parts.Moves, topLeft, new Vector2(125f, -170f));
        Place(parts.LevelPanel, top, new Vector2(0f, -50f));
        Place(parts.Difficulty, top, new Vector2(0f, -115f));
        Place(parts.BossTag, top, new Vector2(270f, -50f));
        Place(parts.TargetGold, Vector2.One, new Vector2(-135f, -155f));
        Place(parts.Gold, Vector2.One, new Vector2(-135f, -205f));
    }

    /// <summary>Goals in a row: under the level's name in portrait, right of it in landscape.</summary>
    private void LayOutGoals(bool landscape)
    {
        var centre = landscape ? 205f : 0f;
        var y = landscape ? -100f : -220f;
        var count = goals.Count;
        for (var i = 0; i < count; i++)
        {
            var x = centre + ((i - ((count - 1) * 0.5f)) * GoalSpacing);
            Place(goals[i], new Vector2(0.5f, 1f), new Vector2(x, y));
        }
    }

    private static void Place(RectTransform rect, Vector2 anchor, Vector2 position)
    {
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
    }
}
