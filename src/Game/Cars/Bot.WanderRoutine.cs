using System.Numerics;
using Engine;

namespace BlockArena.Cars;

public sealed partial class Bot
{
    /// <summary>Drives to the target point, one step after each physics step, then searches the next one.</summary>
    private sealed class WanderRoutine : ReusableRoutine
    {
        private const int Driving = 0;
        private const int WaitedInReach = 1;
        private const int Ended = 2;

        private bool firstStep;

        public WanderRoutine(Bot bot)
            : base(bot)
        {
        }

        protected override void OnRestart() => firstStep = true;

        protected override bool Step()
        {
            if (State == Ended)
            {
                return false;
            }

            if (State == WaitedInReach)
            {
                State = Ended;
                Bot.SearchNewTarget();
                return false;
            }

            if (Vector3.DistanceSquared(Bot.Transform.Position, Bot.targetPos) <= ArrivalDistanceSquared)
            {
                if (firstStep)
                {
                    // Only reachable when every draw of the search fell within reach: wait a step instead of
                    // searching again inside this one.
                    State = WaitedInReach;
                    Current = WaitForFixedUpdate.Instance;
                    return true;
                }

                State = Ended;
                Bot.SearchNewTarget();
                return false;
            }

            firstStep = false;
            Bot.WanderStep();
            Current = WaitForFixedUpdate.Instance;
            return true;
        }
    }
}
