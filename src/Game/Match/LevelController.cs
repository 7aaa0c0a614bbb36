using Engine;

namespace BlockArena.Match;

/// <summary>
/// Keeps the player's level number in the preferences store, so it outlives the process, and shows it in the
/// HUD. It is not the match counter reported to analytics; the two are never compared.
/// </summary>
public sealed class LevelController : Behaviour
{
    public MyGUI? myGui;

    [Designer]
    private string levelNumberKey = "Level";

    private int currentLevel;
    private bool warnedNoStore;

    /// <summary>Raised with the new level number.</summary>
    public event Action<int>? LevelChanged;

    public int CurrentLevel
    {
        get => currentLevel;
        set
        {
            // 0 is what a missing entry reads as: a fresh device starts at level 1.
            currentLevel = value == 0 ? 1 : value;
            Store()?.SetInt(levelNumberKey, currentLevel);
            LevelChanged?.Invoke(currentLevel);
        }
    }

    protected override void OnCreate()
    {
        if (myGui.Exists())
        {
            LevelChanged += myGui.OnLevelChanged;
        }

        CurrentLevel = Store()?.GetInt(levelNumberKey) ?? 0;
    }

    private Preferences? Store()
    {
        var store = World.GetService<Preferences>();
        if (store is null && !warnedNoStore)
        {
            // Without a store the number still shows; it just does not outlive the process.
            warnedNoStore = true;
            World.Log.Warning("LevelController: no preferences store; the level number is kept in memory only.");
        }

        return store;
    }
}
