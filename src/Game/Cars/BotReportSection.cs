using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.Reporting;

namespace BlockArena.Cars;

/// <summary>
/// Adds the section "bots" to the run report: every listed bot (nickname, score, colour, state, the nickname of
/// the car it chases, position), how many nicknames are left in this round, and the journal of spawns and deaths.
/// </summary>
public sealed class BotReportSection : Behaviour, IReportContributor
{
    public BotController? botController;

    public void AddToReport(Report report)
    {
        var section = report.Section("bots");
        var listed = new JsonArray();
        var journal = new JsonArray();
        section["listed"] = listed;
        section["journal"] = journal;
        if (!botController.Exists())
        {
            section["nicknamesLeft"] = 0;
            return;
        }

        foreach (var bot in botController.Bots)
        {
            listed.Add(Describe(bot));
        }

        section["nicknamesLeft"] = botController.Nicknames.Remaining;
        section["nicknameRefills"] = botController.Nicknames.Refills;
        foreach (var record in botController.Journal)
        {
            journal.Add(new JsonObject
            {
                ["time"] = Math.Round(record.Time, 3),
                ["event"] = record.Kind == BotRecordKind.Spawn ? "spawn" : "death",
                ["nickname"] = record.Nickname,
            });
        }
    }

    private static JsonObject Describe(Bot bot)
    {
        var state = bot.State;
        var alive = bot.Exists();
        var enemy = state == BotState.Chasing && bot.CurrentEnemy.Exists() ? bot.CurrentEnemy.GetComponent<Car>() : null;
        var color = bot.carColor;
        return new JsonObject
        {
            ["nickname"] = bot.nickname,
            ["score"] = bot.Score,
            ["color"] = string.Create(CultureInfo.InvariantCulture, $"#{Byte(color.R):X2}{Byte(color.G):X2}{Byte(color.B):X2}{Byte(color.A):X2}"),
            ["state"] = state.ToString().ToLowerInvariant(),
            ["chasing"] = enemy?.nickname,
            ["position"] = alive ? Report.Vector(bot.Transform.Position) : null,
        };
    }

    private static int Byte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
