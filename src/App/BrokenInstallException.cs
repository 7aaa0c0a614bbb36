namespace App;

/// <summary>A file of the game itself is missing or damaged; the message names it and says how to restore it.</summary>
public sealed class BrokenInstallException : Exception
{
    public BrokenInstallException(string message)
        : base(message)
    {
    }

    public BrokenInstallException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
