using System.Text;

namespace App.Io;

/// <summary>
/// A console stream that can fail without taking the game down: stdout or stderr closed (<c>2&gt;&amp;-</c>), full
/// (<c>2&gt;/dev/full</c>) or a pipe whose reader left. The first failed write silences the stream for the rest
/// of the process; the game goes on, because a lost log line is no reason to lose a run.
/// </summary>
public sealed class GuardedWriter : TextWriter
{
    private readonly TextWriter inner;
    private volatile bool broken;

    public GuardedWriter(TextWriter inner) => this.inner = inner;

    public override Encoding Encoding => inner.Encoding;

    /// <summary>True once a write failed and the stream went quiet.</summary>
    public bool IsBroken => broken;

    public override void Write(char value) => Guard(() => inner.Write(value));

    public override void Write(string? value) => Guard(() => inner.Write(value));

    public override void Write(char[] buffer, int index, int count) => Guard(() => inner.Write(buffer, index, count));

    public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));

    public override void Flush() => Guard(inner.Flush);

    private void Guard(Action write)
    {
        if (broken)
        {
            return;
        }

        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // .NET reports a closed descriptor as "access denied" (EBADF) and a full disk as an IOException.
            broken = true;
        }
    }
}
