using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Animation;
using Velmar.Engine.Audio;
using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Overlay;
using Velmar.Engine.Particles;
using Velmar.Engine.Rendering;

namespace Velmar.Demo.Showcase;

/// <summary>
/// Runs the showcase: toggles the figure's wave every few seconds and makes it hop now and then, fires the spark burst
/// with its sound on B (and every few seconds), plays the chime on N, shows the figure's state above it, and draws the HUD.
/// </summary>
public sealed class ShowcaseDirector : Component
{
    /// <summary>The figure's animator.</summary>
    public Animator? figure;

    /// <summary>The spark burst.</summary>
    public ParticleSystem? sparks;

    /// <summary>The emitter the chime plays on.</summary>
    public AudioSource? chime;

    /// <summary>Seconds between automatic spark bursts.</summary>
    public float burstInterval = 3f;

    private float _nextBurst = 0.5f;
    private float _nextWaveToggle = 2f;
    private float _nextHop = 5f;
    private int _chimes;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        var t = Time.GameTime;
        var raw = Runtime.GetSystem<XRInputSystem>()?.Raw;
        if (raw is not null && (raw[Key.N] & RawButton.WentDown) != 0 && chime.Exists())
        {
            chime.PlayOneShot();
            _chimes++;
        }

        if ((raw is not null && (raw[Key.B] & RawButton.WentDown) != 0) || t >= _nextBurst)
        {
            _nextBurst = t + burstInterval;
            Burst();
        }

        if (figure.Exists())
        {
            if (t >= _nextWaveToggle)
            {
                _nextWaveToggle = t + 3f;
                figure.SetBool(ShowcaseFigure.IsWaving, !figure.GetBool(ShowcaseFigure.IsWaving));
            }

            // A hop is asked for once: the jump state clears the request as soon as it is entered.
            if (t >= _nextHop)
            {
                _nextHop = t + 7f;
                figure.SetBool(ShowcaseFigure.IsJumping, true);
            }

            if (figure.IsInState(0, "Jump"))
            {
                figure.SetBool(ShowcaseFigure.IsJumping, false);
            }

            var label = figure.SceneObject.GetComponentInChildren<TextDisplay>();
            if (label is not null)
            {
                label.Text = "state: " + figure.GetCurrentStateInfo(0).Name;
            }
        }

        DrawHud();
    }

    private void Burst()
    {
        if (!sparks.Exists())
        {
            return;
        }

        sparks.Play();
        AudioSource.PlayClipAtPoint(Scene, ShowcaseSounds.Burst, sparks.Transform.Position, 0.7f);
    }

    private void DrawHud()
    {
        var overlay = ScreenOverlay.Of(Runtime);
        string[] lines =
        [
            "Velmar engine showcase",
            "N: chime   B: sparks   F1: controls   F5: stats",
            $"figure: {(figure.Exists() ? figure.GetCurrentStateInfo(0).Name : "-")}   chimes: {_chimes}",
        ];
        overlay.Panel(new Vector2(12f, 12f), lines, 18f, new Color(0.95f, 0.97f, 1f), new Color(0.05f, 0.07f, 0.1f, 0.7f));
    }
}
