/*
 * Runs an EventLogPanel in a headless scene and checks both its stored lines and the text it
 * draws. Load builds the scene "Panel", puts the new component in _panel and steps once, so each
 * test calls it first. Log lines are then written inside _host.Do, F7 is tapped through _input,
 * and Texts reads the drawn strings back from the overlay.
 */
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Overlay;
using Velmar.Feedback;
using Velmar.Testing;
using Velmar.Testing.Input;

namespace Velmar.Tests.Feedback;

/// <summary>The event log panel shows the latest log lines on the screen overlay and is toggled by its key.</summary>
public sealed class EventLogPanelTests
{
    private readonly HeadlessHost _host = new(seed: 3);
    private readonly ScriptedRawInput _input;
    private EventLogPanel _panel = null!;

    public EventLogPanelTests() => _input = ScriptedRawInput.Install(_host.Runtime);

    [Fact]
    public void Keeps_the_latest_lines_first_text_line_only_and_draws_them()
    {
        Load(panel => panel.maxLines = 3);
        _host.Do(() =>
        {
            for (var i = 1; i <= 5; i++)
            {
                _host.Scene.Log.Info($"line {i}");
            }

            _host.Scene.Log.Error("broken\nat somewhere");
        });
        _host.Step();

        // Each line starts with its game time, "  0.01  ".
        Assert.Equal(["line 4", "line 5", "broken"], _panel.Lines.Select(l => l[8..]));
        Assert.StartsWith("  0.0", _panel.Lines.First(), StringComparison.Ordinal);
        var texts = Texts();
        Assert.Contains("Event log (F7 hides)", texts);
        Assert.Contains(texts, t => t.EndsWith("  line 5", StringComparison.Ordinal));
        Assert.DoesNotContain(texts, t => t.EndsWith("  line 3", StringComparison.Ordinal));
    }

    [Fact]
    public void F7_hides_and_shows_the_panel_which_keeps_collecting_while_hidden()
    {
        Load();
        // The tap takes effect in the next Step, so the state is read only after it.
        _input.Tap(Key.F7);
        _host.Step();
        Assert.False(_panel.visible);
        Assert.Equal(["F7: event log"], Texts());

        _host.Do(() => _host.Scene.Log.Info("while hidden"));
        _input.Tap(Key.F7);
        _host.Step();
        Assert.True(_panel.visible);
        Assert.Contains(Texts(), t => t.EndsWith("  while hidden", StringComparison.Ordinal));
    }

    [Fact]
    public void Stops_listening_when_switched_off_and_when_the_scene_reloads()
    {
        Load();
        _panel.Enabled = false;
        _host.Do(() => _host.Scene.Log.Info("unheard"));
        Assert.DoesNotContain(_panel.Lines, l => l.EndsWith("unheard", StringComparison.Ordinal));

        // Switched on again so that the silence checked below comes from the reload and not from
        // this switch. The builder given to Load assigns _panel, hence the old reference is kept
        // apart.
        _panel.Enabled = true;
        var old = _panel;
        _host.Load("Panel");
        _host.Do(() => _host.Scene.Log.Info("after reload"));
        Assert.DoesNotContain(old.Lines, l => l.EndsWith("after reload", StringComparison.Ordinal));
    }

    private List<string> Texts() => ScreenOverlay.Of(_host.Runtime).Commands
        .Where(c => c.Kind == OverlayCommandKind.Text).Select(c => c.Text!).ToList();

    private void Load(Action<EventLogPanel>? configure = null)
    {
        _host.Load(scene =>
        {
            _panel = scene.CreateObject("Event Log").AddComponent<EventLogPanel>();
            configure?.Invoke(_panel);
        }, "Panel");
        _host.Step();
    }
}
