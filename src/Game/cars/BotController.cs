using Engine;

namespace BlockArena.Cars;

/// <summary>
/// The arena's bot spawner, as far as the match needs it: the bots it holds, switched on when the match
/// starts, and the report that none is left. Creating the bots from the nickname list, their replacement two
/// seconds after a death and the wander radius land here with the bot work; until then it holds no bots.
/// </summary>
public sealed class BotController : Behaviour
{
    private readonly List<Car> bots = new();

    /// <summary>Raised when the list of bots becomes empty.</summary>
    public event Action? NoMoreBots;

    /// <summary>The living bots this controller created, in creation order.</summary>
    public IReadOnlyList<Car> Bots => bots;

    /// <summary>Switches on every bot that was created inactive, in list order.</summary>
    public void OnStartGame()
    {
        for (var i = 0; i < bots.Count; i++)
        {
            if (bots[i].Exists())
            {
                bots[i].SceneObject.SetActive(true);
            }
        }
    }

    /// <summary>Lists a bot this controller created (the spawner calls it for each one).</summary>
    internal void Add(Car bot) => bots.Add(bot);

    /// <summary>A listed bot died: it leaves the list, and an emptied list means no bot is left.</summary>
    internal void OnDeath(Car bot)
    {
        if (bots.Remove(bot) && bots.Count == 0)
        {
            NoMoreBots?.Invoke();
        }
    }
}
