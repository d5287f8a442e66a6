using System.Globalization;
using System.Numerics;
using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Overlay;

namespace Velmar.Arena.Content;

/// <summary>
/// The arena's heads-up display: wave, difficulty, time into the wave, the start prompt, and after a run ends a short
/// notice of the wave it reached. Strings are rebuilt only when what they show changes, so a frame allocates nothing.
/// </summary>
public sealed class ArenaHud : Component
{
    /// <summary>Scene setting: seconds the end-of-run notice stays.</summary>
    public float noticeSeconds = 8f;

    /// <summary>Scene setting: the prompt shown before the game starts.</summary>
    public string startPrompt = "Press Enter (or the red button) to start";

    private GameController? _controller;
    private ProjectileSpawnerController? _director;
    private ArenaRunRecord _record = null!;
    private ScreenOverlay? _overlay;
    private string _notice = "";
    private float _noticeUntil;

    private int _shownWave = -1;
    private string _waveText = "";
    private float _shownDifficulty = -1f;
    private string _difficultyText = "";
    private int _shownTenths = -1;
    private string _timeText = "";

    /// <summary>The lines shown this frame (for tests).</summary>
    public IReadOnlyList<string> Lines => _lines;

    private readonly List<string> _lines = new(4);

    /// <inheritdoc />
    protected override void OnStart()
    {
        _controller = Scene.FindComponent<GameController>();
        _director = Scene.FindComponent<ProjectileSpawnerController>();
        _overlay = ScreenOverlay.Of(Runtime);
        _record = Runtime.GetService<ArenaRunRecord>() ?? new ArenaRunRecord();
        Runtime.SetService(_record);
        if (_record.CurrentWave > 0)
        {
            // The scene was reloaded while a run was going: that run has ended.
            _record.LastRunWave = _record.CurrentWave;
            _record.RunsEnded++;
            _record.CurrentWave = 0;
            _notice = string.Create(CultureInfo.InvariantCulture, $"Run over: you reached wave {_record.LastRunWave}");
            _noticeUntil = Time.RealTime + noticeSeconds;
        }
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        _lines.Clear();
        if (_controller is null || _director is null)
        {
            return;
        }

        var wave = _controller.WavesStarted;
        _record.CurrentWave = wave;
        if (!_controller.IsStarted)
        {
            _lines.Add(startPrompt);
        }
        else
        {
            if (wave != _shownWave)
            {
                _shownWave = wave;
                _waveText = string.Create(CultureInfo.InvariantCulture, $"Wave {wave}");
            }

            var difficulty = _director.isWaveRunning ? _director._difficulty : 0f;
            if (difficulty != _shownDifficulty)
            {
                _shownDifficulty = difficulty;
                _difficultyText = "Difficulty: " + difficulty.ToString(CultureInfo.InvariantCulture);
            }

            var tenths = (int)((Time.GameTime - _controller.WaveStartTime) * 10f);
            if (tenths != _shownTenths)
            {
                _shownTenths = tenths;
                _timeText = string.Create(CultureInfo.InvariantCulture, $"Time into wave: {tenths / 10}.{tenths % 10} s");
            }

            _lines.Add(_waveText);
            _lines.Add(_difficultyText);
            _lines.Add(_timeText);
        }

        if (_notice.Length > 0 && Time.RealTime < _noticeUntil)
        {
            _lines.Add(_notice);
        }

        _overlay?.Panel(new Vector2(16f, 16f), _lines, 22f, Color.White, new Color(0f, 0f, 0f, 0.55f));
    }
}
