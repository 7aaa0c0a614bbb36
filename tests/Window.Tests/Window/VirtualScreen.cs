using System.Diagnostics;

namespace Window.Tests.Window;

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

        for (var number = 90; number < 110; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                continue;
            }

            var info = new ProcessStartInfo(executable)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { $":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" })
            {
                info.ArgumentList.Add(a);
            }

            var p = Process.Start(info);
            if (p is null)
            {
                return;
            }

            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var socket = $"/tmp/.X11-unix/X{number}";
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists(socket))
            {
                Thread.Sleep(50);
            }

            if (!p.HasExited && File.Exists(socket))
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
