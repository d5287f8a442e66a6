namespace Velmar.App.Tests;

public sealed class CommandLineTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = AppMain.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "-3")]
    [InlineData("--width", "0")]
    [InlineData("--headless", "--screenshot", "shot.png")]
    public void A_wrong_option_exits_2_with_one_line(params string[] args)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void An_unknown_scene_exits_2_and_names_the_known_scenes()
    {
        var (code, _, err) = Run("--headless", "--scene", "Nowhere", "--frames", "1");
        Assert.Equal(2, code);
        Assert.Contains("Nowhere", err, StringComparison.Ordinal);
        Assert.Contains(BuiltInScenes.Demo, err, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_logs_every_line_to_standard_output_and_exits_0()
    {
        var (code, output, _) = Run("--headless", "--scene", BuiltInScenes.Demo, "--frames", "200", "--seed", "3", "--log", "-");
        Assert.Equal(0, code);
        Assert.Contains("Demo running: 2 s", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_window_run_without_a_display_exits_2_and_says_how_to_get_one()
    {
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var (code, _, err) = Run("--scene", BuiltInScenes.Demo, "--frames", "1");
            Assert.Equal(2, code);
            Assert.Contains("xvfb-run", err, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
    }

    [Fact]
    public void The_scene_list_names_every_scene()
    {
        var (code, output, _) = Run("--list-scenes");
        Assert.Equal(0, code);
        Assert.Contains(BuiltInScenes.Demo, output, StringComparison.Ordinal);
        Assert.Contains("Showcase", output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_default_scene_is_the_arena_and_autostart_starts_it()
    {
        var (code, output, _) = Run("--headless", "--autostart", "--frames", "900", "--seed", "1", "--log", "-");
        Assert.Equal(0, code);
        var lines = output.Split('\n');
        Assert.Contains(lines, l => l.EndsWith("Wave Start", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("Test", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("Difficulty: 1.87", StringComparison.Ordinal));
        Assert.DoesNotContain("[Error]", output, StringComparison.Ordinal);
    }
}
