using System.Globalization;
using System.Numerics;
using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Audio;
using Velmar.Engine.Input.Simulation;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Overlay;

namespace Velmar.Arena.Content;

/// <summary>
/// The arena's heads-up display. Before the game starts: the start banner in the upper middle of the view, and after
/// a run has ended the banner of the wave it reached above it (both beside the simulator's cheat sheet while it is up), shown until the next start; the reload that ends a run
/// flashes the view red, plays the hit sound and logs "Run over: reached wave N". While a run goes: wave, difficulty,
/// time into the wave and the salvo's current figures in the top right corner (clear of the simulator's cheat sheet
/// on the left). Sizes follow the window's height (720 pixels is scale 1). Strings are rebuilt only when what they show
/// changes, so a frame allocates nothing.
/// </summary>
public sealed class ArenaHud : Component
{
    /// <summary>Scene setting: real seconds the red flash of a hit takes to fade.</summary>
    public float hitFlashSeconds = 0.8f;

    /// <summary>Scene setting: the prompt shown before the game starts.</summary>
    public string startPrompt = "Grab the red orb (or press Enter) to start";

    /// <summary>Scene setting: the sound played when a run has just ended.</summary>
    public AudioClip? hitClip;

    private static readonly Color PanelColor = new(0f, 0f, 0f, 0.55f);
    private static readonly Color BannerColor = new(1f, 0.35f, 0.3f);
    private static readonly Color FlashColor = new(0.9f, 0.05f, 0.05f);

    private GameController? _controller;
    private ProjectileSpawnerController? _director;
    private ArenaRunRecord _record = null!;
    private ScreenOverlay? _overlay;
    private XRSimulator? _simulator;
    private string _notice = "";
    private float _flashStart = float.NegativeInfinity;

    private int _shownWave = -1;
    private string _waveText = "";
    private float _shownDifficulty = -1f;
    private string _difficultyText = "";
    private int _shownTenths = -1;
    private string _timeText = "";
    private (int Min, int Max, float Shot, float Salvo) _shownSalvo = (-1, -1, -1f, -1f);
    private string _salvoText = "";

    private readonly List<string> _lines = new(6);
    private readonly List<string> _corner = new(4);
    private readonly List<string> _banner = new(1);

    /// <summary>The lines shown this frame, corner and banners (for tests).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>The notice of the run that ended before this scene load, or empty.</summary>
    public string Notice => _notice;

    /// <summary>True while the red flash of a hit is on screen.</summary>
    public bool IsFlashing => Time.RealTime - _flashStart < hitFlashSeconds;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _controller = Scene.FindComponent<GameController>();
        _director = Scene.FindComponent<ProjectileSpawnerController>();
        _overlay = ScreenOverlay.Of(Runtime);
        _simulator = Runtime.GetService<XRSimulator>();
        _record = Runtime.GetService<ArenaRunRecord>() ?? new ArenaRunRecord();
        Runtime.SetService(_record);
        if (_record.CurrentWave > 0)
        {
            // The scene was reloaded while a run was going: the player was hit and that run has ended.
            _record.LastRunWave = _record.CurrentWave;
            _record.RunsEnded++;
            _record.CurrentWave = 0;
            _notice = string.Create(CultureInfo.InvariantCulture, $"Run over: you reached wave {_record.LastRunWave}");
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Run over: reached wave {_record.LastRunWave}"), this);
            _flashStart = Time.RealTime;
            if (hitClip is not null && GetComponent<AudioSource>() is { } source)
            {
                source.PlayOneShot(hitClip);
            }
        }
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        _lines.Clear();
        _corner.Clear();
        if (_controller is null || _director is null)
        {
            return;
        }

        var wave = _controller.WavesStarted;
        _record.CurrentWave = wave;
        if (_controller.IsStarted)
        {
            FillCorner(wave);
        }

        _lines.AddRange(_corner);
        if (!_controller.IsStarted)
        {
            if (_notice.Length > 0)
            {
                _lines.Add(_notice);
            }

            _lines.Add(startPrompt);
        }

        Draw();
    }

    private void FillCorner(int wave)
    {
        if (wave != _shownWave)
        {
            _shownWave = wave;
            _waveText = string.Create(CultureInfo.InvariantCulture, $"Wave {wave}");
        }

        var difficulty = _director!.isWaveRunning ? _director._difficulty : 0f;
        if (difficulty != _shownDifficulty)
        {
            _shownDifficulty = difficulty;
            _difficultyText = "Difficulty: " + difficulty.ToString(CultureInfo.InvariantCulture);
        }

        var tenths = (int)((Time.GameTime - _controller!.WaveStartTime) * 10f);
        if (tenths != _shownTenths)
        {
            _shownTenths = tenths;
            _timeText = string.Create(CultureInfo.InvariantCulture, $"Time into wave: {tenths / 10}.{tenths % 10} s");
        }

        var salvo = (_director.minShotsPerSalve, _director.maxShotsPerSalve - 1, _director.shotCooldown, _director.salveCooldown);
        if (salvo != _shownSalvo)
        {
            _shownSalvo = salvo;
            _salvoText = string.Create(CultureInfo.InvariantCulture,
                $"Salvo: {salvo.Item1}-{Math.Max(salvo.Item1, salvo.Item2)} shots, {salvo.Item3:0.00} s apart, {salvo.Item4:0.00} s pause");
        }

        _corner.Add(_waveText);
        _corner.Add(_difficultyText);
        _corner.Add(_timeText);
        _corner.Add(_salvoText);
    }

    private void Draw()
    {
        if (_overlay is null)
        {
            return;
        }

        var screen = _overlay.ScreenSize;
        var scale = MathF.Max(0.5f, screen.Y / 720f);
        var flash = Time.RealTime - _flashStart;
        if (flash < hitFlashSeconds)
        {
            _overlay.Rect(Vector2.Zero, screen, FlashColor.WithAlpha(0.6f * (1f - flash / hitFlashSeconds)));
        }

        if (_corner.Count > 0)
        {
            var size = 20f * scale;
            var width = 0f;
            foreach (var line in _corner)
            {
                width = MathF.Max(width, _overlay.MeasureText(line, size));
            }

            _overlay.Panel(new Vector2(screen.X - width - 32f * scale, 16f * scale), _corner, size, Color.White, PanelColor);
        }

        if (!_controller!.IsStarted)
        {
            // Centred at a fifth of the height, above the hands and the simulator's notice (at 40 %); while the cheat
            // sheet (fixed size, top left) is up, smaller and against the right edge, beside it.
            var sheet = _simulator?.CheatSheetVisible == true;
            var y = screen.Y * 0.2f;
            if (_notice.Length > 0)
            {
                y = Banner(_notice, sheet ? 24f : 34f * scale, BannerColor, y, sheet);
            }

            Banner(startPrompt, sheet ? 18f : 26f * scale, Color.White, y + 8f * scale, sheet);
        }
    }

    private float Banner(string text, float size, Color color, float y, bool right)
    {
        _banner.Clear();
        _banner.Add(text);
        var width = _overlay!.MeasureText(text, size) + size;
        var x = right ? _overlay.ScreenSize.X - width - 16f : (_overlay.ScreenSize.X - width) * 0.5f;
        var end = _overlay.Panel(new Vector2(x, y), _banner, size, color, PanelColor);
        return y + end.Y;
    }
}
