using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;

namespace Velmar.Demo.Smashing;

/// <summary>
/// The visible trace of a <see cref="Pistol"/>'s shots: for <see cref="showTime"/> seconds after each shot a line from
/// the barrel tip to the hit (or to the end of the range) and a muzzle flash on <see cref="muzzleFlash"/>. Put it on an
/// object of its own with a <see cref="LineRenderer"/> (world space, two points); it listens while enabled.
/// </summary>
public sealed class ShotTracer : Component
{
    /// <summary>The pistol traced.</summary>
    public Pistol? pistol;

    /// <summary>Light flashed at the muzzle (0 between shots).</summary>
    public Light? muzzleFlash;

    /// <summary>Intensity of the muzzle flash.</summary>
    public float flashIntensity = 2f;

    /// <summary>Seconds the trace stays visible.</summary>
    public float showTime = 0.06f;

    private LineRenderer? _line;
    private Pistol? _subscribed;
    private Action<Pistol, RaycastHit>? _onShot;
    private float _left;

    /// <summary>When enabled: listens to the pistol and hides the trace.</summary>
    protected override void OnEnable()
    {
        _line = GetComponent<LineRenderer>();
        if (pistol.Exists())
        {
            _subscribed = pistol;
            pistol.OnShot += _onShot ??= OnShot;
        }

        Show(false);
    }

    /// <summary>When disabled: stops listening.</summary>
    protected override void OnDisable()
    {
        if (_subscribed is { } p)
        {
            p.OnShot -= _onShot;
            _subscribed = null;
        }
    }

    /// <summary>Every frame while a trace shows: counts down and hides it.</summary>
    protected override void OnUpdate()
    {
        if (_left <= 0f)
        {
            return;
        }

        _left -= Time.FrameTime;
        if (_left <= 0f)
        {
            Show(false);
        }
    }

    private void OnShot(Pistol shooter, RaycastHit hit)
    {
        if (!shooter.barrelTip.Exists())
        {
            return;
        }

        var from = shooter.barrelTip.Position;
        var to = hit.HasHit ? hit.Point : from + shooter.barrelTip.Forward * MathF.Min(shooter.range, 30f);
        if (_line.Exists())
        {
            _line.PositionCount = 2;
            _line.SetPosition(0, from);
            _line.SetPosition(1, to);
        }

        if (muzzleFlash.Exists())
        {
            muzzleFlash.Transform.Position = from + shooter.barrelTip.Forward * 0.03f;
        }

        _left = showTime;
        Show(true);
    }

    private void Show(bool visible)
    {
        if (_line.Exists())
        {
            _line.Enabled = visible;
        }

        if (muzzleFlash.Exists())
        {
            muzzleFlash.Intensity = visible ? flashIntensity : 0f;
        }
    }
}
