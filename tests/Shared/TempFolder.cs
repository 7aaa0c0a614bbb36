namespace Tests.Shared;

/// <summary>A fresh folder under the system temp folder for one test's files, deleted with everything in it on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    private const string Prefix = "blockarena-tests-";

    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory(Prefix).FullName;
    }

    public string Path { get; }

    /// <summary>A path inside the folder (nothing is created).</summary>
    public string File(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    /// <summary>Writes a file in the folder and returns its path.</summary>
    public string Write(string name, string content)
    {
        var path = File(name);
        System.IO.File.WriteAllText(path, content);
        return path;
    }

    /// <summary>
    /// A path named <paramref name="name"/> in a folder of its own that nobody else writes to, for tests that
    /// only need one file and no clean-up (the folder stays in the system temp folder).
    /// </summary>
    public static string NewFile(string name) =>
        System.IO.Path.Combine(Directory.CreateTempSubdirectory(Prefix).FullName, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Leftovers in the temp folder must not fail a test that passed.
        }
    }
}
