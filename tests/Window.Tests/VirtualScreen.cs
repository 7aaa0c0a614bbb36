using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Window.Tests;

/// <summary>
/// The X display the window tests draw on: a private Xvfb started for the test run when Xvfb is installed (so
/// a developer's test run never puts windows on their desktop), else the one in DISPLAY. With neither,
/// <see cref="Display"/> stays null and <see cref="Require"/> skips the test, or fails it under CI.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process? xvfb;

    public VirtualScreen()
        : this(DefaultSize)
    {
    }

    private VirtualScreen(string size, params string[] serverArguments)
    {
        Size = size;
        var executable = FindOnPath("Xvfb");
        if (executable is not null && TryStart(executable, size + "x24", serverArguments, out xvfb, out var display))
        {
            Display = display;
            return;
        }

        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }

        Missing = executable is null
            ? "no X display: DISPLAY is unset and Xvfb is not installed (.ci/xvfb-packages.txt lists what the window tests need)"
            : "no X display: DISPLAY is unset and Xvfb did not start";
    }

    /// <summary>A screen of <paramref name="size"/> ("1366x768"), for a test that needs a monitor of its own.</summary>
    public static VirtualScreen OfSize(string size) => new(size);

    /// <summary>
    /// A screen of its own whose X server has no GLX extension (no OpenGL for its windows). Without Xvfb it falls
    /// back to DISPLAY like any other, which has GLX: a test using it should check <see cref="Started"/>.
    /// </summary>
    public static VirtualScreen WithoutGlx() => new(DefaultSize, "-extension", "GLX");

    /// <summary>Whether this screen is a private Xvfb started for it (not the DISPLAY found).</summary>
    public bool Started => xvfb is not null;

    /// <summary>The shared screen's size; a window opened for the first time there takes the largest 9:16 inside it.</summary>
    public const string DefaultSize = "1280x1024";

    /// <summary>The size asked of Xvfb (an existing DISPLAY may differ).</summary>
    public string Size { get; }

    /// <summary>The display to pass as DISPLAY, or null when there is none to draw on.</summary>
    public string? Display { get; }

    /// <summary>Why there is no display, when there is none.</summary>
    public string Missing { get; } = string.Empty;

    /// <summary>Whether this run is under CI (<c>CI=true</c>), where a missing screen or tool is a failure, not a skip.</summary>
    public static bool UnderCi =>
        Environment.GetEnvironmentVariable("CI") is { } ci && (ci.Equals("true", StringComparison.OrdinalIgnoreCase) || ci == "1");

    /// <summary>Skips the calling test when there is no display (fails it under CI).</summary>
    public void Require() => Unavailable(Display is null, Missing);

    /// <summary>
    /// Skips the calling test with <paramref name="reason"/> when <paramref name="missing"/> holds; under CI the
    /// test fails instead, since there a missing screen or tool means a broken set-up, not a choice.
    /// </summary>
    public static void Unavailable([DoesNotReturnIf(true)] bool missing, string reason)
    {
        if (!missing)
        {
            return;
        }

        if (UnderCi)
        {
            Assert.Fail($"CI=true, and {reason}");
        }

        Assert.Skip(reason);
    }

    private static bool TryStart(string executable, string screenSize, string[] serverArguments, out Process? started, out string? display)
    {
        started = null;
        display = null;

        // -displayfd: Xvfb picks a free display itself and writes its number once it accepts connections, so
        // there is no race with other X servers on the machine.
        var info = new ProcessStartInfo(executable)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screenSize, "-nolisten", "tcp", "-noreset" }.Concat(serverArguments))
        {
            info.ArgumentList.Add(a);
        }

        var p = Process.Start(info);
        if (p is null)
        {
            return false;
        }

        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result, out var number))
        {
            started = p;
            display = $":{number}";
            return true;
        }

        if (!p.HasExited)
        {
            p.Kill();
        }

        p.Dispose();
        return false;
    }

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
