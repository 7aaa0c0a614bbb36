namespace App;

/// <summary>A problem with the command line or a file it names; the executable prints it and exits with code 2.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message)
        : base(message)
    {
    }
}
