namespace App.Tests;

/// <summary>One run of the executable's code with captured output.</summary>
internal sealed record AppRun(int ExitCode, string Stdout, string Stderr)
{
    public static AppRun Start(IWindowRunner? window = null, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = AppRunner.Run(args, stdout, stderr, window: window);
        return new AppRun(code, stdout.ToString(), stderr.ToString());
    }
}
