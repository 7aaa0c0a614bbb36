using System.Numerics;
using BlockArena.Cars;
using BlockArena.Match;
using Engine;
using Engine.Animation;
using Engine.UI;
using Utilities;

namespace BlockArena.Content.Effects;

/// <summary>
/// Makes the player's entry on the podium pulse when the player's score changes while the player is in the top
/// three: the row swells and settles back, so the player sees their own line move. At most one pulse runs per
/// row; a pulse asked for while one runs starts it anew. It counts unscaled time, so a pulse that was running
/// when the match froze (paused, timed out) still settles back instead of staying swollen.
/// </summary>
public sealed class PodiumPulse : Behaviour
{
    public Car? player;
    public MyGUI? myGui;
    public RankingController? ranking;
    public float swell = 1.18f;
    public float seconds = 0.35f;

    private static readonly AnimationCurve Beat = new(new Keyframe(0f, 0f), new Keyframe(0.35f, 1f), new Keyframe(1f, 0f));
    private int lastScore = int.MinValue;
    private Transform? pulsing;
    private float pulsedFor;

    /// <summary>Pulses started so far.</summary>
    public int Pulses { get; private set; }

    protected override void OnStart()
    {
        if (player is not null)
        {
            player.ScoreChanged += OnScoreChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (player is not null)
        {
            player.ScoreChanged -= OnScoreChanged;
        }
    }

    private void OnScoreChanged(string nickname, int score, Color color)
    {
        var changed = score != lastScore && lastScore != int.MinValue;
        lastScore = score;
        if (!changed || !myGui.Exists() || !myGui.IsInGame)
        {
            return;
        }

        // The podium shows the top three once three cars are ranked; the ranking heard this score change first.
        if (!ranking.Exists() || ranking.Ranks.Count < 3)
        {
            return;
        }

        var texts = myGui.ScoreTexts;
        for (var i = 0; i < 3 && i < texts.Count; i++)
        {
            if (ranking.Ranks[i].Nickname == nickname && texts[i] is { } label && label.Exists())
            {
                Pulse(label.Transform.Parent ?? label.Transform);
                return;
            }
        }
    }

    protected override void OnUpdate()
    {
        if (pulsing is null)
        {
            return;
        }

        pulsedFor += World.Time.UnscaledDeltaTime;
        var k = seconds > 0f ? MathUtils.Clamp01(pulsedFor / seconds) : 1f;
        if (pulsing.Exists())
        {
            pulsing.LocalScale = Vector3.Lerp(Vector3.One, Vector3.One * swell, Beat.Evaluate(k));
        }

        if (k >= 1f)
        {
            pulsing = null;
        }
    }

    private void Pulse(Transform row)
    {
        Pulses++;
        if (pulsing is not null && pulsing != row && pulsing.Exists())
        {
            pulsing.LocalScale = Vector3.One;
        }

        row.LocalScale = Vector3.One;
        pulsing = row;
        pulsedFor = 0f;
    }
}
