/*
 * Records headless runs to a file, replays them and compares the two by log text or state hash.
 * The replays are given only the file, so scene, seed, step length, device names and run length
 * have to come out of the recording itself. Further tests damage a recording to see it refused,
 * and stop a run early to see its file completed.
 */
using static Velmar.App.Tests.AppRun;

namespace Velmar.App.Tests;

public sealed class RecordReplayTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("velmar-app-rec-");

    public void Dispose() => _dir.Delete(recursive: true);

    private string PathOf(string name) => Path.Combine(_dir.FullName, name);

    [Fact]
    public void A_headless_recording_replays_with_its_scene_and_seed_and_stops_at_its_end()
    {
        var file = PathOf("run.vrec");
        var (recorded, liveLog, _) = Run("--headless", "--scene", "Showcase", "--frames", "200", "--seed", "7", "--record", file, "--log", "-");
        Assert.Equal(0, recorded);

        var (replayed, replayLog, err) = Run("--headless", "--replay", file, "--log", "-");
        Assert.Equal(0, replayed);
        Assert.Equal("", err);
        // The whole logs are compared, including the first line that names scene and seed. No
        // --frames is given for the replay, so it has to end by itself where the recording does.
        Assert.Equal(liveLog, replayLog);
    }

    [Fact]
    public void A_run_recorded_without_a_seed_replays_to_the_same_state_every_time()
    {
        var file = PathOf("unseeded.vrec");
        var live = StateHash(Run("--headless", "--autostart", "--frames", "600", "--record", file, "--state-hash").Out);

        // The seed was drawn at random for the live run, so a replay that drew its own would
        // differ; three rounds make a chance match unlikely.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(live, StateHash(Run("--headless", "--replay", file, "--state-hash").Out));
        }
    }

    [Fact]
    public void A_step_length_changes_the_run_and_a_recording_replays_with_the_step_it_was_made_with()
    {
        var file = PathOf("long-step.vrec");
        string Hash(params string[] args) => StateHash(Run(["--headless", "--scene", "Gadgets", "--frames", "120", "--seed", "3", "--state-hash", .. args]).Out);
        var longStep = Hash("--step-ms", "40", "--record", file);

        // This has to hold first: if 40 ms gave the same state as the default step, the replay
        // check below would prove nothing about the step being restored.
        Assert.NotEqual(Hash(), longStep);
        Assert.Equal(longStep, StateHash(Run("--headless", "--replay", file, "--state-hash").Out));
    }

    [Fact]
    public void A_recording_keeps_the_simulated_device_and_provider_names_for_its_replay()
    {
        var file = PathOf("lobby.vrec");
        string[] lobby = ["--headless", "--scene", "Lobby", "--frames", "60", "--seed", "3", "--state-hash"];
        var plain = StateHash(Run(lobby).Out);
        var live = StateHash(Run([.. lobby, "--xr-device", "Windows MR", "--record", file]).Out);
        Assert.NotEqual(plain, live);
        Assert.Equal(live, StateHash(Run("--headless", "--replay", file, "--state-hash").Out));

        // Reuses the same path, so this recording replaces the one above. No seed is given because
        // only the provider name in the log is compared.
        var (recorded, liveLog, _) = Run("--headless", "--scene", "Lobby", "--frames", "30", "--xr-provider", "Acme Runtime", "--record", file, "--log", "-");
        Assert.Equal(0, recorded);
        Assert.Contains("(loaded: Acme Runtime)", liveLog, StringComparison.Ordinal);
        Assert.Contains("(loaded: Acme Runtime)", Run("--headless", "--replay", file, "--log", "-").Out, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("truncated", "truncated")]
    [InlineData("foreign", "not a Velmar input recording")]
    [InlineData("empty", "not a regular file")]
    public void A_replay_that_cannot_be_read_exits_2_with_one_line(string kind, string reason)
    {
        var file = PathOf("bad.vrec");
        Assert.Equal(0, Run("--headless", "--frames", "20", "--record", file).Code);
        var bytes = File.ReadAllBytes(file);
        // Starts from a real recording so that the truncated case keeps a valid beginning and
        // lacks just its last 20 bytes. The last arm writes a file of zero bytes, which is
        // reported as not being a regular file.
        File.WriteAllBytes(file, kind switch
        {
            "truncated" => bytes[..(bytes.Length - 20)],
            "foreign" => "GIF89a"u8.ToArray(),
            _ => [],
        });

        var (code, _, err) = Run("--headless", "--replay", file);
        Assert.Equal(2, code);
        Assert.Contains(reason, Assert.Single(Lines(err)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_run_stopped_by_a_shutdown_request_still_finishes_its_recording()
    {
        var file = PathOf("stopped.vrec");
        var stop = new StopRequest();
        // The request is made before the run starts, so the run meets it at once and cannot depend
        // on timing.
        stop.Request();

        // No --frames: a run like this ends only when stopped.
        var (code, _, err) = Run(stop, "--headless", "--record", file);
        Assert.Equal(0, code);
        Assert.Equal("", err);
        // A cut-off recording is refused with code 2, so code 0 here shows that the stopped run
        // wrote its file to the end.
        Assert.Equal(0, Run("--headless", "--replay", file).Code);
    }
}
