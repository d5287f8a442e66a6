namespace Velmar.App.Tests;

/// <summary>Runs the app in this process and captures what it prints.</summary>
internal static class AppRun
{
    public static (int Code, string Out, string Err) Run(params string[] args) => Run(null, args);

    public static (int Code, string Out, string Err) Run(StopRequest? stop, params string[] args) => Run(stop, null, args);

    /// <summary>Runs with <paramref name="live"/> as the raw input of a headless run without a replay.</summary>
    public static (int Code, string Out, string Err) Run(StopRequest? stop, Engine.Input.Raw.IRawInputSource? live, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = AppMain.Run(args, stdout, stderr, stop, live);
        return (code, stdout.ToString(), stderr.ToString());
    }

    public static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public static string StateHash(string output) => Assert.Single(Lines(output), l => l.StartsWith("state-hash: ", StringComparison.Ordinal));
}
