using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Tests.Shared;

/// <summary>Runs the built executable (dotnet BlockArena.dll ...) in its own process, with its output captured.</summary>
internal sealed class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder stdout = new();
    private readonly StringBuilder stderr = new();

    private AppProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Append(stdout, e.Data);
        process.ErrorDataReceived += (_, e) => Append(stderr, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>
    /// The executable's dll: where the test project's <c>AppAssemblyPath</c> metadata says (a project that only
    /// builds the executable), else beside the tests (a project that references it and so copies it in).
    /// </summary>
    public static string AssemblyPath { get; } = typeof(AppProcess).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .SingleOrDefault(a => a.Key == "AppAssemblyPath")?.Value
        ?? Path.Combine(AppContext.BaseDirectory, "BlockArena.dll");

    public int Id => process.Id;

    public string Stdout
    {
        get
        {
            lock (stdout)
            {
                return stdout.ToString();
            }
        }
    }

    public string Stderr
    {
        get
        {
            lock (stderr)
            {
                return stderr.ToString();
            }
        }
    }

    /// <summary>
    /// Starts the executable with per-user folders of its own; <paramref name="environment"/> entries with a null
    /// value are removed.
    /// </summary>
    public static AppProcess Start(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null)
    {
        Assert.True(File.Exists(AssemblyPath), $"The executable was not built: {AssemblyPath}");
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        info.ArgumentList.Add(AssemblyPath);
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        PrivateUserFolders.IsolateChild(info.Environment);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                info.Environment.Remove(name);
            }
            else
            {
                info.Environment[name] = value;
            }
        }

        var p = Process.Start(info) ?? throw new InvalidOperationException("The executable did not start.");
        p.StandardInput.Close();
        return new AppProcess(p);
    }

    /// <summary>Waits for the exit and returns the exit code; a run past the timeout is killed and fails the test.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The executable did not exit within {timeout.TotalSeconds} s.\nstdout:\n{Stdout}\nstderr:\n{Stderr}");
        }

        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.Dispose();
    }

    private static void Append(StringBuilder target, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (target)
        {
            target.AppendLine(line);
        }
    }
}
