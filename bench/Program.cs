using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is [MatchGarbageRun.Argument, ..])
        {
            MatchGarbageRun.Run(args);
            return;
        }

        if (args is [PhysicsStepRun.Argument, ..])
        {
            PhysicsStepRun.Run(args);
            return;
        }

        if (args is [PhysicsCensusRun.Argument, ..])
        {
            PhysicsCensusRun.Run(args);
            return;
        }

        if (args is [LateMatchRun.Argument, ..])
        {
            LateMatchRun.Run(args);
            return;
        }

        if (args is [CrowdPartsRun.Argument, ..])
        {
            CrowdPartsRun.Run(args);
            return;
        }

        if (args is [PhysicsWorkersRun.Argument, ..])
        {
            PhysicsWorkersRun.Run(args);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
