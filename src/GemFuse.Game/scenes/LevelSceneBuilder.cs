/*
 * Turns one level file into a complete playable scene by creating objects in the host and wiring
 * them to each other. Define wraps the work in a scene definition, and Build then runs the steps
 * in a fixed order, because later steps use what earlier ones made: the board draws gems from the
 * configured grid manager, the collector takes its label from the HUD, and the level helper looks
 * up the camera. Positions come from LevelLayout, and the same window shape goes to each step that
 * asks for them, so board, camera and collector agree. The class keeps only constants, so what the
 * steps share travels through the host, the HUD and the parameters.
 */
using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Physics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Board;
using GemFuse.Game.Economy;
using GemFuse.Game.Feedback;
using GemFuse.Game.Levels;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Layout;

namespace GemFuse.Game.Scenes;

/// <summary>
/// Assembles a level scene from its level file and the shared templates: camera and light, the board with its cells
/// and link cubes, the collector, the pools, the level's managers and its interface.
/// </summary>
public static class LevelSceneBuilder
{
    private const int GoalSlots = 3;

    /// <summary>World units kept free around the board and the collector, so that nothing touches the window's edge.</summary>
    private const float SceneMargin = 0.15f;

    /// <summary>
    /// Multiplies with the link's own scale, since the mesh is a child of it. The z value of 2
    /// makes the unit cube as long as the link's collider; x and y are far larger than the
    /// collider's 1, so the beam is drawn wider than the part that touches gems.
    /// </summary>
    private static readonly Vector3 LinkRenderScale = new(17f, 3.4f, 2f);

    /// <summary>A cell's tile shows its gem's material, darkened so that the gem stands out from it.</summary>
    private static readonly Color TileShade = new(0.36f, 0.36f, 0.42f);

    /// <summary>Where the front face of the tiles lies; shadows of the gems fall on it.</summary>
    private const float TileFrontZ = 0.39f;

    /// <summary>
    /// Name and path are read at once, but no object exists until the scene's callback runs; each
    /// run of it builds from this same level instance.
    /// </summary>
    public static SceneDefinition Define(LevelFile level) => new(level.Name, level.Path, host => Build(host, level));

    /// <summary>Builds every object of the level in the host's active scene.</summary>
    public static void Build(GameHost host, LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(level);
        // Comes before the objects, because the cells, links and collector parts below are put on
        // these layers.
        GameLayers.Define(host.Physics);
        EnsureTuning(host);
        GemMeshes.RegisterSprites();

        var colors = ColorTableFactory.GetShared(host);
        // The board's arrangement is chosen for the window the level opens in; later resizes only reframe it.
        var shape = ScreenLayout.ShapeOf(host.Screen);
        // The camera goes first: the grid manager is handed it below, and BuildManagers finds it
        // again through Camera.FindMain.
        var camera = BuildCamera(host, level, shape);
        BuildLight(host);
        BuildBackdrop(host, level, shape);

        // The interface's layout keeps the camera clear of the header for the window's shape.
        var ui = BuildInterface(host, out var hud);

        var gridObject = new GameObject(host, "GridManager");
        // New gems start above the columns of the board, which the board manager finds from its own place.
        gridObject.Transform.Position = LevelLayout.BoardOrigin(level, shape);
        // The percentages and the gem range must be set before BuildBoard, which asks this manager
        // for a gem wherever the level names none.
        var grid = gridObject.AddComponent<GridManager>();
        grid._selectColorScriptable = colors;
        // Cloned so that the manager and the level file don't share an array: a change to one
        // leaves the other as it was, and the level can be built again from the same values.
        grid.gemPercent = (int[])level.GemPercent.Clone();
        grid.matterPercent = (int[])level.MatterPercent.Clone();
        grid.minGemValue = level.MinGemValue;
        grid.maxGemValue = level.MaxGemValue;
        grid.targetGold = level.TargetGold;
        grid.targetCamera = camera;

        BuildBoard(host, level, grid, shape);
        BuildSelection(host, level, shape);
        // Needs the HUD to exist already, because the tally label is taken from it and moved onto
        // the collector.
        BuildCollector(host, hud, LevelLayout.TallyAboveCollector(level, shape));
        BuildPools(host, level);
        BuildManagers(host, level, hud);
        // The tutorial lies over the game but under the screens and popups; the home screen puts it away while open.
        var tutorial = TutorialTemplates.Build(host, hud.Manager.GameObject).GameObject;
        if (hud.Manager.canvasGameplay is { } gameplay)
        {
            // One place after the gameplay canvas: with gameplay at index 2 the tutorial takes
            // index 3. Without a gameplay canvas it stays where its template put it.
            tutorial.Transform.SetSiblingIndex(gameplay.Transform.GetSiblingIndex() + 1);
        }

        hud.Manager.objectToCloseInHomeTab = tutorial;
        InterfaceTemplates.BuildBoardCursor(hud.Manager);
    }

    /// <summary>
    /// Leaves a living manager alone, so tuning that is already loaded survives a level change.
    /// Otherwise the shipped tuning file creates one, and if there is no such file a bare manager
    /// with its own defaults stands in.
    /// </summary>
    private static void EnsureTuning(GameHost host)
    {
        // A level loaded on its own (tests, the level jump of tools) still needs the tuned values.
        if (!Component.Exists(ABManager.Instance))
        {
            if (TuningFile.Shipped is { } tuning)
            {
                tuning.CreateManager(host);
            }
            else
            {
                new GameObject(host, "ABManager").AddComponent<ABManager>();
            }
        }
    }

    private static Camera BuildCamera(GameHost host, LevelFile level, ScreenShape shape)
    {
        // The same bounds serve three ends: they centre the camera, give its first size and go to
        // CameraFraming for later window changes. Give all three the same rectangle, or the view
        // jumps at the first resize.
        var (min, max) = SceneBounds(level, shape);
        var obj = new GameObject(host, "Main Camera") { Tag = Camera.MainCameraTag };
        // Only x and y frame the scene. At z -10 with clip planes at 0.1 and 40 the camera sees z
        // -9.9 to 30, which takes in the backdrop at z 9.
        obj.Transform.Position = new Vector3((min.X + max.X) * 0.5f, (min.Y + max.Y) * 0.5f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = CameraFraming.OrthographicSizeFor(min, max, host.Screen.Width, host.Screen.Height);
        camera.BackgroundColor = new Color(0.10f, 0.09f, 0.22f);
        camera.NearClip = 0.1f;
        camera.FarClip = 40f;
        obj.AddComponent<CameraNoise>();
        obj.AddComponent<CameraFraming>().SetBounds(min, max);
        return camera;
    }

    /// <summary>
    /// Takes the largest index plus one in each direction, so holes in the board still count: cells
    /// (0, 0) and (4, 2) alone give 5 columns and 3 rows. A level without cells gives (0, 0).
    /// </summary>
    private static (int Columns, int Rows) BoardSize(LevelFile level)
    {
        var columns = 0;
        var rows = 0;
        foreach (var (column, row, _) in level.Cells())
        {
            columns = Math.Max(columns, column + 1);
            rows = Math.Max(rows, row + 1);
        }

        return (columns, rows);
    }

    /// <summary>The world rectangle (x, y) that must stay in view: the board and the collector, with a margin.</summary>
    internal static (Vector2 Min, Vector2 Max) SceneBounds(LevelFile level, ScreenShape shape)
    {
        // The margin is added on all four sides. A full board of 5 columns and 7 rows spans x -1
        // to 8.8 and y 1.66 to 8.66, which becomes -1.15 to 8.95 and 1.51 to 8.81.
        var (min, max) = LevelLayout.SceneExtent(level, shape);
        return (min - new Vector2(SceneMargin), max + new Vector2(SceneMargin));
    }

    private static void BuildLight(GameHost host)
    {
        var obj = new GameObject(host, "Directional Light");
        // From the upper left and in front, as pictures are usually lit: shadows fall down and to the right.
        obj.Transform.EulerAnglesDegrees = new Vector3(38f, 28f, 0f);
        var light = obj.AddComponent<Light>();
        light.Intensity = 1.1f;
    }

    private static void BuildBackdrop(GameHost host, LevelFile level, ScreenShape shape)
    {
        var (min, max) = SceneBounds(level, shape);
        // The widening for narrow screens scales the holder, so the picture under it stays far larger than the view,
        // also in a window far wider than high, whose header leaves the scene a low strip.
        var obj = new GameObject(host, "Backdrop");
        // Shares the camera's centre in x and y, so the picture reaches equally far past the view
        // on opposite sides.
        obj.Transform.Position = new Vector3((min.X + max.X) * 0.5f, (min.Y + max.Y) * 0.5f, LevelLayout.BackdropZ);
        obj.AddComponent<PlaneScale>();
        var picture = new GameObject(host, "BackdropPicture");
        // With worldPositionStays false the child keeps its local values, so a new object lands on
        // its parent's origin; the other builders here rely on this too.
        picture.Transform.SetParent(obj.Transform, worldPositionStays: false);
        // For bounds of 10.1 by 7.3 units the scale is 161.6 by 36.5. The height gets the smaller
        // factor, as the spare room is needed mostly sideways.
        picture.Transform.LocalScale = new Vector3((max.X - min.X) * 16f, (max.Y - min.Y) * 5f, 1f);
        var renderer = picture.AddComponent<MeshRenderer>();
        renderer.Mesh = GemMeshes.Backdrop;
        renderer.Material = new Material("Backdrop", new Color(0.2f, 0.16f, 0.4f)) { Emission = 1f };
        renderer.CastShadows = false;
    }

    private static void BuildBoard(GameHost host, LevelFile level, GridManager grid, ScreenShape shape)
    {
        var board = new GameObject(host, "Board");
        board.Transform.Position = LevelLayout.BoardOrigin(level, shape);
        var (columns, rows) = BoardSize(level);
        var shadows = new GameObject(host, "Shadows");
        shadows.Transform.SetParent(board.Transform, worldPositionStays: false);
        // Cell centres run from 0 to columns - 1, so the middle is half of that: for 5 by 7 cells
        // it is (2, 3), and a plane of size 5 by 7 then covers -0.5 to 4.5 and -0.5 to 6.5, the
        // cells' outer edges.
        shadows.Transform.LocalPosition = new Vector3((columns - 1) * 0.5f, (rows - 1) * 0.5f, TileFrontZ);
        shadows.AddComponent(new ShadowPlane { Size = new Vector2(columns, rows), Color = new Color(0f, 0f, 0.04f, 0.45f) });
        // One template per model, made when the first cell needs it and reused for the other cells
        // with that model.
        var gemTemplates = new Dictionary<GemModels, ObjectTemplate>();
        foreach (var (column, row, designerGem) in level.Cells())
        {
            var cell = BuildCell(host, board.Transform, column, row);
            // A gem named in the level file wins; only cells without one draw from the grid
            // manager, using the percentages set in Build.
            var model = designerGem ?? (GemModels)grid.GetGemValue();
            if (!gemTemplates.TryGetValue(model, out var template))
            {
                template = GemTemplates.Gem(model);
                gemTemplates[model] = template;
            }

            var gemObject = template.Instantiate(host);
            // The gem is placed at the cell but not made its child, so moving the board afterwards
            // would leave the gems behind.
            gemObject.Transform.Position = cell.Transform.Position;
            // Each gem template must carry a Gem component; without one the next line fails on
            // null.
            var gem = gemObject.GetComponent<Gem>()!;
            // Cell and gem point at each other. Set both links together, or one side will still
            // refer to a partner that doesn't know it.
            gem._gridController = cell;
            gem._collider.IsTrigger = true;
            cell._gem = gem;
        }
    }

    /// <summary>
    /// Makes one cell with three parts: a touch area on the cell itself, the visible tile, and the
    /// link cube that reaches towards a neighbour. The controller is added last and receives the
    /// parts it works on.
    /// </summary>
    private static GridController BuildCell(GameHost host, Transform board, int column, int row)
    {
        var obj = new GameObject(host, $"Cell {column},{row}") { Layer = GameLayers.Board };
        obj.Transform.SetParent(board, worldPositionStays: false);
        obj.Transform.LocalPosition = new Vector3(column, row, 0f);
        var touch = obj.AddComponent<BoxCollider>();
        touch.IsTrigger = true;
        // Smaller than the one-unit cell: it reaches 0.2 from the centre and leaves 0.6 between
        // neighbours, so a pointer crossing between cells touches neither.
        touch.Size = new Vector3(0.4f, 0.4f, 0.2f);

        var visual = new GameObject(host, "Tile");
        visual.Transform.SetParent(obj.Transform, worldPositionStays: false);
        // With a depth of 0.12 the tile's front face lies at 0.45 - 0.06 = 0.39, the value of
        // TileFrontZ. Change position, depth and that constant together, or the gems' shadows sink
        // into the tiles or float before them.
        visual.Transform.LocalPosition = new Vector3(0f, 0f, 0.45f);
        visual.Transform.LocalScale = new Vector3(0.92f, 0.92f, 0.12f);
        var tile = visual.AddComponent<MeshRenderer>();
        tile.Mesh = GemMeshes.Tile;
        tile.Material = new Material("Tile", new Color(0.6f, 0.55f, 0.95f));
        // The shade sits on the renderer rather than in the material, so it still applies when the
        // tile is given another material.
        tile.Tint = TileShade;
        tile.CastShadows = false;

        var link = new GameObject(host, "Link") { Layer = GameLayers.Link };
        link.Transform.SetParent(obj.Transform, worldPositionStays: false);
        link.Transform.LocalScale = GridController.ClosedLinkScale;
        var linkBody = link.AddComponent<Rigidbody>();
        // Kinematic, so the link goes where code puts it and gravity or contacts don't move it.
        linkBody.IsKinematic = true;
        // The cube's pivot is at one end and it is 2 long, so a z scale of half the centre distance reaches the gem.
        var linkCollider = link.AddComponent<BoxCollider>();
        linkCollider.IsTrigger = true;
        // Centre 1 and length 2 make the box start at the pivot and end at z 2. For neighbours one
        // unit apart a z scale of 0.5 gives a length of 1; for diagonal ones, about 0.71 gives
        // 1.41.
        linkCollider.Center = new Vector3(0f, 0f, 1f);
        linkCollider.Size = new Vector3(1f, 1f, 2f);
        var trigger = link.AddComponent<GridTrigger>();
        var linkVisual = new GameObject(host, "LinkMesh");
        linkVisual.Transform.SetParent(link.Transform, worldPositionStays: false);
        // The cube mesh is centred on its origin, so it is moved by 1 to cover the same stretch
        // from 0 to 2 as the collider.
        linkVisual.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        linkVisual.Transform.LocalScale = LinkRenderScale;
        var linkRenderer = linkVisual.AddComponent<MeshRenderer>();
        linkRenderer.Mesh = Mesh.Cube;
        linkRenderer.Material = new Material("Link", new Color(1f, 0.98f, 0.9f)) { Emission = 0.75f };
        // Stays inactive until the link is opened, so a closed link neither shows nor triggers
        // anything.
        link.SetActive(false);

        var cell = obj.AddComponent<GridController>();
        cell._gridTrigger = trigger;
        cell._triggerCubeTransform = link.Transform;
        cell._meshRenderer = tile;
        return cell;
    }

    private static void BuildSelection(GameHost host, LevelFile level, ScreenShape shape)
    {
        var (min, max) = SceneBounds(level, shape);
        var plane = new GameObject(host, "SelectionBackground");
        // Stands on the lower edge of row 0, half a cell under its centre. At z 0.8 it lies behind
        // the tiles, which end at 0.51, and in front of the backdrop.
        plane.Transform.Position = new Vector3((min.X + max.X) * 0.5f, LevelLayout.BoardOrigin(level, shape).Y - 0.5f, 0.8f);
        plane.Transform.EulerAnglesDegrees = new Vector3(-90f, 0f, 0f);
        // After the tilt the plane's local z points up the screen, so a z scale of 0 means no
        // height: the glow can't be seen at the start.
        plane.Transform.LocalScale = new Vector3(1.2f, 1f, 0f);
        var planeRenderer = plane.AddComponent<MeshRenderer>();
        planeRenderer.Mesh = GemMeshes.Glow;
        // The chain's colour replaces the material's, alpha and all; the tint keeps the plane see-through.
        planeRenderer.Material = new Material("SelectionBackground", Color.White) { Transparent = true, Emission = 1f };
        planeRenderer.Tint = new Color(0.8f, 0.8f, 0.9f, 0.3f);
        planeRenderer.CastShadows = false;

        var selection = new GameObject(host, "SelectionManager").AddComponent<SelectionManager>();
        selection.TakeHold(InputHolds.Starting);
        // Cells are the objects on the Board layer, so the chain's mask must name the layer that
        // BuildCell gives them.
        selection.chainLayer = LayerMask.FromLayer(GameLayers.Board);
        selection.backGroundPlane = planeRenderer;
    }

    private static void BuildCollector(GameHost host, Hud hud, bool tallyAbove)
    {
        var root = new GameObject(host, "Collector");
        // Subtracting the body's rest offset puts the root at y 3.6; the body, 0.6 lower, then has
        // its origin at y 3, the floor's top face.
        root.Transform.Position = LevelLayout.CollectorCentre - LevelLayout.CollectorBodyHome;

        var intake = new GameObject(host, "Intake") { Layer = GameLayers.Collector };
        intake.Transform.SetParent(root.Transform, worldPositionStays: false);
        // Set in world units after parenting, so the root's raised position doesn't shift it. It
        // hangs on the root, not on the body, and so stays at the landing zone while the body
        // slides.
        intake.Transform.Position = LevelLayout.IntakeCentre;
        var intakeCollider = intake.AddComponent<BoxCollider>();
        intakeCollider.IsTrigger = true;
        intakeCollider.Size = LevelLayout.IntakeSize;
        intake.AddComponent<ChainFuseController>();

        var body = new GameObject(host, "CollectorBody") { Layer = GameLayers.Collector };
        body.Transform.SetParent(root.Transform, worldPositionStays: false);
        body.Transform.LocalPosition = LevelLayout.CollectorBodyHome;
        // One body carries all the walls, which have colliders but no bodies of their own, so the
        // glass moves as a single piece.
        var rigidbody = body.AddComponent<Rigidbody>();
        rigidbody.IsKinematic = true;
        var inner = LevelLayout.CollectorInner;
        var t = LevelLayout.WallThickness;
        // Seen from the front: a faint back pane, side walls and floor seen edge-on as brighter glass, and an almost
        // clear front pane, so the gems inside stay easy to see.
        AddWall(body, "Floor", new Vector3(0f, -t * 0.5f, 0f), new Vector3(inner.X + (2f * t), t, inner.Z + (2f * t)), 0.5f);
        // Wall centres lie half a thickness outside the inner size: x -2.15 with thickness 0.3
        // spans -2.3 to -2, leaving the inner width of 4 untouched. The side walls are deep enough
        // to cover the edges of the front and back panes, which fit between them without overlap.
        AddWall(body, "WallLeft", new Vector3(-(inner.X + t) * 0.5f, inner.Y * 0.5f, 0f), new Vector3(t, inner.Y, inner.Z + (2f * t)), 0.34f);
        AddWall(body, "WallRight", new Vector3((inner.X + t) * 0.5f, inner.Y * 0.5f, 0f), new Vector3(t, inner.Y, inner.Z + (2f * t)), 0.34f);
        AddWall(body, "WallFront", new Vector3(0f, inner.Y * 0.5f, -(inner.Z + t) * 0.5f), new Vector3(inner.X, inner.Y, t), 0.06f);
        AddWall(body, "WallBack", new Vector3(0f, inner.Y * 0.5f, (inner.Z + t) * 0.5f), new Vector3(inner.X, inner.Y, t), 0.16f);
        AddFrame(body, inner, t);

        var tallyObject = new GameObject(host, "Tally");
        tallyObject.Transform.SetParent(body.Transform, worldPositionStays: false);
        var tally = tallyObject.AddComponent<TotalController>();
        tally.parentTransform = body.Transform;
        tally.text = hud.TallyText;
        AddTallyPlate(body, hud.TallyText, inner, t, tallyAbove);
    }

    /// <summary>Bright edges that make the glass read as a container: the front corners, the floor's front edge and
    /// the rim.</summary>
    private static void AddFrame(GameObject body, Vector3 inner, float t)
    {
        const float bar = 0.11f;
        // Pulled in by half a bar, so the bars' outer faces are flush with the glass: front is
        // -0.845 and the bar spans z -0.9 to -0.79. The side value does the same in x.
        var front = -(inner.Z * 0.5f) - t + (bar * 0.5f);
        var side = (inner.X * 0.5f) + t - (bar * 0.5f);
        var width = inner.X + (2f * t);
        // Runs from the floor's underside to the rim: centre 2.6 and height 5.8 give y -0.3 to
        // 5.5.
        AddBar(body, "FrameLeft", new Vector3(-side, (inner.Y - t) * 0.5f, front), new Vector3(bar, inner.Y + t, bar));
        AddBar(body, "FrameRight", new Vector3(side, (inner.Y - t) * 0.5f, front), new Vector3(bar, inner.Y + t, bar));
        AddBar(body, "FrameFloor", new Vector3(0f, -bar * 0.5f, front), new Vector3(width, bar, bar));
        AddBar(body, "FrameBase", new Vector3(0f, -t + (bar * 0.5f), front), new Vector3(width, bar, bar));
        AddBar(body, "FrameRim", new Vector3(0f, inner.Y - (bar * 0.5f), front), new Vector3(width, bar, bar));
    }

    /// <summary>
    /// Adds no collider: the frame is only drawn, and the walls alone hold the gems.
    /// </summary>
    private static void AddBar(GameObject body, string name, Vector3 localPosition, Vector3 size)
    {
        var bar = new GameObject(body.Host, name);
        bar.Transform.SetParent(body.Transform, worldPositionStays: false);
        bar.Transform.LocalPosition = localPosition;
        bar.Transform.LocalScale = size;
        var renderer = bar.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Cube;
        renderer.Material = new Material("GlassEdge", new Color(0.8f, 0.9f, 1f)) { Emission = 0.35f };
        renderer.CastShadows = false;
    }

    /// <summary>The tally's label on a plate under the collector's floor (or on its rim, see
    /// <see cref="LevelLayout.TallyAboveCollector"/>), in the scene, so it slides with the collector.</summary>
    private static void AddTallyPlate(GameObject body, TextLabel label, Vector3 inner, float t, bool above)
    {
        // The canvas is laid out at 100 units to one world unit and scaled back by the same
        // factor: the plate is 220 by 76 inside and 2.2 by 0.76 in the scene, and the font size of
        // 52 comes to 0.52.
        const float unitsPerWorld = 100f;
        var plate = new GameObject(body.Host, "TallyPlate");
        plate.Transform.SetParent(body.Transform, worldPositionStays: false);
        // The last term keeps the plate 0.05 in front of the glass, whose front face is at z -0.9,
        // so the two don't flicker through each other.
        plate.Transform.LocalPosition = new Vector3(0f, LevelLayout.TallyPlateOffset(above), -(inner.Z * 0.5f) - t - 0.05f);
        plate.Transform.LocalScale = new Vector3(1f / unitsPerWorld);
        plate.AddComponent(new RectTransform { SizeDelta = new Vector2(LevelLayout.TallyPlateWidth, LevelLayout.TallyPlateHeight) * unitsPerWorld });
        plate.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace });
        plate.AddComponent(new Image { Sprite = new Sprite("panel"), Color = new Color(0.06f, 0.05f, 0.16f, 0.82f), RaycastTarget = false });

        // Takes the label out of the HUD's hierarchy; TotalController keeps its reference and goes
        // on writing to the same label.
        label.Transform.SetParent(plate.Transform, worldPositionStays: false);
        if (label.GetComponent<RectTransform>() is { } rect)
        {
            // Anchors at opposite corners with no extra size make the label fill the plate,
            // whatever the plate's size.
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            rect.AnchoredPosition = Vector2.Zero;
        }

        label.FontSize = 52f;
        label.WordWrap = false;
    }

    private static void AddWall(GameObject body, string name, Vector3 localPosition, Vector3 size, float opacity)
    {
        var wall = new GameObject(body.Host, name) { Layer = GameLayers.Collector };
        wall.Transform.SetParent(body.Transform, worldPositionStays: false);
        wall.Transform.LocalPosition = localPosition;
        var collider = wall.AddComponent<BoxCollider>();
        // The wall object stays unscaled and the size goes into the collider, while only the child
        // that shows the glass is scaled. Scaling the wall itself would apply the size to the
        // collider twice.
        collider.Size = size;
        var visual = new GameObject(body.Host, name + "Glass");
        visual.Transform.SetParent(wall.Transform, worldPositionStays: false);
        visual.Transform.LocalScale = size;
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Cube;
        renderer.Material = new Material("Glass", new Color(0.72f, 0.86f, 1f, opacity)) { Transparent = true };
        renderer.CastShadows = false;
    }

    private static void BuildPools(GameHost host, LevelFile level)
    {
        var boardCells = level.Cells().Count();
        var pool = new GameObject(host, "PoolManager").AddComponent<PoolManager>();
        for (var model = GemModels.Model1; model <= GemModels.Model8; model++)
        {
            // Both ends of the level's range count. Models within it get one gem per cell, 35 each
            // for a full 5 by 7 board; the others, which may still appear as designer gems, get 6.
            // The opening gems aren't taken from here, as BuildBoard makes its own.
            var drawn = (int)model >= level.MinGemValue && (int)model <= level.MaxGemValue;
            pool.pools.Add(new Pool { tag = GridManager.GemTag((int)model), template = GemTemplates.Gem(model), size = drawn ? boardCells : 6 });
        }

        pool.pools.Add(new Pool { tag = "addCoin", template = GemTemplates.Coin(), size = 4 });
        pool.pools.Add(new Pool { tag = TokenTemplates.HeartSpawnerTag, template = TokenTemplates.HeartSpawner(), size = 3 });
        pool.pools.Add(new Pool { tag = TokenTemplates.HeartImageTag, template = TokenTemplates.HeartImage(), size = 9 });
        pool.pools.Add(new Pool { tag = TokenTemplates.CoinSpawnerTag, template = TokenTemplates.CoinSpawner(), size = 2 });
        pool.pools.Add(new Pool { tag = TokenTemplates.CoinImageTag, template = TokenTemplates.CoinImage(), size = 8 });
        pool.pools.Add(new Pool { tag = TokenTemplates.CoinOnCorrectTag, template = TokenTemplates.CoinOnCorrect(), size = 2 });
    }

    private static void BuildManagers(GameHost host, LevelFile level, Hud hud)
    {
        var levelManager = new GameObject(host, "LevelManager").AddComponent<LevelManager>();
        _ = levelManager;

        var helper = new GameObject(host, "LevelHelper").AddComponent<LevelHelper>();
        helper.levelIndex = level.Data.level;
        helper.gridSystemData = level.Data;
        helper.goalOptions = hud.Goals;
        // Stays null if no main camera is found, which is why BuildCamera has to run and set the
        // tag first.
        helper.vcam = Camera.FindMain(host)?.GetComponent<CameraNoise>();
        // Goes on to ModelAll, unlike the pools, because a goal can be tied to it too. It gets
        // plain white instead of a colour from the table.
        for (var model = GemModels.Model1; model <= GemModels.ModelAll; model++)
        {
            helper.goalModelTypes.Add(new ModelSpriteTypes
            {
                gemModel = model,
                targetSprite = new Sprite($"gem{(int)model}"),
                effectColor = model == GemModels.ModelAll ? Color.White : ColorTableFactory.ForModel(model),
            });
        }

        // The difficulty move counter stays off: the level's own move budget decides it.
        new GameObject(host, "ScoreManager").AddComponent(new ScoreManager { difficultyLevel = -1 });
        var clips = SoundBank.Get();
        var audio = new GameObject(host, "AudioManager").AddComponent<AudioManager>();
        // The source sits on the manager's own object, so the two live and go together.
        audio.audioSource = audio.GameObject.AddComponent<Engine.Audio.AudioSource>();
        audio.deSelect = clips.DeSelect;
        audio.movementCorrect = clips.MovementCorrect;
        audio.unlock = clips.Unlock;
        audio.coinOnCorrect = clips.CoinOnCorrect;
        audio.winScreenSound = clips.Win;
        audio.nextButtonCoins = clips.NextButtonCoins;
        audio.coins = clips.Coins;
        new GameObject(host, "VibrationManager").AddComponent<VibrationManager>();
    }

    private static UIManager BuildInterface(GameHost host, out Hud hud)
    {
        hud = InterfaceTemplates.BuildHud(host, GoalSlots);
        // Attached under the HUD's manager, so the HUD has to be built first.
        DebugToolsTemplate.Build(host, hud.Manager.Transform);
        return hud.Manager;
    }
}
