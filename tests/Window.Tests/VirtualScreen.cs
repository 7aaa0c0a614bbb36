using System.Diagnostics;

namespace Window.Tests;

/// <summary>
/// The X display the window tests draw on: the one in DISPLAY when set, else a private Xvfb started for the
/// test class (when Xvfb is installed). <see cref="Display"/> stays null when neither is there, and the tests
/// then return early.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process? xvfb;

    public VirtualScreen()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }

        var executable = FindOnPath("Xvfb");
        if (executable is null)
        {
            return;
        }

        // -displayfd: Xvfb picks a free display itself and writes its number once it accepts connections, so
        // there is no race with other X servers on the machine.
        var info = new ProcessStartInfo(executable)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" })
        {
            info.ArgumentList.Add(a);
        }

        var p = Process.Start(info);
        if (p is null)
        {
            return;
        }

        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result, out var number))
        {
            xvfb = p;
            Display = $":{number}";
            return;
        }

        if (!p.HasExited)
        {
            p.Kill();
        }

        p.Dispose();
    }

    /// <summary>The display to pass as DISPLAY, or null when there is none to draw on.</summary>
    public string? Display { get; }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':'))
        {
            var candidate = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    public void Dispose()
    {
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }

        xvfb?.Dispose();
    }
}
