namespace App.Io;

/// <summary>
/// Quotes text from the command line or a file for an error line: at most <see cref="MaxChars"/> characters,
/// with control and formatting characters escaped (see <see cref="Engine.QuotedText"/>, which the engine's own
/// messages use too).
/// </summary>
public static class EchoText
{
    public const int MaxChars = Engine.QuotedText.MaxChars;

    /// <summary>The text in single quotes; a cut is marked with an ellipsis and the full length.</summary>
    public static string Quote(string? text) => Engine.QuotedText.Quote(text);

    /// <summary>The text escaped and cut like <see cref="Quote"/>, without quotes (paths inside a longer line).</summary>
    public static string Escape(string? text) => Engine.QuotedText.Escape(text);

    /// <summary>A short reason for a failed file access, free of the path .NET puts into its messages.</summary>
    public static string Reason(Exception e) => e switch
    {
        FileNotFoundException or DirectoryNotFoundException => "no such file",
        UnauthorizedAccessException => "permission denied",
        _ => Escape(e.Message),
    };
}
