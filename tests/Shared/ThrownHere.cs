using System.Runtime.ExceptionServices;

namespace Tests.Shared;

/// <summary>
/// The exceptions thrown on this thread while an action runs, caught ones included: a start that throws and catches
/// on its way (a missing file read instead of looked at) pays milliseconds for the first one.
/// </summary>
public static class ThrownHere
{
    public static List<string> While(Action action)
    {
        var thread = Environment.CurrentManagedThreadId;
        var thrown = new List<string>();
        void Watch(object? sender, FirstChanceExceptionEventArgs e)
        {
            if (Environment.CurrentManagedThreadId == thread)
            {
                thrown.Add($"{e.Exception.GetType().Name}: {e.Exception.Message}");
            }
        }

        AppDomain.CurrentDomain.FirstChanceException += Watch;
        try
        {
            action();
        }
        finally
        {
            AppDomain.CurrentDomain.FirstChanceException -= Watch;
        }

        return thrown;
    }
}
