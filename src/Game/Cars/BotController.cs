using System.Collections;
using System.Numerics;
using BlockArena.Blocks;
using BlockArena.Match;
using Engine;

namespace BlockArena.Cars;

/// <summary>
/// Populates the arena with bots. When the scene starts it reads the nickname list and creates
/// <see cref="botsCount"/> bots, switched off, at random places clear of each other and of the player; Play
/// lets them loose. Every bot that dies is replaced two seconds later in its colour and under a fresh name; the
/// death that empties the list raises <see cref="NoMoreBots"/>, which the match counts as a win.
/// </summary>
/// <remarks>
/// Choices of this spawner, made for the player:
/// <list type="bullet">
/// <item>The name is taken before the bot is made, so no bot ever goes unnamed or unlisted. Names used up are
/// dealt out again (see <see cref="NicknamePool"/>).</item>
/// <item>A replacement due after the player's car is gone passes the player-distance test.</item>
/// <item>The position search is bounded: after <see cref="MaxPositionDraws"/> draws the best one seen is taken
/// (the one that falls least short of the spacing) and a single warning is logged.</item>
/// <item>The first two bots may stand anywhere (also next to the player), but never on top of another car:
/// cars made inside each other stay stuck together. Every draw keeps <see cref="carClearance"/> from each car.</item>
/// <item>At a scene end the spawner lets go of its bots before they die (it is older than they are, and the
/// scene unloads in creation order); their deaths start no replacement and report no win.</item>
/// </list>
/// </remarks>
public sealed class BotController : Behaviour
{
    /// <summary>Delay of a replacement after a death, seconds of game time.</summary>
    public const float RespawnDelay = 2f;

    /// <summary>Draws of the position search before it settles for the best seen.</summary>
    public const int MaxPositionDraws = 300;

    /// <summary>Entries the spawn and death journal keeps (the oldest go first).</summary>
    public const int JournalCapacity = 512;

    public Bot? botTemplate;

    /// <summary>The player's car, kept at a distance when bots are placed.</summary>
    public Transform? player;

    [Range(0, 200)]
    public int botsCount = 5;

    /// <summary>Radius of the ball around the origin in which bots are placed; also the wander radius.</summary>
    [Range(0.1, 1000)]
    public float startRadius = 50f;

    /// <summary>Minimum distance of a new bot (from the third on) from every listed bot.</summary>
    [Range(0, 1000)]
    public float safeZone = 5f;

    /// <summary>Minimum distance of a new bot (from the third on) from the player.</summary>
    [Range(0, 1000)]
    public float safePlayerZone = 40f;

    /// <summary>Minimum distance of every new bot from every car: closer and the bodies would overlap.</summary>
    [Range(0, 100)]
    public float carClearance = 7f;

    /// <summary>Name of the nickname list among the text assets.</summary>
    public string textAsset = "nicknames.txt";

    /// <summary>
    /// Cars' worth of objects made ahead as the match starts and kept for the respawns (see
    /// <see cref="World.InstantiateRecycled"/>). A dead car's blocks and wheels lie on the field until they are
    /// collected and its drill shrinks for seconds after its replacement comes, so while the field fills up (a
    /// 5-bot match settles at about 130 loose items in its first minute) the respawns found too few parts waiting
    /// and made the rest new, in play. Made when Play is pressed rather than with the scene, so the first frame
    /// does not wait for them: 8 cars take 1.3-2.6 ms and 300 KB. Never placed in the scene nor started, they
    /// change nothing of the match (see <see cref="World.KeepSpareCopies"/>).
    /// </summary>
    [Range(0, 1000)]
    public int spareCars = 8;

    public RankingController? rankingController;

    private readonly List<Bot> bots = new();
    private readonly List<BotRecord> journal = new(JournalCapacity);
    private NicknamePool nicknames = new(Array.Empty<string>());
    private bool warnedAboutSpacing;
    private bool warnedAboutTemplate;
    private bool sparesMade;

    // Each respawn asks for a free name and subscribes to its bot's death and score: one delegate each, made once.
    private Func<string, bool>? isNameInUse;
    private Action<Bot>? onBotDeath;
    private Action<string, int, Color>? onScoreChanged;

    /// <summary>Raised when the list of bots becomes empty.</summary>
    public event Action? NoMoreBots;

    /// <summary>The living bots this controller created, in creation order.</summary>
    public IReadOnlyList<Bot> Bots => bots;

    public NicknamePool Nicknames => nicknames;

    /// <summary>Spawns and deaths of this scene, oldest first.</summary>
    public IReadOnlyList<BotRecord> Journal => journal;

    /// <summary>A uniformly random point inside the ball of the wander radius around the world origin.</summary>
    public static Vector3 GetNewPos(World world) => world.Random.InsideUnitSphere() * WanderZone.Of(world).Radius;

    /// <summary>Makes the spare cars (once) and switches on every bot that was created inactive, in list order.</summary>
    public void OnStartGame()
    {
        if (!sparesMade && botTemplate.Exists())
        {
            sparesMade = true;
            World.KeepSpareCopies(botTemplate.SceneObject, spareCars);
        }

        for (var i = 0; i < bots.Count; i++)
        {
            if (bots[i].Exists())
            {
                bots[i].SceneObject.SetActive(true);
            }
        }
    }

    /// <summary>
    /// Makes one bot from the template at a free random place, in <paramref name="color"/> (transparent black
    /// asks for a palette colour), named, listed and wired to the ranking. Null without a template.
    /// </summary>
    public Bot? CreateBot(bool active, Color color)
    {
        if (!botTemplate.Exists())
        {
            if (!warnedAboutTemplate)
            {
                warnedAboutTemplate = true;
                World.Log.Warning("BotController: no bot template set; no bots are created.");
            }

            return null;
        }

        var nickname = nicknames.Take(World.Random, isNameInUse ??= IsNameInUse);
        var position = FindPosition();
        // Made switched off and set up before its first frame: the block controller paints the car from
        // startColor when it starts, and the first score report then carries the nickname.
        // A dead bot's car leaves most of its objects behind for a later one: a respawn builds its car out of them
        // where they wait (see World.InstantiateRecycled), the same car in every respect as one made anew.
        var bot = World.InstantiateRecycled(botTemplate, position, botTemplate.Transform.Rotation, null, active: false);
        if (bot.GetComponent<BlockController>() is { } blocks)
        {
            blocks.startColor = color;
        }

        bot.nickname = nickname;
        bot.Death += onBotDeath ??= OnDeath;
        if (rankingController.Exists())
        {
            if (onScoreChanged?.Target != rankingController)
            {
                onScoreChanged = rankingController.OnScoreChanged;
            }

            bot.ScoreChanged += onScoreChanged;
        }

        bots.Add(bot);
        Record(BotRecordKind.Spawn, nickname);
        bot.SceneObject.SetActive(active);
        return bot;
    }

    /// <summary>A listed bot died: it leaves the list, an emptied list means no bot is left, and a replacement follows.</summary>
    public void OnDeath(Bot bot)
    {
        if (!this.Exists() || SceneObject.IsDestroyPending)
        {
            // The scene is ending: nothing is replaced and nothing is won.
            return;
        }

        bots.Remove(bot);
        Record(BotRecordKind.Death, bot.nickname);
        if (bots.Count == 0)
        {
            NoMoreBots?.Invoke();
        }

        StartCoroutine(RespawnWait.Of(this, RespawnDelay, bot.carColor));
    }

    protected override void OnCreate()
    {
        WanderZone.Of(World).Radius = startRadius;
        nicknames = new NicknamePool(ReadNicknames());
        for (var i = 0; i < botsCount; i++)
        {
            CreateBot(false, Color.Clear);
        }
    }


    /// <summary>Pending replacements are dropped and the bots let go, so their deaths at the scene end start nothing.</summary>
    protected override void OnDestroy()
    {
        StopAllCoroutines();
        for (var i = 0; i < bots.Count; i++)
        {
            bots[i].Death -= onBotDeath;
        }

        bots.Clear();
    }

    /// <summary>
    /// The wait between a bot's death and its replacement, counted down in frames of scaled time. A routine object of
    /// its own rather than an iterator method, so that one that has made its bot serves the next death (a crowded
    /// match loses several bots a second), kept among the world's routine spares like the other routine objects.
    /// </summary>
    private sealed class RespawnWait : IEnumerator
    {
        private BotController? controller;
        private float left;
        private Color color;

        public object? Current => null;

        public static RespawnWait Of(BotController controller, float time, Color color)
        {
            var wait = RoutineSpares<RespawnWait>.Of(controller.World).TryTake() ?? new RespawnWait();
            wait.controller = controller;
            wait.left = time;
            wait.color = color;
            return wait;
        }

        public bool MoveNext()
        {
            var c = controller!;
            if (left > 0f)
            {
                left -= c.World.Time.DeltaTime;
                return true;
            }

            // Handed back as the last thing, so nothing that the new bot sets off can take it meanwhile.
            c.CreateBot(true, color);
            controller = null;
            RoutineSpares<RespawnWait>.Of(c.World).Keep(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private List<string> ReadNicknames()
    {
        var assets = World.Service(static _ => new TextAssets());
        try
        {
            if (assets.TryLoad(textAsset, out var text))
            {
                var names = NicknamePool.Parse(text);
                var cut = NicknamePool.Limit(names);
                if (cut > 0)
                {
                    World.Log.Warning($"BotController: nickname list \"{textAsset}\": {cut} name(s) over {NicknamePool.MaxNameLength} characters cut, or past the first {NicknamePool.MaxNames} dropped.");
                }

                return names;
            }

            World.Log.Error($"BotController: nickname list \"{textAsset}\" not found in {assets.RootDirectory}; bots are numbered instead.");
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            World.Log.Error($"BotController: nickname list \"{textAsset}\" cannot be read ({e.Message}); bots are numbered instead.");
        }

        return new List<string>();
    }

    private bool IsNameInUse(string name)
    {
        for (var i = 0; i < bots.Count; i++)
        {
            if (bots[i].Exists() && string.Equals(bots[i].nickname, name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A random place in the start ball at the template's height. From the third listed bot on it keeps
    /// <see cref="safeZone"/> from every bot and <see cref="safePlayerZone"/> from the player; every place keeps
    /// <see cref="carClearance"/> from every car.
    /// </summary>
    private Vector3 FindPosition()
    {
        var height = botTemplate!.Transform.Position.Y;
        var spaced = bots.Count >= 2;
        var best = Vector3.Zero;
        var bestShortfall = float.PositiveInfinity;
        for (var draw = 0; draw < MaxPositionDraws; draw++)
        {
            var p = World.Random.InsideUnitSphere() * startRadius;
            var pos = new Vector3(p.X, height, p.Z);
            var shortfall = Shortfall(pos, spaced);
            if (shortfall <= 0f)
            {
                return pos;
            }

            if (shortfall < bestShortfall)
            {
                bestShortfall = shortfall;
                best = pos;
            }
        }

        if (!warnedAboutSpacing)
        {
            warnedAboutSpacing = true;
            World.Log.Warning($"BotController: no place keeps the bots apart after {MaxPositionDraws} draws; taking the best one seen.");
        }

        return best;
    }

    /// <summary>How far a place falls short of the spacing rules, summed over every rule it breaks; 0 when it keeps all.</summary>
    private float Shortfall(Vector3 pos, bool spaced)
    {
        var shortfall = 0f;
        var botMinimum = spaced ? MathF.Max(safeZone, carClearance) : carClearance;
        for (var i = 0; i < bots.Count; i++)
        {
            if (!bots[i].Exists())
            {
                continue;
            }

            var distance = Vector3.Distance(bots[i].Transform.Position, pos);
            if (distance < botMinimum)
            {
                shortfall += botMinimum - distance;
            }
        }

        if (player.Exists() && !player.SceneObject.IsDestroyPending)
        {
            var playerMinimum = spaced ? MathF.Max(safePlayerZone, carClearance) : carClearance;
            var distance = Vector3.Distance(player.Position, pos);
            if (distance < playerMinimum)
            {
                shortfall += playerMinimum - distance;
            }
        }

        return shortfall;
    }

    private void Record(BotRecordKind kind, string nickname)
    {
        if (journal.Count == JournalCapacity)
        {
            journal.RemoveAt(0);
        }

        journal.Add(new BotRecord(World.Time.TimeAsDouble, kind, nickname));
    }
}
