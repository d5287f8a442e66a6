using Velmar.Engine;

namespace Velmar.Arena.Game;

/// <summary>
/// A cigarette: once lit it burns for <see cref="timeToLive"/> seconds of game time and is gone; while it hangs at
/// the mouth the whole game runs at <see cref="timeScale"/>. Bind <see cref="OnAttach"/> and <see cref="OnDetach"/>
/// to the <see cref="Attachable"/>'s events of the same names.
/// </summary>
/// <remarks>
/// The time scale is the runtime's, so it outlives the scene: a cigarette that slowed the game and is destroyed while
/// attached (it burnt out at the mouth, or the run ended and the arena reloaded) puts the scale back to 1, or the game
/// would stay slow with nothing left to undo it.
/// </remarks>
public sealed class CigaretteEffect : Component
{
    /// <summary>Burning time left, seconds of game time (scaled).</summary>
    public float timeToLive = 10f;

    /// <summary>Scene setting: the game's time scale while the cigarette is attached (0 or more).</summary>
    public float timeScale = 0.5f;

    /// <summary>True once a flame has lit it.</summary>
    public bool isLit;

    private bool _slowing;

    /// <summary>Called when the cigarette has been attached at the mouth: sets the game's time scale to <see cref="timeScale"/>.</summary>
    public void OnAttach()
    {
        if (!(timeScale >= 0f) || !float.IsFinite(timeScale))
        {
            VelmarReport.Once(this, "time scale", $"The cigarette '{Name}' has the time scale {timeScale}; it must be 0 or more. The game's speed is left as it is.");
            return;
        }

        Time.Scale = timeScale;
        _slowing = true;
    }

    /// <summary>Called when the cigarette has been taken off the mouth: sets the game's time scale back to 1.</summary>
    public void OnDetach()
    {
        Time.Scale = 1f;
        _slowing = false;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!isLit)
        {
            return;
        }

        timeToLive -= Time.FrameTime;
        if (timeToLive <= 0f)
        {
            Scene.Destroy(SceneObject);
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_slowing)
        {
            Time.Scale = 1f;
            _slowing = false;
        }
    }
}
