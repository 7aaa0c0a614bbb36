using Engine;

namespace BlockArena.Cars;

public sealed partial class Bot
{
    /// <summary>
    /// Chases the current enemy for a random time drawn at its first step, one step after each physics step,
    /// then searches a new wander point.
    /// </summary>
    private sealed class ChaseRoutine : ReusableRoutine
    {
        private const int NotStarted = 0;
        private const int Chasing = 1;
        private const int Ended = 2;

        private CarSettings? settings;
        private float t;
        private float remaining;

        public ChaseRoutine(Bot bot)
            : base(bot)
        {
        }

        protected override void OnRestart()
        {
            settings = null;
            t = 0f;
            remaining = 0f;
        }

        protected override bool Step()
        {
            if (State == Ended)
            {
                return false;
            }

            if (State == NotStarted)
            {
                settings = Bot.Settings;
                t = 0f;
                remaining = Bot.World.Random.Range(settings.chaseTime.X, settings.chaseTime.Y);
                Bot.startPos = Bot.Transform.Position;
                State = Chasing;
            }

            // Ended before the step: the step may start the next routine, which must find this one over.
            State = Ended;
            if (!Bot.ChaseStep(settings!, ref t, ref remaining))
            {
                return false;
            }

            State = Chasing;
            Current = WaitForFixedUpdate.Instance;
            return true;
        }
    }
}
