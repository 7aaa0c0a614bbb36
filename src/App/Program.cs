using Engine.Window;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        // The display check runs this executable again with this one argument: answer it before anything else.
        if (args is [DisplayProbe.ChildArgument])
        {
            return DisplayProbe.RunChild();
        }

        var stop = new StopRequest();
        Console.CancelKeyPress += (_, e) =>
        {
            // The first Ctrl+C ends the run cleanly (quit hooks, report); a second one ends the process at once.
            if (!stop.IsRequested)
            {
                e.Cancel = true;
                stop.Request();
            }
        };

        return AppRunner.Run(args, Console.Out, Console.Error, stop);
    }
}
