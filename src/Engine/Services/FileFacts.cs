namespace Engine;

/// <summary>What the file system says about one path: its kind, whether the path itself is a link, size and identity.</summary>
public readonly record struct FileFacts(FileKind Kind, bool IsLink, long Size, ulong Device, ulong Inode)
{
    public static readonly FileFacts MissingFile = new(FileKind.Missing, false, 0, 0, 0);

    /// <summary>True when both name the same file on disk (identity is known only where the system tells it).</summary>
    public bool IsSameFileAs(FileFacts other) =>
        Kind != FileKind.Missing && other.Kind != FileKind.Missing && Inode != 0 && Device == other.Device && Inode == other.Inode;
}
