namespace Velmar.App.Tests;

public sealed class RecordReplayTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("velmar-app-rec-");

    public void Dispose() => _dir.Delete(recursive: true);

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = AppMain.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    private string PathOf(string name) => Path.Combine(_dir.FullName, name);

    [Fact]
    public void A_headless_recording_replays_with_its_scene_and_seed_and_stops_at_its_end()
    {
        var file = PathOf("run.vrec");
        var (recorded, liveLog, _) = Run("--headless", "--scene", BuiltInScenes.Demo, "--frames", "200", "--seed", "7", "--record", file, "--log", "-");
        Assert.Equal(0, recorded);

        var (replayed, replayLog, err) = Run("--headless", "--replay", file, "--log", "-");
        Assert.Equal(0, replayed);
        Assert.Equal("", err);
        Assert.Equal(liveLog, replayLog);
    }

    [Theory]
    [InlineData("missing", "no such file")]
    [InlineData("truncated", "truncated")]
    [InlineData("foreign", "not a Velmar input recording")]
    public void A_replay_that_cannot_be_read_exits_2_with_one_line(string kind, string reason)
    {
        var file = PathOf("bad.vrec");
        if (kind != "missing")
        {
            Assert.Equal(0, Run("--headless", "--scene", BuiltInScenes.Demo, "--frames", "20", "--record", file).Code);
            var bytes = File.ReadAllBytes(file);
            File.WriteAllBytes(file, kind == "truncated" ? bytes[..(bytes.Length - 20)] : "GIF89a"u8.ToArray());
        }

        var (code, _, err) = Run("--headless", "--replay", file);
        Assert.Equal(2, code);
        Assert.Contains(reason, err, StringComparison.Ordinal);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Recording_and_replaying_at_once_or_into_an_unwritable_place_exits_2()
    {
        Assert.Equal(2, Run("--headless", "--record", PathOf("a.vrec"), "--replay", PathOf("b.vrec")).Code);
        var (code, _, err) = Run("--headless", "--frames", "1", "--record", PathOf(Path.Combine("no", "such", "dir.vrec")));
        Assert.Equal(2, code);
        Assert.Contains("cannot write the recording", err, StringComparison.Ordinal);
    }
}
