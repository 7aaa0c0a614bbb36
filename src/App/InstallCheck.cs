using System.Reflection;
using System.Runtime.InteropServices;

namespace App;

/// <summary>
/// Checks that the game's own assemblies are all there and loadable before any code that needs them runs, so a
/// broken copy of the game says which file is missing or damaged in one line instead of a stack trace or an
/// abort. Walks the references from this executable down, skipping what the .NET runtime itself ships.
/// </summary>
public static class InstallCheck
{
    public const string RestoreHint = "rebuild the game (dotnet build) or copy it again to restore it";

    /// <summary>Null when every assembly loads; otherwise the one-line problem.</summary>
    public static string? FindProblem()
    {
        if (IsBundled)
        {
            return null;
        }

        var runtimeFolder = RuntimeEnvironment.GetRuntimeDirectory();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var pending = new Queue<AssemblyName>(typeof(InstallCheck).Assembly.GetReferencedAssemblies());
        while (pending.TryDequeue(out var name))
        {
            if (name.Name is null || !seen.Add(name.Name) || File.Exists(Path.Combine(runtimeFolder, name.Name + ".dll")))
            {
                continue;
            }

            try
            {
                foreach (var reference in Assembly.Load(name).GetReferencedAssemblies())
                {
                    pending.Enqueue(reference);
                }
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                return Describe(name.Name, e);
            }
        }

        return null;
    }

    /// <summary>
    /// Whether the game's assemblies live inside the executable (the player's single-file build): then none of
    /// them can go missing on its own, and walking the references would only load every assembly of the runtime
    /// they name, a tenth of that build's start. An assembly read from the bundle has no file of its own.
    /// </summary>
#pragma warning disable IL3000 // An empty location is exactly what tells a bundled assembly.
    private static bool IsBundled => typeof(InstallCheck).Assembly.Location.Length == 0;
#pragma warning restore IL3000

    /// <summary>The one line for a load failure met later, when a damaged file shows only once it is used.</summary>
    public static string Describe(string assemblyName, Exception e)
    {
        var file = $"{assemblyName}.dll";
        var folder = AppContext.BaseDirectory;
        return e is FileNotFoundException && !File.Exists(Path.Combine(folder, file))
            ? $"the game's files are incomplete: {file} is missing from {folder}; {RestoreHint}"
            : $"the game's files are damaged: {file} in {folder} cannot be loaded; {RestoreHint}";
    }

    /// <summary>
    /// The one line for an exception that means a game file is damaged although it loaded (broken code inside it
    /// shows only when that code is compiled or run), or null when the exception means something else.
    /// </summary>
    public static string? DescribeDamage(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        for (var inner = e; inner is not null; inner = inner.InnerException)
        {
            if (inner is InvalidProgramException or BadImageFormatException or TypeLoadException or MissingMemberException or FileLoadException)
            {
                var assembly = (inner as FileLoadException)?.FileName is { } name
                    ? new AssemblyName(name).Name
                    : inner.TargetSite?.Module.Assembly.GetName().Name ?? (inner as TypeLoadException)?.TypeName;
                return Describe(assembly ?? "a game assembly", inner);
            }
        }

        return null;
    }
}
