using System.Diagnostics;

namespace Window.Tests;

/// <summary>Drives a window on the test display from outside, as a user would, through the xdotool program.</summary>
internal sealed class Xdotool
{
    private readonly string program;
    private readonly string display;

    private Xdotool(string program, string display)
    {
        this.program = program;
        this.display = display;
    }

    /// <summary>The driver for <paramref name="display"/>, or null when xdotool is not installed.</summary>
    public static Xdotool? Find(string display) =>
        VirtualScreen.FindOnPath("xdotool") is { } path ? new Xdotool(path, display) : null;

    /// <summary>The first visible window of the process, after its first frames had time to come up; empty if none.</summary>
    public string WaitForWindow(AppProcess app)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            var found = Run("search", "--onlyvisible", "--pid", app.Id.ToString());
            var first = found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (first is not null)
            {
                Thread.Sleep(1000);
                return first;
            }

            Thread.Sleep(100);
        }

        return string.Empty;
    }

    public string Run(params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = display;
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        var text = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit(10000);
        return text;
    }
}
