using System.Text;

namespace Engine;

/// <summary>
/// UTF-8 text files shipped in a <c>content</c> folder next to the executable, read by a relative name such as
/// <c>levels/arena.txt</c> (either slash works). Names usually come from scene data, so the root stays
/// authoritative: a name that is absolute or contains a <c>..</c> segment is rejected rather than resolved.
/// </summary>
public sealed class TextAssets
{
    // Strict decoding: a content file with broken bytes is an authoring error to report, not to paper over.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Largest asset read: shipped text assets are a few kilobytes, and a file swapped for a device or a huge file
    /// must not hang the start or fill the memory.
    /// </summary>
    public const long MaxAssetBytes = 1024 * 1024;

    public TextAssets(string? rootDirectory = null)
    {
        RootDirectory = Path.GetFullPath(rootDirectory ?? Path.Combine(AppContext.BaseDirectory, "content"));
    }

    /// <summary>Full path of the folder that names are resolved against.</summary>
    public string RootDirectory { get; }

    /// <summary>The asset's text, without a byte order mark.</summary>
    /// <exception cref="FileNotFoundException">No such asset; the message names the full path looked for.</exception>
    public string Load(string name)
    {
        var fullPath = FullPathOf(name);
        if (!TryRead(fullPath, out var text))
        {
            throw new FileNotFoundException($"Text asset '{name}' not found at '{fullPath}'.", fullPath);
        }

        return text;
    }

    /// <summary>False only when the asset does not exist; a name escaping the root still throws.</summary>
    public bool TryLoad(string name, out string text) => TryRead(FullPathOf(name), out text);

    private string FullPathOf(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (Path.IsPathRooted(name) || name.StartsWith('/') || name.StartsWith('\\'))
        {
            throw new ArgumentException($"Asset name '{name}' must be relative to the content folder.", nameof(name));
        }

        var segments = name.Split('/', '\\');
        if (segments.Contains(".."))
        {
            throw new ArgumentException($"Asset name '{name}' must not contain '..'.", nameof(name));
        }

        // Also catches forms the checks above miss, such as a drive-relative segment ("C:x") on Windows.
        var fullPath = Path.GetFullPath(Path.Combine([RootDirectory, .. segments]));
        if (!fullPath.StartsWith(Path.TrimEndingDirectorySeparator(RootDirectory) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException($"Asset name '{name}' resolves outside the content folder.", nameof(name));
        }

        return fullPath;
    }

    private static bool TryRead(string fullPath, out string text)
    {
        byte[] bytes;
        try
        {
            // Non-blocking, regular files only, size-limited: a FIFO or /dev/zero in the content folder fails at once.
            bytes = SafeFile.ReadAllBytes(fullPath, MaxAssetBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            text = "";
            return false;
        }

        var content = bytes.AsSpan();
        if (content.StartsWith("\uFEFF"u8))
        {
            content = content[3..];
        }

        try
        {
            text = StrictUtf8.GetString(content);
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException($"Text asset '{fullPath}' is not valid UTF-8.", e);
        }

        return true;
    }
}
