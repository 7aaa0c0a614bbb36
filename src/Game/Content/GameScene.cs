using System.Numerics;
using Appearance;
using BlockArena.Audio;
using BlockArena.Blocks;
using BlockArena.CameraRig;
using BlockArena.Cars;
using BlockArena.Input;
using BlockArena.Match;
using Core;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace BlockArena.Content;

/// <summary>
/// The game's one scene: the play field with its border, the player's car, the following camera, the HUD and
/// the match's controllers. Built in code on every load; each value a designer would set lives in the design
/// classes beside this one.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>Registers the game scene (the first, which the executable starts in) and the drill test scene.</summary>
    public static void Register(World world)
    {
        world.Scenes.Register(Name, Build);
        DrillTestScene.Register(world);
    }

    public static void Build(World world)
    {
        ConfigureWorld(world);
        var templates = GameTemplates.Of(world);
        var stage = new SceneStaging(world);

        // Creation order follows the match's start-up: the controller first, then the HUD and what feeds it.
        var gameObject = stage.Root("GameController");
        var coloursObject = stage.Root("MaterialController");
        var hudObject = stage.Root("HUD");
        var levelObject = stage.Root("LevelController");
        var rankingObject = stage.Root("RankingController");
        var botsObject = stage.Root("BotController");
        var inputObject = stage.Root("InputController");
        var stickObject = stage.Root("Stick");
        BuildField(world, stage);
        var looseObject = stage.Root("LooseItems");
        SurroundingsBuilder.Build(world, stage);
        var player = stage.Copy(templates.PlayerCar, ArenaDesign.PlayerStart + new Vector3(0f, Car.RideHeight, 0f), Quaternion.Identity);
        player.Name = "PlayerCar";
        var cameraObject = stage.Root("Main Camera");
        var winEffect = BuildWinEffect(world, cameraObject);
        var namesObject = stage.Root("NicknameLabels");

        var gui = HudBuilder.Build(world, hudObject);
        var colours = coloursObject.AddComponent<MaterialController>();
        colours.colors = [.. BlockDesign.Palette];
        var loose = looseObject.AddComponent<LooseItemsSpawner>();
        loose.blockTemplate = templates.BlockTemplate;
        loose.wheelTemplate = templates.WheelTemplate;
        loose.blockCount = BlockDesign.LooseBlocks;
        loose.wheelCount = BlockDesign.LooseWheels;
        loose.halfSize = BlockDesign.LooseHalfSize;
        loose.carClearance = BlockDesign.CarClearance;
        gameObject.AddComponent<BlocksReportSection>();
        if (OverlapWatchSwitch.Of(world).Enabled)
        {
            gameObject.AddComponent<CarOverlapWatch>();
        }
        gameObject.AddComponent<FrameLoopSettings>();
        looseObject.AddComponent<FallenPiecesSweeper>();
        var level = levelObject.AddComponent<LevelController>();
        var ranking = rankingObject.AddComponent<RankingController>();
        var bots = botsObject.AddComponent<BotController>();
        bots.botTemplate = templates.BotCar;
        bots.botsCount = BotDesign.BotsCount;
        bots.startRadius = BotDesign.StartRadius;
        bots.safeZone = BotDesign.SafeZone;
        bots.safePlayerZone = BotDesign.SafePlayerZone;
        bots.carClearance = BotDesign.CarClearance;
        bots.textAsset = BotDesign.NicknameAsset;
        inputObject.AddComponent<InputController>();
        inputObject.AddComponent<KeyboardSteering>().player = player;
        StickBuilder.Build(world, stickObject, player);
        if (AutopilotSwitch.Of(world).Enabled)
        {
            var autopilot = inputObject.AddComponent<Autopilot>();
            autopilot.player = player;
            autopilot.myGui = gui;
        }

        BuildCamera(cameraObject, player);
        BuildNicknameLabels(namesObject, gui, player, bots);
        EffectsBuilder.Build(world, stage, player, gui, ranking, winEffect);
        BuildAudio(stage, gui, player, bots, cameraObject);

        MatchWiring.Connect(new MatchParts
        {
            Controller = gameObject.AddComponent<GameController>(),
            Gui = gui,
            Ranking = ranking,
            Player = player,
            Bots = bots,
            WinEffect = winEffect,
            MatchLength = MatchDesign.MatchLength,
            Level = level,
            Report = gameObject.AddComponent<MatchReportSection>(),
            BotReport = botsObject.AddComponent<BotReportSection>(),
        });

        stage.Activate();
    }

    private static void BuildAudio(SceneStaging stage, MyGUI gui, Player player, BotController bots, SceneObject cameraObject)
    {
        var audio = stage.Root("Audio").AddComponent<GameAudio>();
        audio.myGui = gui;
        audio.player = player;
        audio.bots = bots;
        audio.cameraMove = cameraObject.GetComponent<CameraMove>();
    }

    private static void ConfigureWorld(World world)
    {
        world.Time.FixedDeltaTime = ArenaDesign.FixedStep;
        GameCollisions.Apply(world);

        var render = RenderSettings.For(world);
        render.FogEnabled = false;
        render.LightDirection = ArenaDesign.LightDirection;
    }

    private static void BuildField(World world, SceneStaging stage)
    {
        var paint = Paint.Of(world);
        var field = stage.Root("Plane");
        field.Tag = GameTags.Plane;
        var side = ArenaDesign.HalfSize * 2f;
        field.Transform.Position = new Vector3(0f, -ArenaDesign.Thickness / 2f, 0f);
        field.Transform.LocalScale = new Vector3(side, ArenaDesign.Thickness, side);
        paint.Renderer(field, MeshKind.Cube, ArenaDesign.FieldColor);
        field.AddComponent<BoxCollider>();

        // Floor tiles just above the field: a checker pattern that shows the car's motion.
        var tiles = stage.Root("FloorTiles");
        var count = (int)(side / ArenaDesign.TileSize);
        for (var x = 0; x < count; x++)
        {
            for (var z = 0; z < count; z++)
            {
                if ((x + z) % 2 != 0)
                {
                    continue;
                }

                var tile = world.CreateObject("Tile", tiles.Transform);
                tile.Transform.Position = new Vector3(
                    -ArenaDesign.HalfSize + ((x + 0.5f) * ArenaDesign.TileSize),
                    0.01f,
                    -ArenaDesign.HalfSize + ((z + 0.5f) * ArenaDesign.TileSize));
                tile.Transform.LocalScale = new Vector3(ArenaDesign.TileSize, 1f, ArenaDesign.TileSize);
                paint.Renderer(tile, MeshKind.Plane, ArenaDesign.TileColor).SharedMaterials = [paint.BodyAndOutline(ArenaDesign.TileColor)[0]];
            }
        }

        var border = stage.Root("Border");
        var length = side + (2f * ArenaDesign.BorderThickness);
        var offset = ArenaDesign.HalfSize + (ArenaDesign.BorderThickness / 2f);
        Wall(world, paint, border.Transform, "North", new Vector3(0f, 0f, offset), new Vector3(length, ArenaDesign.BorderHeight, ArenaDesign.BorderThickness));
        Wall(world, paint, border.Transform, "South", new Vector3(0f, 0f, -offset), new Vector3(length, ArenaDesign.BorderHeight, ArenaDesign.BorderThickness));
        Wall(world, paint, border.Transform, "East", new Vector3(offset, 0f, 0f), new Vector3(ArenaDesign.BorderThickness, ArenaDesign.BorderHeight, length));
        Wall(world, paint, border.Transform, "West", new Vector3(-offset, 0f, 0f), new Vector3(ArenaDesign.BorderThickness, ArenaDesign.BorderHeight, length));
    }

    private static void Wall(World world, Paint paint, Transform parent, string name, Vector3 at, Vector3 size)
    {
        var wall = world.CreateObject(name, parent);
        wall.Transform.Position = at + new Vector3(0f, size.Y / 2f, 0f);
        wall.Transform.LocalScale = size;
        paint.Renderer(wall, MeshKind.Cube, ArenaDesign.BorderColor);

        // Cars rest inside other bodies without being pushed out (blocks landing in a slot must stay put), but
        // a car that settled into a wall would show its cubes inside it: the wall always pushes back. Its box is
        // a skin larger than the drawn one, so the little overlap the solver allows at impact never shows.
        var box = wall.AddComponent<BoxCollider>();
        box.AlwaysSeparates = true;
        box.Size = Vector3.One + (2f * ArenaDesign.WallSkin * new Vector3(1f / size.X, 1f / size.Y, 1f / size.Z));
    }

    private static void BuildCamera(SceneObject cameraObject, Player player)
    {
        cameraObject.Tag = Engine.Rendering.Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Engine.Rendering.Camera>();
        camera.BackgroundColor = ArenaDesign.SkyColor;
        camera.NearClipPlane = CameraDesign.NearClip;
        camera.FarClipPlane = CameraDesign.FarClip;
        camera.Orthographic = false;
        var target = player.Transform.Position;
        cameraObject.Transform.Position = target + CameraDesign.Offset;
        cameraObject.Transform.LookAt(target);

        var move = cameraObject.AddComponent<CameraMove>();
        move.playerTransform = player.Transform;
        move.offset = CameraDesign.Offset;
        move.speed = CameraDesign.FollowSpeed;
        move.playerScoreInfluence = CameraDesign.PlayerScoreInfluence;

        var fix = cameraObject.AddComponent<CameraFix>();
        fix.doStuff = true;
        fix.cameraType = CameraFix.CameraType.Perspective;
        fix.viewFor9x18 = CameraDesign.ViewFor9x18;
        fix.viewFor9x175 = CameraDesign.ViewFor9x175;
        fix.viewFor9x165 = CameraDesign.ViewFor9x165;
        fix.viewFor9x16 = CameraDesign.ViewFor9x16;
    }

    /// <summary>
    /// The names above the cars, on a canvas beneath the HUD's, kept clear of the timer, the restart and pause
    /// buttons and the podium, and hidden while the menu, the pause panel or an end panel is up.
    /// </summary>
    private static void BuildNicknameLabels(SceneObject namesObject, MyGUI gui, Player player, BotController bots)
    {
        var canvas = namesObject.AddComponent<Engine.UI.Canvas>();
        canvas.ReferenceResolution = HudDesign.ReferenceResolution;
        canvas.ScaleMode = Engine.UI.CanvasScaleMode.Fit;
        canvas.SortOrder = HudDesign.NicknameCanvasOrder;
        var names = namesObject.AddComponent<NicknameLabels>();
        names.player = player;
        names.botController = bots;
        names.fontSize = HudDesign.NicknameSize;
        names.avoid =
        [
            gui.timeText!.GetComponent<Engine.UI.UiRect>()!,
            gui.restartPanel!.GetComponent<Engine.UI.UiRect>()!,
            gui.rankingPanel!.GetComponent<Engine.UI.UiRect>()!,
            .. (gui.pauseButton.Exists() && gui.pauseButton.GetComponent<Engine.UI.UiRect>() is { } pause ? [pause] : Array.Empty<Engine.UI.UiRect>()),
        ];
        names.panels = [gui.mainMenuPanel!, gui.gameOverPanel!, gui.timeOutPanel!, gui.winPanel!,
            .. (gui.pausePanel.Exists() ? [gui.pausePanel] : Array.Empty<SceneObject>()),
            .. (gui.settingsPanel.Exists() ? [gui.settingsPanel] : Array.Empty<SceneObject>())];
        if (gui.GetComponent<Settings.SettingsController>() is { } settings)
        {
            settings.nicknames = namesObject;
        }
    }

    /// <summary>A ring of gold and blue cubes in front of the camera, switched on when the match is won.</summary>
    private static SceneObject BuildWinEffect(World world, SceneObject cameraObject)
    {
        var paint = Paint.Of(world);
        var effect = world.CreateObject("WinEffect", cameraObject.Transform);
        effect.Transform.LocalPosition = new Vector3(0f, 0f, 18f);
        for (var i = 0; i < 16; i++)
        {
            var angle = i * MathF.Tau / 16f;
            var cube = world.CreateObject("Confetti", effect.Transform);
            cube.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * 4.5f, MathF.Sin(angle) * 4.5f, 0f);
            cube.Transform.LocalScale = new Vector3(0.7f);
            paint.Renderer(cube, MeshKind.Cube, i % 2 == 0 ? HudDesign.WinColor : CarDesign.BodyColor);
        }

        effect.SetActive(false);
        return effect;
    }
}
