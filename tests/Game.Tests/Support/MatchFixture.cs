using BlockArena.Cars;
using BlockArena.Content;
using BlockArena.Match;
using BlockArena.Match.Analytics;
using Core;
using Engine;
using Engine.UI;

namespace Game.Tests.Support;

/// <summary>
/// A headless match without a field: HUD, ranking, player's car, bot spawner and match controller wired as the
/// scene wires them; the spawner makes the scene's bots (the real template), named from the
/// nickname text it is given.
/// Its world has a match counter and analytics services of its own and is current on the test's thread until the
/// fixture is disposed.
/// </summary>
internal sealed class MatchFixture : IDisposable
{
    private readonly CurrentWorldScope current;

    public MatchFixture(float matchLength = 120f, int botsCount = 0, string nicknames = "Alpha\nBravo\nCharlie\nDelta\nEcho", int seed = 0)
    {
        var content = Path.GetDirectoryName(TestWorld.TempFile("nicknames.txt"))!;
        File.WriteAllText(Path.Combine(content, "nicknames.txt"), nicknames);
        World = TestWorld.Create(w =>
        {
            w.Service(_ => new TextAssets(content));
            Build(w, matchLength, botsCount);
        }, seed: seed, configure: TestWorld.UseTestAnalytics);
        current = World.MakeCurrent();
    }

    public World World { get; }

    public GameController Controller => World.FindObjectOfType<GameController>()!;

    public MyGUI Gui => World.FindObjectOfType<MyGUI>()!;

    public RankingController Ranking => World.FindObjectOfType<RankingController>()!;

    public Player? Player => World.FindObjectOfType<Player>();

    public BotController Bots => World.FindObjectOfType<BotController>()!;

    public SceneObject WinEffect => World.FindObject("win effect", includeInactive: true)!;

    /// <summary>Analytics records after the services' start-up, as "service|name|Type or progression".</summary>
    public IEnumerable<string> Sent => AnalyticsServices.Of(World).Records
        .Where(r => r.Parameters.Count > 0 && (r.Parameters.ContainsKey("Type") || r.Parameters.ContainsKey("progression")))
        .Select(r => $"{r.Service}|{r.Name}");

    public void RunSeconds(float seconds) => World.RunFrames((int)MathF.Ceiling(seconds * 60f) + 1);

    public void Dispose() => current.Dispose();

    private static void Build(World world, float matchLength, int botsCount)
    {
        var stage = new Staging(world, "match");
        var gui = stage.Add<MyGUI>("gui");
        gui.levelText = stage.Add<Label>("level text");
        gui.timeText = stage.Add<Label>("time text");
        gui.mainMenuPanel = stage.Object("menu");
        gui.restartPanel = stage.Object("restart");
        gui.rankingPanel = stage.Object("ranking panel");
        gui.gameOverPanel = stage.Object("game over");
        gui.gameOverPlaceText = stage.Add<Label>("game over place", gui.gameOverPanel.Transform);
        gui.timeOutPanel = stage.Object("time out");
        gui.timeOutPlaceText = stage.Add<Label>("time out place", gui.timeOutPanel.Transform);
        gui.winPanel = stage.Object("win");
        gui.pausePanel = stage.Object("pause");
        gui.pauseButton = stage.Object("pause button");
        gui.firstPlaceColor = new Color(1f, 0.8f, 0f);
        var rows = new Transform[3];
        for (var i = 0; i < 3; i++)
        {
            rows[i] = stage.Object($"rank {i + 1}", gui.rankingPanel.Transform).Transform;
            stage.Add<Image>("background", rows[i]).Color = new Color(0.2f, 0.2f, 0.2f);
            stage.Add<Label>("text", rows[i]);
        }

        (gui.firstRankParent, gui.secondRankParent, gui.thirdRankParent) = (rows[0], rows[1], rows[2]);
        var own = stage.Object("player place", gui.rankingPanel.Transform);
        gui.playerPlaceImage = stage.Add<Image>("background", own.Transform);
        gui.playerPlaceText = stage.Add<Label>("text", own.Transform);
        own.SetActive(false);

        stage.Add<Appearance.MaterialController>("colours").colors = [.. BlockDesign.Palette];
        var ranking = stage.Add<RankingController>("ranking");
        var player = stage.Add<Player>("player");
        var bots = stage.Add<BotController>("bots");
        bots.botsCount = botsCount;
        bots.botTemplate = GameTemplates.Of(world).BotCar;
        var winEffect = stage.Object("win effect");
        winEffect.SetActive(false);

        MatchWiring.Connect(new MatchParts
        {
            Controller = stage.Add<GameController>("game"),
            Gui = gui,
            Ranking = ranking,
            Player = player,
            Bots = bots,
            WinEffect = winEffect,
            MatchLength = matchLength,
        });
        stage.Go();
    }
}
