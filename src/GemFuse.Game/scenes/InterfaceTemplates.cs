using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Board;
using GemFuse.Game.Economy;
using GemFuse.Game.Economy.Spending;
using GemFuse.Game.Levels;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Home;
using GemFuse.Game.Ui.Settings;
using GemFuse.Game.Ui.Layout;
using static GemFuse.Game.Scenes.UiKit;

namespace GemFuse.Game.Scenes;

/// <summary>
/// The interface of a level scene: the top bar with the wallet and the menu buttons, the header with the level,
/// moves, goals and gold, and over them the result screens, the popups and the home screen.
/// </summary>
public static class InterfaceTemplates
{
    /// <summary>The height of the bar with the wallet and the menu buttons, in canvas units.</summary>
    internal const float TopBarHeight = ScreenLayout.TopBarHeight;

    /// <summary>The portrait header's plate under the bar.</summary>
    internal const float PortraitHeaderPlate = ScreenLayout.PortraitHeaderHeight - TopBarHeight - 10f;

    // The top bar's pieces side by side: the coin pill, a gap, the heart pill (count, timer, "+"), and the three
    // round menu buttons.
    internal const float CoinPillWidth = 290f;
    internal const float HeartPillWidth = 350f;
    internal const float PillGap = 16f;
    internal const float WalletWidth = CoinPillWidth + PillGap + HeartPillWidth;
    internal const float MenuWidth = 328f;

    /// <summary>How far the bar's and the header's texts grow with the player's text size: their room is fixed by
    /// the board under them.</summary>
    internal const float StripTextScale = 1.25f;

    public static Hud BuildHud(GameHost host, int goalSlots)
    {
        ArgumentNullException.ThrowIfNull(host);
        var canvasObject = new GameObject(host, "Canvas");
        canvasObject.AddComponent<RectTransform>();
        ScreenLayout.AddCanvas(canvasObject);
        var ui = canvasObject.AddComponent<UIManager>();
        ui.canvas = canvasObject;

        var cover = Cover(canvasObject, "BackGroundBlack", new Color(0f, 0f, 0.02f, 0.5f));
        cover.GetComponent<Image>()!.RaycastTarget = false;
        cover.SetActive(false);
        ui.backGroundBlack = cover;

        var gameplay = Fill(canvasObject, "CanvasGameplay");
        ui.canvasGameplay = gameplay;
        var topBar = BuildTopBar(ui, gameplay);
        var header = BuildHeader(ui, gameplay);
        var goals = new List<GoalOption>();
        var layout = canvasObject.AddComponent(new HudLayout { topBar = topBar, header = header });
        for (var i = 0; i < goalSlots; i++)
        {
            var goal = GoalSlot(header.Column.GameObject, i);
            goals.Add(goal);
            layout.goals.Add(Rect(goal.UIObject!));
        }

        BuildSkipOffer(ui, gameplay);
        // Moved onto the collector's plate in the scene as the level builds.
        var tally = Text(gameplay, "TallyText", TopRight, Vector2.Zero, 40f, "0 / 15", 300f);

        ResultScreenTemplates.Build(ui, canvasObject);
        MenuTemplates.Build(ui, canvasObject);
        layout.homePages = HomeScreenTemplates.Build(ui, canvasObject);
        layout.homeScreen = ui.homeTabPopUp;
        layout.loseShade = ui.loseParent?.GetComponent<RectTransform>();
        MenuTemplates.BuildNotEnoughHearts(ui, canvasObject);

        canvasObject.AddComponent<HudStartBinding>();
        canvasObject.AddComponent<DesktopKeys>();
        BuildFocusFrame(canvasObject);
        new GameObject(host, "DateMaster").AddComponent<DateMaster>();
        new GameObject(host, "HeartTimeManager").AddComponent<HeartTimeManager>();
        return new Hud(ui, goals, tally);
    }

    /// <summary>The keyboard's board cursor: a frame of four bars around one cell, laid over the game and under the
    /// screens and popups; hidden until a key shows it.</summary>
    public static BoardCursor BuildBoardCursor(UIManager ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var canvas = ui.canvas ?? ui.GameObject;
        var marker = Element(canvas, "BoardCursor", Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        if (ui.canvasGameplay is { } gameplay)
        {
            marker.Transform.SetSiblingIndex(gameplay.Transform.GetSiblingIndex() + 1);
        }

        var cursor = new GameObject(canvas.Host, "BoardCursorKeys").AddComponent(new BoardCursor
        {
            marker = marker.GetComponent<RectTransform>(),
            canvas = canvas.GetComponent<Canvas>(),
        });
        cursor.markerImages.AddRange(FrameBars(marker, cursor.idleColor));
        marker.SetActive(false);
        return cursor;
    }

    /// <summary>The frame around the button the keys or a pad work on a popup; drawn over everything, hidden until a
    /// key or button moves it.</summary>
    public static UiFocus BuildFocusFrame(GameObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var marker = Element(canvas, "FocusFrame", Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        FrameBars(marker, new Color(1f, 0.82f, 0.25f, 1f));
        marker.SetActive(false);
        return canvas.AddComponent(new UiFocus { marker = marker.GetComponent<RectTransform>(), canvas = canvas.GetComponent<Canvas>() });
    }

    /// <summary>Four bars along the inside of <paramref name="marker"/>'s edges.</summary>
    private static List<Image> FrameBars(GameObject marker, Color color)
    {
        const float Bar = 10f;
        var images = new List<Image>(4);
        foreach (var (name, min, max, size, position) in (ReadOnlySpan<(string, Vector2, Vector2, Vector2, Vector2)>)
                 [
                     ("Top", new Vector2(0f, 1f), Vector2.One, new Vector2(0f, Bar), new Vector2(0f, -Bar * 0.5f)),
                     ("Bottom", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, Bar), new Vector2(0f, Bar * 0.5f)),
                     ("Left", Vector2.Zero, new Vector2(0f, 1f), new Vector2(Bar, 0f), new Vector2(Bar * 0.5f, 0f)),
                     ("Right", new Vector2(1f, 0f), Vector2.One, new Vector2(Bar, 0f), new Vector2(-Bar * 0.5f, 0f)),
                 ])
        {
            var bar = new GameObject(marker.Host, name);
            bar.Transform.SetParent(marker.Transform, worldPositionStays: false);
            bar.AddComponent(new RectTransform { AnchorMin = min, AnchorMax = max, SizeDelta = size, AnchoredPosition = position });
            images.Add(bar.AddComponent(new Image { Color = color, RaycastTarget = false }));
        }

        return images;
    }

    /// <summary>The wallet on the left, the menu buttons on the right; <see cref="HudLayout"/> places the two groups
    /// for the window's shape. Every piece stays inside its group, so nothing overlaps at any size.</summary>
    private static TopBarParts BuildTopBar(UIManager ui, GameObject gameplay)
    {
        var bar = Element(gameplay, "TopBar", Top, new Vector2(0f, -TopBarHeight * 0.5f), new Vector2(ScreenLayout.ColumnWidth - 40f, TopBarHeight));
        bar.AddComponent(new TextScaleLimit { maxScale = StripTextScale });
        var wallet = Group(bar, "Wallet", new Vector2(0f, 0.5f), new Vector2(WalletWidth, 96f));
        var coins = Plate(wallet, "CoinPanel", new Vector2(0f, 0.5f), new Vector2(CoinPillWidth * 0.5f, 0f), new Vector2(CoinPillWidth, 96f), Night);
        ui.coinPanel = coins.GameObject.GetComponent<RectTransform>();
        ui.coinImage = Icon(coins.GameObject, "CoinIcon", GemMeshes.CoinSprite, new Vector2(0f, 0.5f), new Vector2(50f, 0f), 80f);
        ui.coinText = Text(coins.GameObject, "CoinText", new Vector2(0f, 0.5f), new Vector2(160f, 0f), 50f, "0", 110f);
        PlusButton(coins.GameObject);

        var heartX = CoinPillWidth + PillGap + (HeartPillWidth * 0.5f);
        var hearts = Plate(wallet, "HeartPanel", new Vector2(0f, 0.5f), new Vector2(heartX, 0f), new Vector2(HeartPillWidth, 96f), Night);
        Icon(hearts.GameObject, "HeartIcon", GemMeshes.HeartSprite, new Vector2(0f, 0.5f), new Vector2(50f, 0f), 80f);
        ui.heartText = Text(hearts.GameObject, "HeartText", new Vector2(0f, 0.5f), new Vector2(118f, 0f), 50f, "5", 60f);
        HeartTimer(hearts.GameObject, new Vector2(0f, 0.5f), new Vector2(215f, 0f), 36f, 110f);
        PlusButton(hearts.GameObject);

        var menu = Group(bar, "Menu", new Vector2(1f, 0.5f), new Vector2(MenuWidth, 96f));
        var home = Button(menu, "HomeButton", new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(96f, 96f), string.Empty, Blue);
        Icon(home.GameObject, "Icon", "home", Centre, Vector2.Zero, 64f);
        home.GameObject.AddComponent<HomeButton>();

        var settings = Button(menu, "SettingsButton", new Vector2(0f, 0.5f), new Vector2(164f, 0f), new Vector2(96f, 96f), string.Empty, Blue);
        Icon(settings.GameObject, "Icon", "gear", Centre, Vector2.Zero, 64f);
        settings.GameObject.AddComponent<SettingsButton>();
        ui.optionUI = settings.GameObject;

        var info = Button(menu, "InfoButton", new Vector2(0f, 0.5f), new Vector2(280f, 0f), new Vector2(96f, 96f), "?", Blue);
        info.GameObject.AddComponent<InfoButton>();
        ui.infoUI = info.GameObject;
        return new TopBarParts(Rect(bar), Rect(wallet), Rect(menu));
    }

    /// <summary>A box that holds a row of pieces, pinned at one side of its parent by the same point of its own.</summary>
    private static GameObject Group(GameObject parent, string name, Vector2 side, Vector2 size)
    {
        var group = Element(parent, name, side, Vector2.Zero, size);
        Rect(group).Pivot = side;
        return group;
    }

    /// <summary>A "+" inside the right end of a counter that opens the heart store.</summary>
    private static void PlusButton(GameObject counter)
    {
        var plus = Button(counter, "Plus", new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(64f, 64f), "+", Green, out _, 52f);
        plus.GameObject.AddComponent(new MoneyPlusButton { tabIndex = HomeScreenTemplates.StoreTab });
    }

    internal static TextLabel HeartTimer(GameObject parent, Vector2 anchor, Vector2 position, float fontSize, float width = 130f)
    {
        var label = Text(parent, "HeartTimeLeft", anchor, position, fontSize, "MAX", width, InkDim);
        label.GameObject.AddComponent(new HeartTimeLeftText { dateText = label });
        return label;
    }

    /// <summary>The block under the top bar that opens with the level: level and difficulty, moves, goals, gold. Its
    /// pieces hang in a column that <see cref="HudLayout"/> sizes and fills for the window's shape.</summary>
    private static HeaderParts BuildHeader(UIManager ui, GameObject gameplay)
    {
        // A container over the whole canvas whose children hang from its top. It starts narrower and lower, grows
        // down from its top edge, then settles into place.
        var header = new GameObject(gameplay.Host, "InGameUI");
        header.Transform.SetParent(gameplay.Transform, worldPositionStays: false);
        var rect = header.AddComponent(new RectTransform
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.One,
            Pivot = new Vector2(0.5f, 1f),
            SizeDelta = new Vector2(-80f, 0f),
            AnchoredPosition = new Vector2(0f, -120f),
        });
        ui.inGameUI = rect;
        header.AddComponent(new TextScaleLimit { maxScale = StripTextScale });
        var column = Element(header, "HeaderColumn", Top, Vector2.Zero, new Vector2(ScreenLayout.ColumnWidth - 30f, PortraitHeaderPlate));
        Rect(column).Pivot = Top;
        var plate = Fill(column, "HeaderPlate");
        plate.AddComponent(new Image { Sprite = new Sprite("panel"), Color = new Color(0.04f, 0.03f, 0.12f, 0.6f), RaycastTarget = false });

        var levelPanel = Element(column, "LevelTextPanel", Top, Vector2.Zero, new Vector2(400f, 80f));
        ui.levelText = Text(levelPanel, "LevelText", Centre, Vector2.Zero, 58f, "Level 1", 400f);
        ui.levelTextPanel = levelPanel;

        var difficulty = Plate(column, "LevelDifficulty", Top, Vector2.Zero, new Vector2(190f, 50f), Orange);
        ui.levelDifficultyText = Text(difficulty.GameObject, "DifficultyText", Centre, Vector2.Zero, 34f, string.Empty, 180f);
        ui.levelDifficultyParent = difficulty.GameObject;

        var boss = Plate(column, "BossHeader", Top, Vector2.Zero, new Vector2(140f, 54f), Red);
        boss.RaycastTarget = false;
        Text(boss.GameObject, "Text", Centre, Vector2.Zero, 34f, "BOSS", 130f);
        boss.GameObject.SetActive(false);
        ui.bossLevelInGameHeaderText = boss.GameObject;

        var moves = Element(column, "MoveParent", TopLeft, Vector2.Zero, new Vector2(220f, 170f));
        Text(moves, "MoveCaption", Top, new Vector2(0f, -25f), 32f, "Moves", 220f, InkDim);
        ui.moveParentText = Text(moves, "MoveText", Centre, new Vector2(0f, -15f), 72f, "0", 220f);
        ui.moveParent = moves;

        ui.targetGoldText = Text(column, "TargetGoldText", TopRight, Vector2.Zero, 36f, string.Empty, 240f);
        ui.goldText = Text(column, "GoldText", TopRight, Vector2.Zero, 36f, "0 $", 240f, Gold);

        var bar = Element(plate, "BlackBar", Bottom, new Vector2(0f, 4f), new Vector2(900f, 8f));
        bar.AddComponent(new Image { Sprite = new Sprite("panel"), Color = Gold.WithAlpha(0.8f), RaycastTarget = false });
        bar.SetActive(false);
        ui.blackBar = bar;
        return new HeaderParts(Rect(column), Rect(levelPanel), Rect(difficulty.GameObject), Rect(boss.GameObject), Rect(moves), Rect(ui.targetGoldText.GameObject), Rect(ui.goldText.GameObject));
    }

    private static RectTransform Rect(GameObject obj) => obj.GetComponent<RectTransform>()!;

    private static GoalOption GoalSlot(GameObject column, int index)
    {
        var slot = Element(column, $"Goal{index}", Top, Vector2.Zero, new Vector2(150f, 150f));
        var image = Element(slot, "Picture", Centre, new Vector2(0f, 15f), new Vector2(110f, 110f)).AddComponent(new Image { RaycastTarget = false });
        var tick = Icon(slot, "Tick", "tick", Centre, new Vector2(45f, -20f), 64f);
        tick.GameObject.SetActive(false);
        var countText = Text(slot, "Count", Centre, new Vector2(0f, -72f), 44f, string.Empty, 150f);
        var effect = Element(slot, "Effect", Centre, Vector2.Zero, new Vector2(10f, 10f)).AddComponent<UiParticleEffect>();
        // A small burst of sparks around the picture, not a spray across the header.
        effect.StartSize = 18f;
        effect.SpeedMin = 90f;
        effect.SpeedMax = 220f;
        effect.Lifetime = 0.6f;
        slot.SetActive(false);

        return new GoalOption
        {
            UIObject = slot,
            spriteTargetImage = image,
            spriteCheckImage = tick,
            countText = countText,
            effect = effect,
            active = false,
        };
    }

    /// <summary>The offer to skip the level for coins, at the bottom; shown after enough wrong moves.</summary>
    private static void BuildSkipOffer(UIManager ui, GameObject gameplay)
    {
        var parent = Element(gameplay, "SkipLevel", Bottom, new Vector2(0f, 110f), new Vector2(520f, 120f));
        var button = Button(parent, "SkipButton", Centre, Vector2.Zero, new Vector2(520f, 120f), "Skip level", Orange, out var caption, 48f);
        caption.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-80f, 0f);
        var price = Text(button.GameObject, "Price", new Vector2(1f, 0.5f), new Vector2(-100f, 0f), 48f, string.Empty, 180f);
        price.Sprites.Add(new Sprite(GemMeshes.CoinSprite));
        ui.skipLevelCoinAmountText = price;
        var skip = button.GameObject.AddComponent(new SkipLevelWithCostButton
        {
            button = button,
            crossedOut = CrossOut(price),
            notEnoughText = NotEnoughText(parent, Centre, new Vector2(0f, 110f), "Not enough coins"),
        });
        button.AddListener(skip.ClickEvent);
        parent.SetActive(false);
        ui.skipLevelParent = parent;
    }
}
