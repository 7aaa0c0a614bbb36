using System.Collections;

namespace BlockArena.Cars;

public sealed partial class Bot
{
    /// <summary>
    /// A routine body the bot keeps and starts again instead of a new iterator per start. It knows the handle
    /// that runs it and whether its step is on the stack, so that a body still in use is never restarted.
    /// </summary>
    private abstract class ReusableRoutine : IEnumerator
    {
        protected ReusableRoutine(Bot bot) => Bot = bot;

        public Engine.Coroutine? Handle { get; set; }

        public bool InStep { get; private set; }

        public object? Current { get; protected set; }

        protected Bot Bot { get; }

        protected int State { get; set; }

        /// <summary>Back to the state of a routine that has not run its first step.</summary>
        public void Restart()
        {
            Handle = null;
            Current = null;
            State = 0;
            OnRestart();
        }

        public bool MoveNext()
        {
            InStep = true;
            try
            {
                return Step();
            }
            finally
            {
                InStep = false;
            }
        }

        void IEnumerator.Reset() => Restart();

        protected abstract void OnRestart();

        protected abstract bool Step();
    }
}
