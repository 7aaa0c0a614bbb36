namespace App;

/// <summary>
/// A request from outside the game thread (Ctrl+C) to end the run. The loop checks it between frames and ends the
/// run normally, so quit hooks run and the report is still written.
/// </summary>
public sealed class StopRequest
{
    private volatile bool requested;

    public bool IsRequested => requested;

    public void Request() => requested = true;
}
