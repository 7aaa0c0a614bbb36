using System.Numerics;
using BlockArena.Blocks;
using BlockArena.CameraRig;
using BlockArena.Cars;
using BlockArena.Content;
using BlockArena.Match;
using BlockArena.Settings;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace BlockArena.Audio;

/// <summary>
/// Gives the match its sound, from the events the game already raises, so no game component knows of audio:
/// a clank where a drill knocks a block off, knocks where cut-off blocks tumble, a blast where a car comes apart,
/// a chime where a collected item lands in its slot, the grinding of the drills that are cutting (the nearest
/// three), a click for every button, a tick a second over the last ten seconds, and the win, game-over and
/// time-out sounds; the menu music until Play, the match music until the match ends. Hits and tumbles of one
/// frame close together sound once, a little louder, instead of as a pile of identical starts. The listener is
/// the camera's focus on the field. Loops it started stop (fading) when the scene goes; one-shots ring out. The
/// volumes and mute are the player's settings (<see cref="GameSettings"/>), handed to the mixer now and whenever
/// they change.
/// </summary>
public sealed class GameAudio : Behaviour
{
    public MyGUI? myGui;
    public Player? player;
    public BotController? bots;
    public CameraMove? cameraMove;

    /// <summary>Hits (or tumbles) of one frame within this distance of each other sound as one.</summary>
    public float mergeDistance = 4f;

    /// <summary>How often the drills are looked over for cutting, seconds.</summary>
    public float drillScanInterval = 0.1f;

    /// <summary>A drill that stopped cutting keeps its grinding this long, so short pauses between strikes do not flutter.</summary>
    public float grindHold = 0.35f;

    /// <summary>The timer ticks over its last this many seconds.</summary>
    public int tickSeconds = 10;

    private const int MergeSlots = 4;
    private const int GrindVoices = 3;

    private readonly Action<Block> onBlockHit;
    private readonly Action<Block> onBlockDropped;
    private readonly Action<MainBlock> onCarDeath;
    private readonly Action<Block, Transform> onItemArrived;
    private readonly Action onClick;
    private readonly Action onSettingsChanged;
    private readonly PendingBurst[] hits = new PendingBurst[MergeSlots];
    private readonly PendingBurst[] drops = new PendingBurst[MergeSlots];
    private readonly List<Boer> drills = new();
    private readonly List<SceneObject> carRoots = new();
    private readonly List<Button> buttons = new();
    private readonly Boer?[] grindDrills = new Boer?[GrindVoices];
    private readonly VoiceHandle[] grindVoices = new VoiceHandle[GrindVoices];
    private readonly float[] grindLastCut = new float[GrindVoices];
    private readonly Boer?[] nearest = new Boer?[GrindVoices];
    private readonly float[] nearestDistance = new float[GrindVoices];
    private AudioMixer? mixer;
    private GameSounds? sounds;
    private BlockEvents? events;
    private GameSettings? settings;
    private VoiceHandle music = VoiceHandle.None;
    private float nextDrillScan;
    private int lastTick = int.MaxValue;
    private bool matchStarted;
    private bool ended;
    private bool timedOut;

    public GameAudio()
    {
        onBlockHit = OnBlockHit;
        onBlockDropped = OnBlockDropped;
        onCarDeath = OnCarDeath;
        onItemArrived = OnItemArrived;
        onClick = OnClick;
        onSettingsChanged = ApplySettings;
        Array.Fill(grindVoices, VoiceHandle.None);
    }

    /// <summary>The music playing now: the menu's before Play, the match's during it, none once it ended.</summary>
    public string? MusicPlaying { get; private set; }

    protected override void OnCreate()
    {
        mixer = AudioMixer.Of(World);
        sounds = SoundBank.RegisterWith(mixer);
        settings = GameSettings.Of(World);
        settings.Changed += onSettingsChanged;
        ApplySettings();
        if (myGui.Exists())
        {
            myGui.PlayButtonPressed += OnPlay;
            myGui.TimesUp += OnTimesUp;
            myGui.SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
            foreach (var b in buttons)
            {
                b.Clicked += onClick;
            }
        }

        if (player.Exists())
        {
            player.Death += OnPlayerDeath;
        }

        if (bots.Exists())
        {
            bots.NoMoreBots += OnWin;
        }
    }

    protected override void OnDestroy()
    {
        // The settings outlive the scene; this component does not.
        if (settings is not null)
        {
            settings.Changed -= onSettingsChanged;
        }
    }

    protected override void OnEnable()
    {
        events = BlockEvents.Of(World);
        events.BlockHit += onBlockHit;
        events.BlockDropped += onBlockDropped;
        events.CarDeath += onCarDeath;
        events.ItemArrived += onItemArrived;
    }

    protected override void OnStart()
    {
        PlayMusic(sounds!.MenuMusic, SoundNames.MenuMusic);
        PlaceListener();
    }

    protected override void OnDisable()
    {
        if (events is not null)
        {
            events.BlockHit -= onBlockHit;
            events.BlockDropped -= onBlockDropped;
            events.CarDeath -= onCarDeath;
            events.ItemArrived -= onItemArrived;
            events = null;
        }

        // The mixer outlives the scene: what this scene started to loop must not go on into the next.
        StopMusic();
        for (var i = 0; i < GrindVoices; i++)
        {
            StopGrind(i);
        }
    }

    protected override void OnLateUpdate()
    {
        if (mixer is null || sounds is null)
        {
            return;
        }

        // From the end of the first frame on, the other sounds may be made (see SoundBank.Prewarm).
        SoundBank.PrewarmTheRest();
        PlaceListener();
        Flush(hits, sounds.Hit);
        Flush(drops, sounds.Cascade);
        TickTimer();
        if (World.Time.UnscaledTime >= nextDrillScan)
        {
            nextDrillScan = World.Time.UnscaledTime + drillScanInterval;
            UpdateGrinding();
        }
        else
        {
            FollowGrinding();
        }
    }

    private void ApplySettings()
    {
        if (mixer is null || settings is null)
        {
            return;
        }

        mixer.MasterVolume = settings.MasterVolume;
        mixer.MusicVolume = settings.MusicVolume;
        mixer.EffectsVolume = settings.EffectsVolume;
        mixer.Muted = settings.Muted;
    }

    private static void Merge(PendingBurst[] slots, Vector3 at, float mergeDistance)
    {
        var free = -1;
        var closest = -1;
        var closestDistance = float.MaxValue;
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i].Count == 0)
            {
                free = free < 0 ? i : free;
                continue;
            }

            var d = Vector3.DistanceSquared(slots[i].Position, at);
            if (d < closestDistance)
            {
                closest = i;
                closestDistance = d;
            }
        }

        var target = closest >= 0 && (closestDistance <= mergeDistance * mergeDistance || free < 0) ? closest : free;
        if (slots[target].Count == 0)
        {
            slots[target].Position = at;
        }

        slots[target].Count++;
    }

    private void Flush(PendingBurst[] slots, SoundId sound)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i].Count == 0)
            {
                continue;
            }

            // One knock reads as 0.75, a burst of six as full: louder with more, without stacking copies.
            var volume = MathF.Min(1f, 0.7f + (0.05f * slots[i].Count));
            mixer!.PlayAt(sound, slots[i].Position, volume);
            slots[i] = default;
        }
    }

    private void OnBlockHit(Block block) => Merge(hits, block.Transform.Position, mergeDistance);

    private void OnBlockDropped(Block block) => Merge(drops, block.Transform.Position, mergeDistance);

    private void OnCarDeath(MainBlock mainBlock) => mixer?.PlayAt(sounds!.Burst, mainBlock.Transform.Position);

    private void OnItemArrived(Block block, Transform target)
    {
        // The player's own pick-ups are what the player listens for; the bots' are quieter.
        var mine = player.Exists() && target.GetComponentInParent<Player>(includeInactive: true) == player;
        mixer?.PlayAt(sounds!.PickUp, target.Position, mine ? 1f : 0.6f);
    }

    private void OnClick() => mixer?.Play(sounds!.Click);

    private void OnPlay()
    {
        if (matchStarted)
        {
            return;
        }

        matchStarted = true;
        PlayMusic(sounds!.MatchMusic, SoundNames.MatchMusic);
    }

    private void OnTimesUp()
    {
        // Raised every frame once the clock is at zero: one sound.
        if (timedOut)
        {
            return;
        }

        timedOut = true;
        mixer?.Play(sounds!.TimeOut);
        EndMatch();
    }

    private void OnWin()
    {
        if (ended)
        {
            return;
        }

        mixer?.Play(sounds!.Win);
        EndMatch();
    }

    private void OnPlayerDeath()
    {
        if (ended)
        {
            return;
        }

        mixer?.Play(sounds!.GameOver);
        EndMatch();
    }

    private void EndMatch()
    {
        ended = true;
        StopMusic();
    }

    private void PlayMusic(SoundId sound, string name)
    {
        StopMusic();
        music = mixer!.Play(sound);
        MusicPlaying = name;
    }

    private void StopMusic()
    {
        if (!music.IsNone)
        {
            mixer?.Stop(music);
            music = VoiceHandle.None;
        }

        MusicPlaying = null;
    }

    private void PlaceListener()
    {
        if (cameraMove.Exists())
        {
            var cam = cameraMove.Transform;
            var focus = cam.Position - cameraMove.offset;
            var right = cam.Right;
            right.Y = 0f;
            mixer!.ListenerPosition = focus;
            mixer.ListenerRight = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
        }
        else if (player.Exists())
        {
            mixer!.ListenerPosition = player.Transform.Position;
        }
    }

    /// <summary>Ticks as each whole second of the last ten is reached, on the match clock (a pause stops it too).</summary>
    private void TickTimer()
    {
        if (!myGui.Exists() || !myGui.CanCount || ended || myGui.time <= 0f)
        {
            return;
        }

        var left = (int)MathF.Ceiling(myGui.time);
        if (left <= tickSeconds && left < lastTick)
        {
            lastTick = left;
            mixer!.Play(sounds!.Tick, left <= 3 ? 1f : 0.75f);
        }
    }

    /// <summary>
    /// The drills that are cutting (the nearest three) grind. A drill keeps its voice while it cuts and for
    /// <see cref="grindHold"/> after; a free voice goes to the nearest cutting drill that has none.
    /// </summary>
    /// <summary>
    /// The living cars' drills, found through the cars' tag: a search of the whole scene for the component went
    /// through every cube and loose block of a crowded field and cost more than the rest of the sound together.
    /// </summary>
    private void CollectDrills()
    {
        drills.Clear();
        carRoots.Clear();
        World.FindObjectsWithTag(GameTags.Car, carRoots);
        foreach (var root in carRoots)
        {
            if (root.ActiveInHierarchy && root.GetComponent<Car>()?.boer?.GetComponent<Boer>() is { } drill
                && drill.SceneObject.ActiveInHierarchy)
            {
                drills.Add(drill);
            }
        }

        carRoots.Clear();
    }

    private void UpdateGrinding()
    {
        for (var i = 0; i < GrindVoices; i++)
        {
            nearest[i] = null;
            nearestDistance[i] = float.MaxValue;
        }

        var now = World.Time.UnscaledTime;

        // Frozen time (a pause, the time-out) stops the drills, and their sound with them.
        var frozen = World.Time.TimeScale <= 0f;
        if (!frozen)
        {
            CollectDrills();
            var listener = mixer!.ListenerPosition;
            var far = mixer.Hearing.Far;
            foreach (var d in drills)
            {
                // A spent unit of its budget means it struck within the last fifth of a second.
                if (d.Fallen || d.CurrentBlocksCount >= d.blocksPerSecond)
                {
                    continue;
                }

                var slot = Array.IndexOf(grindDrills, d);
                if (slot >= 0)
                {
                    grindLastCut[slot] = now;
                    continue;
                }

                var offset = d.Transform.Position - listener;
                var distance = MathF.Sqrt((offset.X * offset.X) + (offset.Z * offset.Z));
                if (distance < far)
                {
                    InsertNearest(d, distance);
                }
            }
        }

        for (var i = 0; i < GrindVoices; i++)
        {
            if (grindDrills[i] is not null && (frozen || now - grindLastCut[i] > grindHold))
            {
                StopGrind(i);
            }
        }

        foreach (var d in nearest)
        {
            var slot = Array.IndexOf(grindDrills, null);
            if (d is null || slot < 0)
            {
                break;
            }

            grindDrills[slot] = d;
            grindLastCut[slot] = now;
            grindVoices[slot] = mixer!.PlayAt(sounds!.Drill, d.Transform.Position);
        }

        FollowGrinding();
    }

    private void InsertNearest(Boer d, float distance)
    {
        for (var i = 0; i < GrindVoices; i++)
        {
            if (distance < nearestDistance[i])
            {
                for (var j = GrindVoices - 1; j > i; j--)
                {
                    nearest[j] = nearest[j - 1];
                    nearestDistance[j] = nearestDistance[j - 1];
                }

                nearest[i] = d;
                nearestDistance[i] = distance;
                return;
            }
        }
    }

    private void FollowGrinding()
    {
        for (var i = 0; i < GrindVoices; i++)
        {
            if (grindDrills[i] is not { } d)
            {
                continue;
            }

            if (!d.Exists() || !mixer!.IsPlaying(grindVoices[i]))
            {
                StopGrind(i);
                continue;
            }

            mixer.SetPosition(grindVoices[i], d.Transform.Position);
        }
    }

    private void StopGrind(int slot)
    {
        if (!grindVoices[slot].IsNone)
        {
            mixer?.Stop(grindVoices[slot]);
        }

        grindVoices[slot] = VoiceHandle.None;
        grindDrills[slot] = null;
    }

    private struct PendingBurst
    {
        public Vector3 Position;
        public int Count;
    }
}
