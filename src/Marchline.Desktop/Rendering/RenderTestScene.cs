/*
 * Fills a World that the caller passes in with one of three hand-made scenes, through Build,
 * BuildOnRoad or BuildPreviews. The builders lay out nodes with small helpers: Shape for solid
 * parts, Panel and Text for the UI, FigureNode for people. Build and BuildOnRoad get their main
 * camera from Crowd, while BuildPreviews makes its own. Once a scene is built, the private
 * components at the end move it from the clock: they walk the crowd, cycle the bullets, turn the
 * stands and carry the camera along. Order matters in places: content is registered before
 * templates are loaded, and the HUD canvas exists before Preview looks it up.
 */
using System.Numerics;
using Marchline.Engine;
using EColor = Marchline.Engine.Color;

namespace Marchline.Desktop;

/// <summary>
/// A scene of the engine's own primitives for looking at the renderer apart from the game: a road with
/// gates, a running crowd, enemies, bullets, sparks, labels and a small HUD. The crowd walks on and the
/// camera follows it, so a few seconds of it exercise every kind of drawing.
/// </summary>
internal static class RenderTestScene
{
    /// <summary>
    /// One controller shared by all the figures, so a change to a clip here reaches soldiers,
    /// enemies and preview figures alike. The state names are the strings passed to Play in Build
    /// and Crowd, and must be kept in step with them. Only "dead" is not asked to loop.
    /// </summary>
    private static readonly AnimatorController Figure = new AnimatorController("TestFigure")
        .AddState(new AnimationClipInfo("idle", 1.2f, loop: true))
        .AddState(new AnimationClipInfo("run", 0.6f, loop: true))
        .AddState(new AnimationClipInfo("attack", 0.5f, loop: true))
        .AddState(new AnimationClipInfo("dead", 0.9f));

    /// <summary>The game's own road of <paramref name="level"/> (its templates, not its logic) with the test crowd on it.</summary>
    public static void BuildOnRoad(World world, int level)
    {
        // Registration comes first because the template and the skybox material below are both
        // looked up in the same Resources.
        Marchline.Game.GameContent.RegisterAll(world.Resources);
        // A level without a road stops here with an exception, before any node has been made.
        var template = world.Resources.LoadTemplate(Marchline.Game.RoadContent.RoadPath(level))
            ?? throw new InvalidOperationException($"no road for level {level}");
        template.Instantiate(world);
        // The remainder picks one of four skies, numbered 0 to 3: level 7 takes the one ending in
        // 3, and level 8 starts again at 0. The invariant culture keeps the number's text the same
        // on every machine.
        world.Sky = world.Resources.LoadMaterial(Marchline.Game.GameConstants.PATH_SKYBOX + (level % 4).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // This call also brings the main camera, so the road needs none from here.
        Crowd(world, 30);
        Hud(world);
    }

    /// <summary>
    /// Lays the whole road by hand, without the game's templates. Both counts may be zero, which
    /// just leaves that group out; the bullets and the camera hang on the crowd node, which is made
    /// in either case.
    /// </summary>
    public static void Build(World world, int soldiers = 40, int enemies = 12)
    {
        world.Sky = new Material("Sky/Test", EColor.FromHex("#5DA9F0")) { SecondaryColor = EColor.FromHex("#D6EEFF") };
        var road = world.CreateNode("Road");
        // The ground lies at -0.02 and the top of the track at 0 (centre -0.1, height 0.2), with
        // the stripes just above that. The small steps in height keep the surfaces from sharing a
        // plane, where they would flicker.
        Shape(world, road, "Ground", MeshShape.Plane, new Vector3(0f, -0.02f, 150f), new Vector3(120f, 1f, 420f), EColor.FromHex("#74C365"));
        Shape(world, road, "Track", MeshShape.Box, new Vector3(0f, -0.1f, 150f), new Vector3(9f, 0.2f, 400f), EColor.FromHex("#6B7383"));
        for (int i = 0; i < 40; i++)
        {
            // Stripes are 3 long and start 8 apart, which leaves gaps of 5; the last is centred at
            // z 312, short of the track's end at 350.
            Shape(world, road, "Stripe", MeshShape.Box, new Vector3(0f, 0.01f, i * 8f), new Vector3(0.25f, 0.02f, 3f), EColor.FromHex("#F2F2F2"));
        }
        for (int i = 0; i < 16; i++)
        {
            float z = i * 22f + 8f;
            // The remainders vary the distance from the road: -8, -9 or -10 on the left, 8.5 or
            // 10.5 on the right. All stay clear of the track, whose edge is at 4.5. The right-hand
            // trees are shifted by 11, half the spacing of 22, so the two sides alternate.
            Tree(world, road, new Vector3(-8f - (i % 3), 0f, z));
            Tree(world, road, new Vector3(8.5f + (i % 2) * 2f, 0f, z + 11f));
        }
        // Gates stand in pairs at x -2 and 2. Each is 3.95 wide over its top bar, so the two
        // nearly meet in the middle, 0.05 apart, without overlapping.
        Gate(world, road, new Vector3(-2f, 0f, 26f), true, "+12");
        Gate(world, road, new Vector3(2f, 0f, 26f), false, Marchline.Game.TextConstants.DIVIDE + "2");
        Gate(world, road, new Vector3(-2f, 0f, 52f), false, "-5");
        Gate(world, road, new Vector3(2f, 0f, 52f), true, "\u00D73");

        var crowd = Crowd(world, soldiers);
        var rng = new Rng(7);
        for (int i = 0; i < enemies; i++)
        {
            // Rows of four at x -3, -1, 1 and 3. The integer division gives the row: enemy 5 is in
            // the second one, at x -1 and z 39.6.
            var pos = new Vector3(-3f + (i % 4) * 2f, 0f, 38f + (i / 4) * 1.6f);
            var node = FigureNode(world, road, pos, 180f, EColor.FromHex("#D23C3C"), EColor.FromHex("#40404A"));
            // The sixth enemy plays "dead", so that clip is seen only when there are at least six
            // enemies.
            node.GetComponentInChildren<Animator>()!.Play(i == 5 ? "dead" : "idle", rng.Value);
            // The sparks hang on the road and not on the enemy, at 1.2 above its feet. The enemy's
            // position can be reused as it is because both have the same parent.
            var sparks = world.CreateNode("Sparks", pos + new Vector3(0f, 1.2f, 0f), road);
            var e = sparks.AddComponent<ParticleEmitter>();
            e.Loop = true;
            e.Rate = 14f;
            e.BurstCount = 4;
            e.Lifetime = 0.7f;
            e.Speed = 2.5f;
            e.Gravity = 4f;
            e.StartSize = 0.28f;
            e.EndSize = 0.05f;
            e.StartColor = EColor.FromHex("#FFD24A");
            // The last two hex digits are the alpha, here 00, so sparks fade out as they reach
            // their end colour.
            e.EndColor = EColor.FromHex("#FF5A1E00");
            // Started last, when the rate, burst and colours above are already set.
            e.Play();
        }
        for (int i = 0; i < 24; i++)
        {
            // Being children of the crowd, the bullets keep their place ahead of it as it walks
            // and sways; TestBullet only sets the position relative to it.
            var bullet = world.CreateNode("Bullet", crowd);
            bullet.AddComponent<TestBullet>().Lane = i;
            // The capsule's long side, 0.4, is its height, so a quarter turn about x lays it along
            // the direction of flight. The turn is set on the renderer and leaves the node's own
            // rotation alone.
            Shape(world, bullet, "Shell", MeshShape.Capsule, Vector3.Zero, new Vector3(0.14f, 0.4f, 0.14f), EColor.FromHex("#FFC93C")).Rotation = MathUtil.FromEuler(90f, 0f, 0f);
        }

        // Must run before Preview, which finds the canvas made here by its name and hangs its
        // picture on it.
        Hud(world);
        Preview(world);
    }

    // A figure on a stage of its own, photographed by a second camera into a picture on the HUD, as the
    // shop shows its outfits.
    private static void Preview(World world)
    {
        // The stage is 200 to the side, far beyond the ground's edge at 60. The main camera made
        // in Crowd excludes no layers, so it is this distance that keeps the stage out of its
        // view.
        var stage = world.CreateNode("PreviewStage", new Vector3(200f, 0f, 0f));
        stage.Layer = "Preview";
        var figure = FigureNode(world, stage, Vector3.Zero, 200f, EColor.FromHex("#F2B134"), EColor.FromHex("#5A3E1B"));
        // Done once the figure is complete, since SetLayer reaches only the nodes that exist when
        // it is called. A part left on another layer would be missing from the picture.
        SetLayer(figure, "Preview");
        var camNode = world.CreateNode("PreviewCamera", new Vector3(200f, 1.1f, -3.2f));
        camNode.LocalRotation = MathUtil.FromEuler(4f, 0f, 0f);
        var camera = camNode.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.CullingLayers = ["Preview"];
        camera.ClearColor = EColor.FromHex("#2B2D42");
        var picture = camera.RenderToPicture(256, 256);
        // The picture is taken once, just above, so the camera is switched off and does not go on
        // drawing as a second view.
        camNode.SetActive(false);

        var canvas = world.UI.FindCanvas("Canvas HUD")!.Node;
        // Anchored to the top left corner. The frame is 276 wide and the picture 256, which leaves
        // a border of 10 on each side.
        var frame = Panel(world, canvas, "PreviewFrame", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(276f, 276f), new Vector2(170f, -420f), EColor.White, "Panel");
        var image = Panel(world, frame, "Preview", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(256f, 256f), Vector2.Zero, EColor.White, "");
        image.GetComponent<UIImage>()!.Picture = picture;
    }

    /// <summary>
    /// The live previews and the icon pictures on their own: three stands (a figure, a drone and a gun from
    /// the game's templates) turning under cameras that draw into pictures every frame, shown along the top,
    /// and every drone, gun and prize icon along the bottom on light and dark grounds. The stands stand in the
    /// middle of the main camera's field, which must not show them: it leaves their layers out.
    /// </summary>
    public static void BuildPreviews(World world)
    {
        Marchline.Game.GameContent.RegisterAll(world.Resources);
        world.Sky = new Material("Sky/Test", EColor.FromHex("#5DA9F0")) { SecondaryColor = EColor.FromHex("#D6EEFF") };
        var field = world.CreateNode("Field");
        Shape(world, field, "Ground", MeshShape.Plane, new Vector3(0f, 0f, 40f), new Vector3(160f, 1f, 160f), EColor.FromHex("#74C365"));
        // From a height of 6, looking 20° down, the middle of the view meets the ground about 16.5
        // ahead, at z 8.5. That is just where the stands are, so a mistake in the layers shows at
        // once.
        var main = world.CreateNode("Camera", new Vector3(0f, 6f, -8f));
        main.Tag = "MainCamera";
        main.LocalRotation = MathUtil.FromEuler(20f, 0f, 0f);
        // Each layer handed to ShowLive below has to be listed here too, or its stand would appear
        // in the main view as well as in its picture.
        main.AddComponent<Camera>().ExcludedLayers = [Marchline.Game.GameConstants.LAYER_DRONE_SHOP_UI, Marchline.Game.GameConstants.LAYER_GUN_SHOP_UI, "Preview"];

        var canvasNode = world.CreateNode("Canvas Previews");
        canvasNode.AddComponent<Canvas>().ReferenceResolution = new Vector2(1080f, 1920f);
        canvasNode.AddComponent<RectTransform>().Stretch();

        var figure = world.CreateNode("FigureStand", new Vector3(-2.5f, 0f, 8.5f));
        FigureNode(world, figure, Vector3.Zero, 180f, EColor.FromHex("#F2B134"), EColor.FromHex("#5A3E1B"));
        // The figure's stand is on the ground, so its camera aims 1 higher, at the body. The drone
        // and gun stands are themselves at height 1 and are aimed at directly.
        ShowLive(world, canvasNode, figure, "Preview", new Vector3(0f, 1f, 0f), 3.4f, new Vector2(-340f, -220f));
        var drone = StandFromTemplate(world, Marchline.Game.GameConstants.PATH_PREFAB_DRONE + "2", new Vector3(0f, 1f, 8.5f), 2f);
        ShowLive(world, canvasNode, drone, Marchline.Game.GameConstants.LAYER_DRONE_SHOP_UI, Vector3.Zero, 3.4f, new Vector2(0f, -220f));
        var gun = StandFromTemplate(world, Marchline.Game.GameConstants.PATH_PREFAB_GUN + "3", new Vector3(2.5f, 1f, 8.5f), 2f);
        ShowLive(world, canvasNode, gun, Marchline.Game.GameConstants.LAYER_GUN_SHOP_UI, Vector3.Zero, 3.8f, new Vector2(340f, -220f));

        int drones = 5, guns = 5;
        // One running index covers the three lists in turn: drones, guns, prizes. With five of
        // each of the first two, index 7 is gun 2, in row 1 and column 2, at x 0 and y 370 on a
        // dark ground.
        for (int i = 0; i < drones + guns + Marchline.Game.IconPictures.Prizes.Count; i++)
        {
            string name = i < drones ? Marchline.Game.IconPictures.Drone(i)
                : i < drones + guns ? Marchline.Game.IconPictures.Gun(i - drones)
                : Marchline.Game.IconPictures.Prize(Marchline.Game.IconPictures.Prizes[i - drones - guns]);
            int row = i < drones ? 0 : i < drones + guns ? 1 : 2;
            int column = i < drones ? i : i < drones + guns ? i - drones : i - drones - guns;
            var at = new Vector2(-400f + column * 200f, 580f - row * 210f);
            // light grounds and dark ones in turn
            var ground = (column + row) % 2 == 0 ? EColor.FromHex("#F6F0E2") : EColor.FromHex("#22263F");
            var cell = Panel(world, canvasNode, "Cell " + name, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(190f, 190f), at, ground, "Panel");
            var icon = Panel(world, cell, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(180f, 180f), Vector2.Zero, EColor.White, "");
            // An icon that cannot be loaded falls back to a picture that carries only the name, so
            // the cell is still built.
            icon.GetComponent<UIImage>()!.Picture = world.Resources.LoadPicture(name) ?? new Picture(name);
        }
    }

    /// <summary>
    /// A stand with its model turning 45° a second, seen by a camera that draws it into a picture every frame,
    /// shown by a UI image of <paramref name="canvas"/> centred at <paramref name="at"/> (from the top middle).
    /// </summary>
    public static Camera ShowLive(World world, Node canvas, Node stand, string layer, Vector3 look, float distance, Vector2 at)
    {
        // Covers the model only if it is already on the stand, so fill the stand before calling
        // this. Each stand needs a layer of its own, or its neighbours could turn up in its
        // picture.
        SetLayer(stand, layer);
        // Turntable overwrites the stand's own rotation each frame. A starting turn must therefore
        // sit on a node inside it, as FigureNode does with its Model.
        stand.AddComponent<Turntable>();
        // The camera is not a child of the stand, so it keeps still while the stand turns. It sits
        // back by the distance and up by 0.35 of it, about 19° above the look point: for 3.4 that
        // is 3.4 back and 1.19 up.
        var camNode = world.CreateNode("LiveCamera " + stand.Name, stand.Position + look + new Vector3(0f, distance * 0.35f, -distance));
        camNode.LocalRotation = MathUtil.LookRotation(stand.Position + look - camNode.Position, Vector3.UnitY);
        var camera = camNode.AddComponent<Camera>();
        camera.FieldOfView = 35f;
        camera.CullingLayers = [layer];
        camera.ClearColor = EColor.FromHex("#2B2D42");
        // The picture is named after the stand, so stands shown together should have different
        // names.
        camera.TargetPicture = Picture.RenderTarget("Live/" + stand.Name, 320, 320);
        var frame = Panel(world, canvas, "LiveFrame " + stand.Name, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(330f, 330f), at, EColor.White, "Panel");
        var image = Panel(world, frame, "Live", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(320f, 320f), Vector2.Zero, EColor.White, "");
        image.GetComponent<UIImage>()!.Picture = camera.TargetPicture;
        return camera;
    }

    /// <summary>A stand holding the game's model at <paramref name="path"/>, scaled up to be seen from a few units away.</summary>
    public static Node StandFromTemplate(World world, string path, Vector3 at, float scale)
    {
        // The path in the name tells apart stands made from different templates, and ShowLive
        // builds its camera and picture names from it.
        var stand = world.CreateNode("Stand " + path, at);
        var template = world.Resources.LoadTemplate(path) ?? throw new InvalidOperationException($"no template at \"{path}\"");
        var model = template.Instantiate(world, stand);
        // The scale goes on the model and not on the stand, so the stand's position and turning
        // are unaffected.
        model.LocalScale = new Vector3(scale);
        return stand;
    }

    /// <summary>
    /// Sets the layer on the node and, by recursion, on all that is below it at the time; children
    /// added later need another call.
    /// </summary>
    private static void SetLayer(Node node, string layer)
    {
        node.Layer = layer;
        foreach (var child in node.Children)
        {
            SetLayer(child, layer);
        }
    }

    /// <summary>
    /// Makes the crowd with its label, and also the main camera that follows it, so call it once
    /// per world. It returns the crowd node, so that more can be hung on it.
    /// </summary>
    private static Node Crowd(World world, int soldiers)
    {
        var crowd = world.CreateNode("Crowd", new Vector3(0f, 0f, 6f));
        crowd.AddComponent<TestWalker>();
        var rng = new Rng(3);
        for (int i = 0; i < soldiers; i++)
        {
            // A sunflower spiral: 2.4 radians is close to the golden angle, and the square root
            // keeps the density even as the crowd grows. The first soldier is in the centre and
            // the fortieth at a radius of about 2.8. With a sway of 1.6 that reaches 4.4, just
            // inside the track's edge at 4.5.
            float a = i * 2.4f;
            float r = 0.45f * MathF.Sqrt(i);
            var node = FigureNode(world, crowd, new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), 0f, EColor.FromHex("#2F7DE1"), EColor.FromHex("#2B3A55"));
            node.GetComponentInChildren<Animator>()!.Play(i % 3 == 0 ? "attack" : "run", rng.Value);
        }
        var years = world.CreateNode("Years", new Vector3(0f, 2.9f, 0f), crowd);
        var label = years.AddComponent<WorldLabel>();
        label.Text = "25";
        label.Size = 0.9f;
        label.OutlineWidth = 0.1f;

        // The rig stands outside the crowd. As a child of it, the camera would share the sway.
        var rig = world.CreateNode("CameraRig");
        var camera = world.CreateNode("Camera", rig);
        camera.Tag = "MainCamera";
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        rig.AddComponent<TestFollow>().Target = crowd;
        return crowd;
    }

    /// <summary>
    /// The root holds the place and the Model below it holds the turn and the animator. At turn 0
    /// the gun points towards +z, down the road; enemies get 180 to face the crowd. The feet are
    /// near height 0, so the position is that of the ground underfoot.
    /// </summary>
    private static Node FigureNode(World world, Node parent, Vector3 position, float turn, EColor shirt, EColor trousers)
    {
        var root = world.CreateNode("Figure", position, parent);
        var model = world.CreateNode("Model", root);
        model.LocalRotation = MathUtil.FromEuler(0f, turn, 0f);
        model.AddComponent<Animator>().Controller = Figure;
        var skin = EColor.FromHex("#ECC49E");
        Shape(world, model, "Body", MeshShape.Box, new Vector3(0f, 1.12f, 0f), new Vector3(0.56f, 0.66f, 0.32f), shirt);
        Shape(world, model, "Head", MeshShape.Sphere, new Vector3(0f, 1.63f, 0f), new Vector3(0.36f), skin);
        Shape(world, model, "Helmet", MeshShape.Sphere, new Vector3(0f, 1.72f, 0f), new Vector3(0.4f, 0.24f, 0.4f), trousers);
        Shape(world, model, "ArmLeft", MeshShape.Box, new Vector3(-0.38f, 1.1f, 0f), new Vector3(0.16f, 0.6f, 0.18f), shirt);
        Shape(world, model, "ArmRight", MeshShape.Box, new Vector3(0.38f, 1.1f, 0f), new Vector3(0.16f, 0.6f, 0.18f), shirt);
        Shape(world, model, "HandLeft", MeshShape.Sphere, new Vector3(-0.38f, 0.76f, 0f), new Vector3(0.14f), skin);
        Shape(world, model, "HandRight", MeshShape.Sphere, new Vector3(0.38f, 0.76f, 0f), new Vector3(0.14f), skin);
        Shape(world, model, "LegLeft", MeshShape.Box, new Vector3(-0.14f, 0.42f, 0f), new Vector3(0.22f, 0.78f, 0.24f), trousers);
        Shape(world, model, "LegRight", MeshShape.Box, new Vector3(0.14f, 0.42f, 0f), new Vector3(0.22f, 0.78f, 0.24f), trousers);
        Shape(world, model, "Gun", MeshShape.Box, new Vector3(0.38f, 0.95f, 0.3f), new Vector3(0.08f, 0.1f, 0.7f), EColor.FromHex("#303036"));
        return root;
    }

    private static void Tree(World world, Node parent, Vector3 at)
    {
        var tree = world.CreateNode("Tree", at, parent);
        Shape(world, tree, "Trunk", MeshShape.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.4f, 1.6f, 0.4f), EColor.FromHex("#8B5A2B"));
        Shape(world, tree, "Crown", MeshShape.Cone, new Vector3(0f, 2.6f, 0f), new Vector3(2.2f, 2.6f, 2.2f), EColor.FromHex("#2E8B3E"));
    }

    /// <summary>
    /// The flag chooses only the colours, and the text is shown as given without being checked
    /// against it. The panel's alpha of 8C, about 0.55, lets the road show through.
    /// </summary>
    private static void Gate(World world, Node parent, Vector3 at, bool good, string text)
    {
        var gate = world.CreateNode("Gate", at, parent);
        var panel = good ? EColor.FromHex("#34CD608C") : EColor.FromHex("#EB40348C");
        var post = good ? EColor.FromHex("#1A8C3E") : EColor.FromHex("#B22222");
        Shape(world, gate, "Panel", MeshShape.Box, new Vector3(0f, 1.6f, 0f), new Vector3(3.4f, 2.6f, 0.08f), panel);
        Shape(world, gate, "PostLeft", MeshShape.Box, new Vector3(-1.85f, 1.6f, 0f), new Vector3(0.25f, 3.2f, 0.25f), post);
        Shape(world, gate, "PostRight", MeshShape.Box, new Vector3(1.85f, 1.6f, 0f), new Vector3(0.25f, 3.2f, 0.25f), post);
        Shape(world, gate, "TopBar", MeshShape.Box, new Vector3(0f, 3.2f, 0f), new Vector3(3.95f, 0.25f, 0.25f), EColor.White);
        // The panel is 0.08 thick, so its near face is at -0.04 and the label floats 0.02 in front
        // of it, on the side the crowd comes from. With Billboard off it stays flat against the
        // gate.
        var label = world.CreateNode("Label", new Vector3(0f, 1.75f, -0.06f), gate).AddComponent<WorldLabel>();
        label.Text = text;
        label.Size = 0.62f;
        label.Billboard = false;
        label.OutlineWidth = 0.08f;
        label.OutlineColor = EColor.FromHex("#1E1E1E");
    }

    /// <summary>
    /// The size is set on the renderer and not as a node scale. The renderer is returned for
    /// settings that few shapes need, such as the bullets' rotation.
    /// </summary>
    private static MeshRenderer Shape(World world, Node parent, string name, MeshShape shape, Vector3 position, Vector3 size, EColor color)
    {
        var node = world.CreateNode(name, position, parent);
        var r = node.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Color = color;
        return r;
    }

    private static void Hud(World world)
    {
        // Preview looks the canvas up by this exact name.
        var canvasNode = world.CreateNode("Canvas HUD");
        canvasNode.AddComponent<Canvas>().ReferenceResolution = new Vector2(1080f, 1920f);
        canvasNode.AddComponent<RectTransform>().Stretch();

        // Anchored across the full width, so the 0 adds nothing to it. The bar is 150 tall with
        // its centre 75 below the top, which puts it flush with the screen's edge.
        var top = Panel(world, canvasNode, "TopBar", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 150f), new Vector2(0f, -75f), new EColor(0f, 0f, 0f, 0.25f), "Fill");
        Text(world, top, "Level", "LEVEL 7", 64f, TextAlignment.Center, EColor.White);

        var coins = Panel(world, canvasNode, "Coins", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(300f, 90f), new Vector2(-180f, -240f), new EColor(0.1f, 0.1f, 0.15f, 0.6f), "Panel");
        Text(world, coins, "Amount", TextTokens.Sprite(0) + " 12,480", 48f, TextAlignment.Center, EColor.FromHex("#FFE38A"));

        var bar = Panel(world, canvasNode, "Progress", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(640f, 36f), new Vector2(0f, -200f), new EColor(0f, 0f, 0f, 0.35f), "Bar");
        // Anchored to all four corners with no extra size, so it covers the bar exactly; the fill
        // amount then shows 62% of it from the side.
        var fill = Panel(world, bar, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, EColor.FromHex("#4CD964"), "Fill");
        var image = fill.GetComponent<UIImage>()!;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.62f;

        var button = Panel(world, canvasNode, "Start", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(620f, 150f), new Vector2(0f, 260f), EColor.FromHex("#FF9F1C"), "Button");
        var label = Text(world, button, "Text", "TAP TO PLAY \u00D72 " + TextTokens.Sprite(3), 60f, TextAlignment.Center, EColor.White);
        label.OutlineWidth = 4f;
        label.OutlineColor = EColor.FromHex("#8A4B00");

        var timer = Panel(world, canvasNode, "Timer", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(130f, 130f), new Vector2(120f, 520f), EColor.FromHex("#FFFFFFCC"), "Circle");
        var ti = timer.GetComponent<UIImage>()!;
        ti.FillMethod = FillMethod.Radial360;
        ti.FillOrigin = 2;
        ti.FillAmount = 0.7f;
        var grey = Panel(world, canvasNode, "Locked", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(200f, 120f), new Vector2(-150f, 520f), EColor.FromHex("#3FA9F5"), "Button");
        grey.GetComponent<UIImage>()!.GreyOut = 1f;
        // turned elements: a tilted price tag and a needle
        grey.LocalRotation = MathUtil.FromEuler(0f, 0f, -12f);
        // The price is a child of the tag, so it tilts along with it.
        Text(world, grey, "Price", "250 " + TextTokens.Sprite(0), 40f, TextAlignment.Center, EColor.White);
        var needle = Panel(world, canvasNode, "Needle", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(24f, 110f), new Vector2(120f, 720f), EColor.FromHex("#E63946"), "Needle");
        needle.LocalRotation = MathUtil.FromEuler(0f, 0f, 35f);
    }

    /// <summary>
    /// The pivot is always the centre, so the position is where the panel's middle lies, measured
    /// from its anchor. With both anchors equal the size is the full size; with anchors apart it is
    /// added to the stretched span.
    /// </summary>
    private static Node Panel(World world, Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position, EColor color, string picture)
    {
        var node = world.CreateNode(name, parent);
        node.AddComponent<RectTransform>().Set(anchorMin, anchorMax, new Vector2(0.5f, 0.5f), size, position);
        var image = node.AddComponent<UIImage>();
        image.Color = color;
        image.Picture = new Picture(picture);
        return node;
    }

    /// <summary>
    /// The text stretches over its whole parent, so the alignment is relative to that parent. The
    /// label is returned for extras such as an outline.
    /// </summary>
    private static Label Text(World world, Node parent, string name, string text, float size, TextAlignment alignment, EColor color)
    {
        var node = world.CreateNode(name, parent);
        node.AddComponent<RectTransform>().Stretch();
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = color;
        return label;
    }

    /// <summary>Turns its node about the vertical at 45° a second, as the shop's stands turn.</summary>
    private sealed class Turntable : Component
    {
        protected override void Update()
        {
            // The angle comes from the clock and not from a running sum, so all stands turn in
            // step, once in 8 seconds: at 10 seconds 450 becomes 90. The remainder is taken in
            // double before the cast, which keeps the motion smooth after a long run.
            Node.LocalRotation = MathUtil.FromEuler(0f, (float)(World.Time.Time * 45.0 % 360.0), 0f);
        }
    }

    /// <summary>Walks the crowd ahead and sways it across the road.</summary>
    private sealed class TestWalker : Component
    {
        private float _t;

        protected override void Update()
        {
            _t += Time.DeltaTime;
            // Walks 5 units a second from z 6, where Crowd placed the node, and sways 1.6 to
            // either side about once in 7 seconds. After 10 seconds it is at z 56.
            Node.LocalPosition = new Vector3(MathF.Sin(_t * 0.9f) * 1.6f, 0f, 6f + _t * 5f);
        }
    }

    /// <summary>A bullet flying ahead of the crowd, round and round.</summary>
    private sealed class TestBullet : Component
    {
        /// <summary>
        /// Set once by Build; it gives each bullet its own phase and column.
        /// </summary>
        public int Lane;

        protected override void Update()
        {
            // Runs from 0 up to 1 and starts over, about every 0.77 seconds. The share of 0.137
            // per lane spreads the bullets out along the flight.
            float t = (float)((World.Time.Time * 1.3 + Lane * 0.137) % 1.0);
            // Multiplying by 7 before the remainder scatters neighbouring lanes over nine columns
            // from -1.2 to 1.2: lane 0 gets -1.2, lane 1 gets 0.9. Any nine lanes in a row use
            // each column once.
            float x = ((Lane * 7) % 9 - 4) * 0.3f;
            Node.LocalPosition = new Vector3(x, 1.05f, 0.8f + t * 14f);
        }
    }

    /// <summary>Keeps the camera behind and above the crowd, looking down the road.</summary>
    private sealed class TestFollow : Component
    {
        public Node? Target;

        /// <summary>
        /// A late update, so that it reads the place the crowd took in this frame's Update;
        /// otherwise the view would trail a frame behind.
        /// </summary>
        protected override void LateUpdate()
        {
            if (Target is null)
            {
                return;
            }
            // Only z follows the crowd. With x held at 0, the sway is seen as movement across the
            // screen. From 10.5 up at 38° the view centres on the ground about 3.4 ahead of the
            // crowd's middle.
            Node.Position = new Vector3(0f, 10.5f, Target.Position.Z - 10f);
            Node.Rotation = MathUtil.FromEuler(38f, 0f, 0f);
        }
    }
}
