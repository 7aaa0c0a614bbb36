using System.Diagnostics;

namespace App.Tests;

/// <summary>
/// The built executable in a process of its own, for faults that live outside the code a test can call: signals,
/// closed descriptors, missing files of the install. <see cref="Command"/> runs a shell line in which
/// <c>$APP</c> is the command that starts the game.
/// </summary>
internal sealed record ExeProcess(int ExitCode, string Stdout, string Stderr)
{
    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "BlockArena.dll");

    /// <summary>Runs <paramref name="shellLine"/> under sh, with APP set to start the game from <paramref name="appFolder"/>.</summary>
    public static ExeProcess Command(string shellLine, string? appFolder = null, IDictionary<string, string>? environment = null,
        Action<Process>? whileRunning = null)
    {
        var start = new ProcessStartInfo("sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(shellLine);
        start.Environment["APP"] = $"dotnet {Path.Combine(appFolder ?? AppContext.BaseDirectory, "BlockArena.dll")}";
        PrivateUserFolders.IsolateChild(start.Environment);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[key] = value;
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        whileRunning?.Invoke(process);
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"'{shellLine}' did not finish");
        }

        process.WaitForExit();
        return new ExeProcess(process.ExitCode, stdout.Result, stderr.Result);
    }
}
