/*
 * Assembles the home screen as a tree of interface objects, wired up for the components that run
 * it. Build lays a cover on the canvas, divides it into a window-wide strip and a centred column,
 * and has the private builders fill the column with the wallet, the pages and the tab bar. The
 * builders leave the labels and objects they make in fields of the UIManager and in lists of a
 * HomeTabUIManager. Those lists are matched by position, so the order of the Add calls is part of
 * the contract. BuildPlay has to run before Build reads the manager's play button.
 */
using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Economy.Spending;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Home;
using GemFuse.Game.Ui.Settings;
using GemFuse.Game.Ui.Layout;
using static GemFuse.Game.Scenes.UiKit;

namespace GemFuse.Game.Scenes;

/// <summary>
/// The home screen laid over the level: the wallet at the top, three pages (the heart store, the settings, the play
/// page with the path of coming levels) and the tab bar that switches them. It opens on the play page.
/// </summary>
internal static class HomeScreenTemplates
{
    /// <summary>
    /// These indices pick entries from the tab arrays below, so they have to agree with the order
    /// Store, Settings, Play used there and in Build.
    /// </summary>
    public const int StoreTab = HomeTabs.Store;
    public const int SettingsTab = HomeTabs.Settings;
    public const int PlayTab = HomeTabs.Play;

    /// <summary>
    /// Slots on the path, counted from the top: 0 to 5 are coming levels, 6 is the current one and
    /// 7 to 9 are played ones.
    /// </summary>
    private const int PathPositions = 10;
    internal const float TabBarHeight = 190f;

    /// <summary>
    /// The captions, icons and x arrays are all read with the same tab index, and the length of
    /// this one sets how many buttons are made. A new tab needs an entry in each of them.
    /// </summary>
    private static readonly string[] TabCaptions = ["Store", "Settings", "Play"];
    private static readonly string[] TabIcons = [GemMeshes.HeartSprite, "gear", "play"];

    // Where each tab button sits and how wide it is, for a bar of 1080: the selected button is wider.
    private const float ClickedWidth = 460f;
    /// <summary>
    /// One selected and two unselected buttons fill the bar exactly: 460 + 310 + 310 = 1080.
    /// </summary>
    private const float UnclickedWidth = 310f;
    private static readonly float[] ClickedX = [-310f, 0f, 310f];
    /// <summary>
    /// Centre of an unselected button when the selected one is further right; the next array serves
    /// when it is further left. Only the middle tab really differs. With Play selected it covers 80
    /// to 540, so Settings at -75 covers -230 to 80; with Store selected, covering -540 to -80,
    /// Settings at 75 covers -80 to 230.
    /// </summary>
    private static readonly float[] LeftOfSelectedX = [-385f, -75f, 385f];
    private static readonly float[] RightOfSelectedX = [-385f, 75f, 385f];

    /// <summary>Builds the home screen; returns the box its pages stand in, which gives a banner room above the tab bar.</summary>
    public static RectTransform Build(UIManager ui, GameObject canvas)
    {
        var home = Cover(canvas, "HomeTabPopUp", new Color(0.09f, 0.07f, 0.22f));
        ui.homeTabPopUp = home;
        // The tab bar's strip runs the window's width; everything else stands in the column of the reference, which
        // every window holds whole.
        var strip = Element(home, "TabBarStrip", Bottom, new Vector2(0f, TabBarHeight * 0.5f), new Vector2(0f, TabBarHeight));
        var stripRect = strip.GetComponent<RectTransform>()!;
        // Spreading the anchors from 0 to 1 across turns the strip's zero width into the full
        // width of the cover, while both y anchors at 0 keep its height at TabBarHeight.
        stripRect.AnchorMin = Vector2.Zero;
        stripRect.AnchorMax = new Vector2(1f, 0f);
        strip.AddComponent(new Image { Color = Night, RaycastTarget = false });
        var column = Element(home, "Column", Centre, Vector2.Zero, new Vector2(ScreenLayout.ColumnWidth, 0f));
        var columnRect = column.GetComponent<RectTransform>()!;
        // The reverse of the strip: both x anchors in the middle keep the width at ColumnWidth,
        // and the y anchors from 0 to 1 stretch the zero height over the whole cover.
        columnRect.AnchorMin = new Vector2(0.5f, 0f);
        columnRect.AnchorMax = new Vector2(0.5f, 1f);
        BuildWallet(ui, column);

        var pages = Fill(column, "Pages");
        // The manager gets an object of its own, not a child of the home screen, so deactivating
        // the screen below does not deactivate the manager's object.
        var manager = new GameObject(canvas.Host, "HomeTabUIManager").AddComponent<HomeTabUIManager>();
        // A page's place in this list is its tab index, so the three calls follow the order of
        // TabCaptions.
        manager.tabs.Add(BuildStore(ui, pages));
        manager.tabs.Add(BuildSettings(pages));
        manager.tabs.Add(BuildPlay(manager, pages));
        BuildTabBar(manager, column);
        // Its close is the top bar's home button, which the home screen covers. Escape leaves it as the play button
        // does: the board behind it is played only with a heart.
        var play = manager.playButton!.GetComponent<HomeTabPlayButton>()!;
        // The main button and Escape end in the same ClickEvent, because BuildPlay also registers
        // it as the button's listener. Both lookups need the Button and the HomeTabPlayButton to
        // sit on the object stored in playButton.
        home.AddComponent(new PopupKeys { mainButton = manager.playButton.GetComponent<Button>(), close = play.ClickEvent });
        home.AddComponent<ModalScreen>();
        // The screen starts hidden, and so does each page in it, so showing it takes activating
        // both the screen and a page.
        home.SetActive(false);
        return pages.GetComponent<RectTransform>()!;
    }

    /// <summary>
    /// The parent passed in is the column, so the two plates keep to the column's corners and not
    /// to the window's. Positions are measured to an element's centre: the coin plate, 320 wide at
    /// x 200, starts 40 from the left edge, and the heart plate mirrors it.
    /// </summary>
    private static void BuildWallet(UIManager ui, GameObject home)
    {
        var coins = Plate(home, "CoinPanel", TopLeft, new Vector2(200f, -75f), new Vector2(320f, 96f), Night);
        Icon(coins.GameObject, "CoinIcon", GemMeshes.CoinSprite, new Vector2(0f, 0.5f), new Vector2(50f, 0f), 80f);
        ui.coinTextOnHomeMenu = Text(coins.GameObject, "CoinText", Centre, new Vector2(10f, 0f), 50f, "0", 180f);

        var hearts = Plate(home, "HeartPanel", TopRight, new Vector2(-200f, -75f), new Vector2(320f, 96f), Night);
        Icon(hearts.GameObject, "HeartIcon", GemMeshes.HeartSprite, new Vector2(0f, 0.5f), new Vector2(50f, 0f), 80f);
        // The count covers 90 to 170 from the plate's left edge, starting where the icon ends and
        // leaving the right side to the timer.
        ui.heartTextOnHomeGameTab = Text(hearts.GameObject, "HeartText", new Vector2(0f, 0.5f), new Vector2(130f, 0f), 50f, "5", 80f);
        InterfaceTemplates.HeartTimer(hearts.GameObject, new Vector2(1f, 0.5f), new Vector2(-75f, 0f), 36f);
    }

    /// <summary>
    /// Pages fill the same area on top of each other, so each starts inactive and only the chosen
    /// one should be switched on.
    /// </summary>
    private static GameObject Page(GameObject home, string name)
    {
        var page = Fill(home, name);
        page.SetActive(false);
        return page;
    }

    private static GameObject BuildStore(UIManager ui, GameObject home)
    {
        var page = Page(home, "StoreTab");
        Text(page, "Title", Top, new Vector2(0f, -220f), 76f, "Heart store", 800f, Gold);
        var counters = Plate(page, "StoreCounters", Top, new Vector2(0f, -380f), new Vector2(640f, 96f), Night);
        Icon(counters.GameObject, "CoinIcon", GemMeshes.CoinSprite, new Vector2(0f, 0.5f), new Vector2(60f, 0f), 76f);
        ui.coinTextOnShop = Text(counters.GameObject, "CoinText", new Vector2(0f, 0.5f), new Vector2(190f, 0f), 48f, "0", 180f);
        // Kept in a variable because every store item receives this icon as its targetPos.
        var heartIcon = Icon(counters.GameObject, "HeartIcon", GemMeshes.HeartSprite, new Vector2(1f, 0.5f), new Vector2(-250f, 0f), 76f);
        ui.heartTextOnShop = Text(counters.GameObject, "HeartText", new Vector2(1f, 0.5f), new Vector2(-120f, 0f), 48f, "5", 160f);

        for (var index = 0; index < 3; index++)
        {
            // Cards are 250 high and stand 300 apart, at y 180, -120 and -420, which leaves a gap
            // of 50 between them.
            StoreItem(page, index, new Vector2(0f, 180f - (index * 300f)), heartIcon.GameObject);
        }

        return page;
    }

    /// <summary>
    /// Builds one card and gives its parts to a HeartItemOnStore. The amount and the price are
    /// created empty; the index tells the component which offer the card stands for.
    /// </summary>
    private static void StoreItem(GameObject page, int index, Vector2 position, GameObject target)
    {
        var item = Plate(page, $"HeartItem{index}", Centre, position, new Vector2(860f, 250f), CardColor).GameObject;
        Icon(item, "Heart", GemMeshes.HeartSprite, new Vector2(0f, 0.5f), new Vector2(110f, 0f), 150f);
        var amount = Text(item, "Amount", new Vector2(0f, 0.5f), new Vector2(300f, 0f), 80f, string.Empty, 220f);
        var buy = Button(item, "BuyButton", new Vector2(1f, 0.5f), new Vector2(-190f, 0f), new Vector2(300f, 130f), string.Empty, Green, out var price, 52f);
        price.Sprites.Add(new Sprite(GemMeshes.CoinSprite));
        var pulse = buy.GameObject.AddComponent<UIScaleEffect>();
        // Uses the same anchor and offset as the buy button, so the burst starts at the button's
        // centre. Move the two together.
        var particle = Element(item, "ClickParticle", new Vector2(1f, 0.5f), new Vector2(-190f, 0f), new Vector2(10f, 10f)).AddComponent(new UiParticleEffect
        {
            StartColor = new Color(1f, 0.4f, 0.5f),
            StartSize = 30f,
            BurstCount = 16,
            SpeedMin = 200f,
            SpeedMax = 500f,
            Lifetime = 0.7f,
        });
        var store = item.AddComponent(new HeartItemOnStore
        {
            index = index,
            giveAmountText = amount,
            costText = price,
            targetPos = target,
            button = buy,
            anim = pulse,
            crossedOut = CrossOut(price),
            clickParticle = particle,
            notEnoughText = NotEnoughText(item, Centre, new Vector2(0f, 100f), "Not enough coins"),
        });
        // Registered last, since the handler belongs to the component that itself needs the
        // finished button.
        buy.AddListener(store.ClickEvent);
    }

    private static GameObject BuildSettings(GameObject home)
    {
        var page = Page(home, "SettingsTab");
        var title = Text(page, "Title", Top, new Vector2(0f, -220f), 76f, "Settings", 800f, Gold);
        // Already large, the title grows by half at most, which leaves the rows room above the tab bar at every size.
        title.GameObject.AddComponent(new TextScaleLimit { maxScale = 1.5f });
        // The row builders below all receive this one stack, so it has to exist before the first
        // of them runs.
        var rows = page.AddComponent(new RowStack { top = 280f, gap = 0f });
        var (audio, vibration) = MenuTemplates.SettingsToggles(page, rows);
        // The sync component works on the very toggles that SettingsToggles returned.
        page.AddComponent(new SettingsTogglesSync { audioToggle = audio, vibrationToggle = vibration });
        MenuTemplates.ComfortRows(page, rows);
        MenuTemplates.PrivacyButton(page, rows);
        ControlsTemplates.OpenButton(page, rows);
        return page;
    }

    /// <summary>The path of levels (the farthest at the top, the current one bigger, the played ones below) and the
    /// play button.</summary>
    private static GameObject BuildPlay(HomeTabUIManager manager, GameObject home)
    {
        var page = Page(home, "PlayTab");
        var path = Element(page, "LevelPath", Centre, new Vector2(0f, 80f), new Vector2(1000f, 1100f));
        var positions = new Vector2[PathPositions];
        for (var i = 0; i < PathPositions; i++)
        {
            // Slots descend by 118 while the sine swings them up to 170 to either side. Slot 0 is
            // at (0, 530), slot 1 near (152, 412), the current slot 6 near (53, -178), and slot 9
            // is at y -532.
            positions[i] = new Vector2(170f * MathF.Sin(i * 1.1f), 530f - (i * 118f));
        }

        // Ten nodes need nine segments, hence the k + 1 bound; segment k joins nodes k and k + 1.
        for (var k = 0; k + 1 < PathPositions; k++)
        {
            // Interface rectangles do not turn, so a segment is a row of dots from one node to the next.
            var way = Element(path, $"Way{k}", Centre, (positions[k] + positions[k + 1]) * 0.5f, new Vector2(20f, 20f));
            // The segment's element stands at the midpoint, so these fractions put the dots at 30,
            // 50 and 70 percent of the way between the nodes.
            foreach (var t in (ReadOnlySpan<float>)[-0.2f, 0f, 0.2f])
            {
                var offset = (positions[k + 1] - positions[k]) * t;
                Element(way, "Dot", Centre, offset, new Vector2(18f, 18f)).AddComponent(new Image { Sprite = new Sprite("disc"), Color = InkDim, RaycastTarget = false });
            }

            manager.playMenuLevelWays.Add(way);
        }

        for (var i = 0; i < PathPositions; i++)
        {
            // The current level always takes this slot, whatever its number, so size and colour
            // can be fixed here.
            var current = i == 6;
            var size = current ? 150f : 104f;
            var color = i < 6 ? Blue : current ? Gold : Green;
            var node = Element(path, $"Node{i}", Centre, positions[i], new Vector2(size, size));
            // The colour is the picture's own, so the boss picture can replace it whole.
            manager.playMenuLevelIcons.Add(node.AddComponent(new Image { Sprite = new Sprite("disc", null, color), PreserveAspect = true, RaycastTarget = false }));
            // Icons, texts and boss marks are each added once per slot, so one index reaches all
            // three parts of a node.
            manager.playMenuLevelTexts.Add(Text(node, "Level", Centre, Vector2.Zero, current ? 60f : 44f, string.Empty, size));
            // Beside the node: under it, it would run into the next node of the path.
            var mark = Text(node, "BossMark", new Vector2(1f, 0.5f), new Vector2(58f, 0f), 30f, "BOSS", 100f, Red);
            mark.GameObject.SetActive(false);
            manager.playMenuLevelSkeletonIcons.Add(mark.GameObject);
        }

        // A boss level's node turns red.
        manager.bossLevelSprite = new Sprite("disc", null, Red);
        // Centred 320 above the bottom and 160 high, the button begins at 240, which is 50 above
        // the tab bar.
        var play = Button(page, "PlayButton", Bottom, new Vector2(0f, TabBarHeight + 130f), new Vector2(520f, 160f), "Play", Green, out var caption, 72f);
        // Shifted right to make room for the heart, which covers 25 to 115 from the button's left
        // edge.
        caption.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(60f, 0f);
        Icon(play.GameObject, "Heart", GemMeshes.HeartSprite, new Vector2(0f, 0.5f), new Vector2(70f, 0f), 90f);
        var playButton = play.GameObject.AddComponent<HomeTabPlayButton>();
        play.AddListener(playButton.ClickEvent);
        play.GameObject.AddComponent<UIScaleEffect>();
        manager.playButton = play.GameObject;
        return page;
    }

    private static void BuildTabBar(HomeTabUIManager manager, GameObject home)
    {
        var bar = Element(home, "TabBar", Bottom, new Vector2(0f, TabBarHeight * 0.5f), new Vector2(1080f, TabBarHeight));
        bar.AddComponent(new TextScaleLimit { maxScale = InterfaceTemplates.StripTextScale });
        // All the buttons share these two sprites, both for their first look and as the pair
        // handed to HomeTabMenuButton.
        var active = new Sprite("panel", null, new Color(1f, 0.78f, 0.3f));
        var inactive = new Sprite("panel", null, new Color(0.32f, 0.28f, 0.55f));
        for (var i = 0; i < TabCaptions.Length; i++)
        {
            var selected = i == PlayTab;
            // The bar is drawn with Play selected. Play is the last tab, so the other two stand to
            // its left and take their places from LeftOfSelectedX.
            var x = selected ? ClickedX[i] : LeftOfSelectedX[i];
            var button = Element(bar, $"Tab{i}", Centre, new Vector2(x, 0f), new Vector2(selected ? ClickedWidth : UnclickedWidth, TabBarHeight - 30f));
            var image = button.AddComponent(new Image { Sprite = selected ? active : inactive });
            var icon = Element(button, "IconParent", Centre, new Vector2(0f, selected ? 22f : 0f), new Vector2(90f, 90f));
            icon.Transform.LocalScale = new Vector3(selected ? 1.15f : 0.9f);
            Icon(icon, "Icon", TabIcons[i], Centre, Vector2.Zero, 90f);
            var caption = Text(button, "Caption", Centre, new Vector2(0f, -52f), 36f, TabCaptions[i], 300f);
            caption.GameObject.SetActive(selected);
            // These values repeat the starting look set above: widths, positions, the icon's 22
            // offset and its 1.15 and 0.9 scales. Change both together, or a button's first look
            // will differ from the one it returns to. Buttons are added in tab order, matching the
            // manager's pages.
            manager.tabButtons.Add(button.AddComponent(new HomeTabMenuButton
            {
                index = i,
                buttonRectTransform = button.GetComponent<RectTransform>(),
                iconParentRectTransform = icon.GetComponent<RectTransform>(),
                buttonText = caption.GameObject,
                clickedWidth = ClickedWidth,
                unclickedWidth = UnclickedWidth,
                buttonClickedPos = new Vector2(ClickedX[i], 0f),
                buttonUnclickedPos = new Vector2(LeftOfSelectedX[i], 0f),
                buttonUnclickedPosToRightSide = new Vector2(RightOfSelectedX[i], 0f),
                iconClickedPos = new Vector2(0f, 22f),
                iconUnclickedPos = Vector2.Zero,
                iconClickedSize = new Vector3(1.15f),
                iconUnclickedSize = new Vector3(0.9f),
                buttonImage = image,
                activeTabIcon = active,
                disableTabIcon = inactive,
                transitionTime = 0.25f,
            }));
        }
    }
}
