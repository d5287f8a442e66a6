using Velmar.Engine.Input.Recording;
using static Velmar.App.Tests.AppRun;

namespace Velmar.App.Tests;

/// <summary>
/// One recorded lobby session per input back end: walking, turning, the snap switch and a teleport, all through the
/// back end's links. The recordings in Recordings/ were made from <see cref="LobbyScript"/>; set
/// VELMAR_REFRESH_RECORDINGS to a directory to write them afresh (when the recording format changes).
/// </summary>
public sealed class LinkReplayTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("velmar-app-links-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Theory]
    [InlineData("xr")]
    [InlineData("actions")]
    [InlineData("vendor")]
    public void A_session_on_each_back_end_replays_headless_to_the_state_of_its_live_run(string links)
    {
        var file = Path.Combine(_dir.FullName, $"lobby-{links}.vrec");
        string[] lobby = ["--headless", "--scene", "Lobby", "--seed", "5", "--frames", LobbyScript.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--state-hash"];
        var (code, output, err) = Run(null, new LobbyScript(), [.. lobby, "--links", links, "--record", file, "--log", "-"]);
        Assert.Equal(0, code);
        Assert.Equal("", err);
        Assert.DoesNotContain("[Error]", output, StringComparison.Ordinal);
        var live = StateHash(output);

        Assert.NotEqual(StateHash(Run([.. lobby, "--links", links]).Out), live);
        Assert.Equal(links, InputReplay.Load(file).Metadata[AppInput.LinksKey]);
        Assert.Equal(live, StateHash(Run("--headless", "--replay", file, "--state-hash").Out));

        var kept = Path.Combine(AppContext.BaseDirectory, "Recordings", $"lobby-{links}.vrec");
        if (Environment.GetEnvironmentVariable("VELMAR_REFRESH_RECORDINGS") is { Length: > 0 } refresh)
        {
            File.Copy(file, Path.Combine(refresh, $"lobby-{links}.vrec"), overwrite: true);
            return;
        }

        Assert.Equal(live, StateHash(Run("--headless", "--replay", kept, "--state-hash").Out));
    }
}
