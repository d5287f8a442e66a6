/*
 * Drives the app through AppRun.Run with whole command lines and judges it by the exit code, the
 * captured text and the files left behind. Refused input must give code 2 and a single line on
 * stderr, while accepted runs give 0 and are checked by their log, help text or state hash. The
 * app runs inside the test process, so a change to the environment reaches it and has to be undone
 * afterwards. Files go to a temporary directory that belongs to one test instance.
 */
using static Velmar.App.Tests.AppRun;

namespace Velmar.App.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each case gets an empty directory of its
    /// own and fixed names such as keep.vrec cannot collide.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("velmar-app-cli-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// Fills in the directory after the command line has been split into arguments, so a temporary
    /// path that contains a space stays one argument.
    /// </summary>
    private string[] Expand(string[] args) => [.. args.Select(a => a.Replace("{dir}", _dir.FullName, StringComparison.Ordinal))];

    // Every refusal is one plain line naming the problem, before anything runs or any file is touched.
    [Theory]
    [InlineData("--no-such-option", "--no-such-option")]
    [InlineData("--frames many", "--frames expects a whole number zero or more, not 'many'")]
    [InlineData("--frames -3", "--frames expects a whole number zero or more, not -3")]
    [InlineData("--frames 99999999999", "--frames expects a whole number zero or more")]
    [InlineData("--seed abc", "--seed expects a whole number from -2147483648 to 2147483647, not 'abc'")]
    [InlineData("--seed 99999999999", "--seed expects a whole number from -2147483648 to 2147483647, not 99999999999")]
    [InlineData("--width abc", "--width expects a whole number from 1 to 16384, not 'abc'")]
    [InlineData("--width 0", "--width expects a whole number from 1 to 16384, not 0")]
    [InlineData("--height 65536", "--height expects a whole number from 1 to 16384, not 65536")]
    [InlineData("--step-ms abc", "--step-ms expects a number from 1 to 100, not 'abc'")]
    [InlineData("--step-ms 0.5", "--step-ms expects a number from 1 to 100, not '0.5'")]
    [InlineData("--links openvr", "--links expects xr, actions or vendor, not 'openvr'")]
    [InlineData("--step-ms NaN", "--step-ms expects a number from 1 to 100, not 'NaN'")]
    [InlineData("--headless --screenshot shot.png", "need a window")]
    [InlineData("--screenshot {dir}/shot", "saved as .png")]
    [InlineData("--screenshot {dir}/shot.jpg", "saved as .png")]
    [InlineData("--screenshot {dir}/folder.png/", "cannot save the screenshot")]
    [InlineData("--stats {dir}", "cannot write the stats to")]
    [InlineData("--headless --log {dir}", "cannot write the log to")]
    [InlineData("--headless --record {dir}", "cannot write the recording to")]
    [InlineData("--headless --record /dev/full", "cannot write the recording to '/dev/full'")]
    [InlineData("--headless --frames 1 --record {dir}/a.vrec --replay {dir}/b.vrec", "cannot be combined")]
    [InlineData("--headless --frames 1 --replay {dir}/keep.vrec --log {dir}/keep.vrec", "--replay and --log name the same file")]
    [InlineData("--headless --frames 1 --record {dir}/x --log {dir}/./x", "--log and --record name the same file")]
    [InlineData("--stats {dir}/x.png --screenshot {dir}/x.png", "--stats and --screenshot name the same file")]
    [InlineData("--headless --scene Nowhere", "unknown scene 'Nowhere'; known scenes: Arena, Showcase")]
    public void A_wrong_option_or_file_exits_2_with_one_plain_line(string commandLine, string reason)
    {
        // The rows are split at single spaces, so an argument in them cannot itself hold a space.
        var (code, _, err) = Run(Expand(commandLine.Split(' ')));

        Assert.Equal(2, code);
        var line = Assert.Single(Lines(err));
        Assert.Contains(reason, line, StringComparison.Ordinal);
        // An exception printed with its type name would show up as "System.", so this keeps raw
        // exception text out of the message.
        Assert.DoesNotContain("System.", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// The path is passed as its own array element, which lets the empty string reach the app as a
    /// real argument. /dev/zero never ends, so a run that tried to read it whole would not come
    /// back.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/dev/zero")]
    [InlineData("{dir}")]
    [InlineData("{dir}/missing.vrec")]
    public void A_replay_that_is_not_a_regular_file_is_refused_without_reading_it(string path)
    {
        var (code, _, err) = Run(Expand(["--headless", "--replay", path]));

        Assert.Equal(2, code);
        Assert.StartsWith("velmar: Cannot replay", Assert.Single(Lines(err)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_named_twice_is_left_as_it_was()
    {
        var keep = Path.Combine(_dir.FullName, "keep.vrec");
        File.WriteAllText(keep, "precious");

        // Both options open their file for writing, so the clash has to be found before either is
        // opened; otherwise the old content would already be gone when the run is refused.
        Assert.Equal(2, Run("--headless", "--frames", "1", "--record", keep, "--log", keep).Code);
        Assert.Equal("precious", File.ReadAllText(keep));
    }

    [Fact]
    public void Help_lists_each_option_once_as_the_readme_table_does()
    {
        var (code, help, _) = Run("--help");
        Assert.Equal(0, code);
        var readme = File.ReadAllLines(Path.Combine(RepositoryRoot(), "README.md"));
        var rows = readme.Where(l => l.StartsWith("| `--", StringComparison.Ordinal)).ToArray();

        var options = AppMain.OptionTable();
        // Equal counts together with exactly one matching row per option make the match one to
        // one: a leftover, missing or doubled README row fails.
        Assert.Equal(options.Count, rows.Length);
        foreach (var (usage, description) in options)
        {
            // The closing backtick is part of the prefix, so an option whose usage merely begins
            // with the same text is not taken for this row.
            Assert.Equal($"| `{usage}` | {description} |", Assert.Single(rows, r => r.StartsWith($"| `{usage}`", StringComparison.Ordinal)));
            // Only the option's name is looked up in the help, without the value placeholder that
            // may follow it after a space.
            Assert.Contains(usage.Split(' ')[0], help, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("Windows MR Controller", "Velmar Simulator", 0)]
    [InlineData("Acme Wand", "Velmar Simulator", 1)]
    [InlineData("Valve Index", "Acme Runtime", 1)]
    public void Device_and_provider_names_reach_the_lobby_and_unknown_ones_are_said_once(string device, string provider, int warnings)
    {
        var (code, output, _) = Run("--scene", "Lobby", "--headless", "--frames", "60", "--seed", "2", "--log", "-", "--xr-device", device, "--xr-provider", provider);

        Assert.Equal(0, code);
        // The count is exact over 60 frames, so a warning repeated from frame to frame fails just
        // as a missing one does. A pair of known names must give 0, and one unknown name on either
        // side gives 1.
        Assert.Equal(warnings, output.Split('\n').Count(l => l.StartsWith("[Warning] VELMAR: ", StringComparison.Ordinal)));
        Assert.DoesNotContain("[Error]", output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_scene_list_names_every_scene()
    {
        var (code, output, _) = Run("--list-scenes");
        Assert.Equal(0, code);
        Assert.Contains("Arena", output, StringComparison.Ordinal);
        Assert.Contains("Showcase", output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_default_scene_is_the_arena_and_autostart_starts_it()
    {
        var (code, output, _) = Run("--headless", "--autostart", "--frames", "900", "--seed", "1", "--log", "-");
        Assert.Equal(0, code);
        var lines = output.Split('\n');
        // The run line must be the very first line of the log, ahead of anything the scene writes
        // while it loads.
        Assert.Equal("[Info] Run: scene Arena, seed 1", lines[0]);
        Assert.Contains(lines, l => l.EndsWith("Wave Start", StringComparison.Ordinal));
        // The arena's first-wave pacing: salvos of 5 to 9 shots, 3 s after each shot and after each salvo.
        Assert.Contains(lines, l => l.EndsWith("Difficulty: 0.53", StringComparison.Ordinal));
        Assert.DoesNotContain("[Error]", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_seed_one_is_drawn_and_named_in_the_first_log_line()
    {
        var (code, output, _) = Run("--headless", "--frames", "2", "--log", "-");
        Assert.Equal(0, code);
        // The pattern accepts digits only, so a drawn seed must not be negative even though --seed
        // itself takes negative numbers.
        Assert.Matches(@"^\[Info\] Run: scene Arena, seed \d+$", Lines(output)[0]);
    }

    [Fact]
    public void The_state_hash_repeats_with_the_seed_and_changes_with_it()
    {
        // Each call is a complete run of its own. Equal hashes for seed 5 therefore also show that
        // nothing left in the process by an earlier run leaks into a later one.
        string Hash(string seed) => StateHash(Run("--headless", "--autostart", "--frames", "400", "--seed", seed, "--state-hash").Out);

        Assert.Equal(Hash("5"), Hash("5"));
        Assert.NotEqual(Hash("5"), Hash("6"));
    }

    [Theory]
    [InlineData("--log", "a/b/run.log")]
    [InlineData("--record", "c/d/run.vrec")]
    public void An_output_file_gets_its_missing_folders(string option, string relative)
    {
        // The test directory starts empty, so both levels of the relative path, such as a and then
        // b, have to be created by the app.
        var path = Path.Combine(_dir.FullName, relative);
        Assert.Equal(0, Run("--headless", "--frames", "3", option, path).Code);
        Assert.True(new FileInfo(path).Length > 0);
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_told_once_and_the_run_goes_on()
    {
        // /dev/full can be opened but refuses the data written to it, so the failure comes from
        // writing and not from opening. For a log that is no reason to stop, whereas the same path
        // given to --record is refused with code 2.
        var (code, output, err) = Run("--headless", "--autostart", "--frames", "300", "--seed", "2", "--log", "/dev/full", "--state-hash");

        Assert.Equal(0, code);
        Assert.Contains("cannot write the log to '/dev/full'", Assert.Single(Lines(err)), StringComparison.Ordinal);
        // The same run without a log must end in the same state, which shows that the failing log
        // has no effect on the simulation.
        Assert.Equal(StateHash(Run("--headless", "--autostart", "--frames", "300", "--seed", "2", "--state-hash").Out), StateHash(output));
    }

    [Fact]
    public void A_window_run_without_a_display_exits_2_and_says_how_to_get_one()
    {
        // These variables belong to the whole process, so the old values are kept and put back in
        // the finally block even when an assertion throws. Setting null removes a variable, which
        // also restores one that was not set before.
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var (code, _, err) = Run("--frames", "1");
            Assert.Equal(2, code);
            Assert.Contains("xvfb-run", Assert.Single(Lines(err)), StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries towards the root until a folder holds the solution file;
        // Parent is null above the root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velmar.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The tests run from inside the repository.");
    }
}
