using System.Runtime.CompilerServices;

namespace Tests.Shared;

/// <summary>
/// Keeps the tests away from the files of whoever runs them. The game writes its preferences (window placement,
/// level), its analytics journal and its log into the per-user folders; a test that ran it against the real ones
/// would change a player's window size and journal, and a size left by playing would change what the tests see.
/// So the test process itself runs with HOME and the XDG folders inside a temp folder of its own (set before any
/// test starts), and every process a test starts gets a fresh set of its own on top of that.
/// </summary>
public static class PrivateUserFolders
{
    /// <summary>The per-user folders a child process must not share: HOME and the XDG base directories.</summary>
    public static readonly string[] FolderVariables = ["HOME", "XDG_CONFIG_HOME", "XDG_DATA_HOME", "XDG_STATE_HOME", "XDG_CACHE_HOME"];

    /// <summary>
    /// Variables with which a developer may have pointed the game at files of their own: a test never inherits
    /// them (a test that needs one sets it itself).
    /// </summary>
    public static readonly string[] FileVariables =
        ["BLOCKARENA_PREFS", "BLOCKARENA_ANALYTICS_FILE", "BLOCKARENA_ANALYTICS_SETTINGS", "BLOCKARENA_ANALYTICS_KEY"];

    private static int children;

    /// <summary>The folder that holds the test process's own per-user folders and those of every child.</summary>
    public static string Root { get; private set; } = string.Empty;

#pragma warning disable CA2255 // A test assembly is the program here: its folders must be private before any test runs.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void IsolateThisProcess()
    {
        Root = Directory.CreateTempSubdirectory("blockarena-tests-home-").FullName;
        foreach (var (name, value) in NewSet("tests"))
        {
            Environment.SetEnvironmentVariable(name, value);
        }

        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(Root, recursive: true);
            }
            catch (IOException)
            {
                // A child still writing, or a folder made read-only by a test: leftovers in the temp folder are harmless.
            }
            catch (UnauthorizedAccessException)
            {
            }
        };
    }

    /// <summary>
    /// Points a child process's environment at per-user folders of its own and drops the file variables; entries
    /// the caller sets afterwards win.
    /// </summary>
    public static void IsolateChild(IDictionary<string, string?> environment)
    {
        foreach (var (name, value) in NewSet($"child-{Interlocked.Increment(ref children)}"))
        {
            if (value is null)
            {
                environment.Remove(name);
            }
            else
            {
                environment[name] = value;
            }
        }
    }

    private static IEnumerable<(string Name, string? Value)> NewSet(string name)
    {
        var home = Directory.CreateDirectory(Path.Combine(Root, name)).FullName;
        yield return ("HOME", home);
        yield return ("XDG_CONFIG_HOME", Path.Combine(home, ".config"));
        yield return ("XDG_DATA_HOME", Path.Combine(home, ".local", "share"));
        yield return ("XDG_STATE_HOME", Path.Combine(home, ".local", "state"));
        yield return ("XDG_CACHE_HOME", Path.Combine(home, ".cache"));
        foreach (var variable in FileVariables)
        {
            yield return (variable, null);
        }
    }
}
