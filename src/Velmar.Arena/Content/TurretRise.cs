using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;

namespace Velmar.Arena.Content;

/// <summary>
/// A turret's look: its <see cref="model"/> rises out of the mast below it when the turret is placed (easing out over
/// <see cref="riseSeconds"/> of game time from <see cref="riseDepth"/> below), and its <see cref="lamp"/> flashes white
/// for <see cref="flashSeconds"/> at each shot (bind <see cref="Flash"/> to the turret's shot event). Scene content
/// only: where the turret fires from is its own position, whatever the model shows.
/// </summary>
public sealed class TurretRise : Component
{
    /// <summary>Scene setting: the node moved up the mast (the turret's visible parts).</summary>
    public Transform? model;

    /// <summary>Scene setting: the renderer whose colour flashes at each shot.</summary>
    public MeshRenderer? lamp;

    /// <summary>Scene setting: metres below its place the model starts.</summary>
    public float riseDepth = 2.5f;

    /// <summary>Scene setting: seconds the rise takes.</summary>
    public float riseSeconds = 0.6f;

    /// <summary>Scene setting: seconds a shot's flash lasts.</summary>
    public float flashSeconds = 0.18f;

    /// <summary>Scene setting: the lamp's colour while flashing.</summary>
    public Color flashColor = new(1f, 1f, 0.85f);

    private float _placed;
    private float _flashUntil = float.NegativeInfinity;
    private Color _lampColor;
    private Material? _lampMaterial;

    /// <summary>Lights the lamp for <see cref="flashSeconds"/>.</summary>
    public void Flash()
    {
        _flashUntil = Time.GameTime + flashSeconds;
        if (_lampMaterial is not null)
        {
            _lampMaterial.Color = flashColor;
        }
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        if (lamp.Exists())
        {
            // The renderer's own copy: other turrets keep their colour.
            _lampMaterial = lamp.Material;
            _lampColor = _lampMaterial?.Color ?? Color.White;
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _placed = Time.GameTime;
        Place(0f);
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        var t = riseSeconds > 0f ? (Time.GameTime - _placed) / riseSeconds : 1f;
        if (t <= 1f)
        {
            Place(t);
        }

        if (_lampMaterial is not null && Time.GameTime >= _flashUntil && _lampMaterial.Color != _lampColor)
        {
            _lampMaterial.Color = _lampColor;
        }
    }

    private void Place(float t)
    {
        if (!model.Exists())
        {
            return;
        }

        var eased = 1f - (1f - Math.Clamp(t, 0f, 1f)) * (1f - Math.Clamp(t, 0f, 1f));
        model.LocalPosition = new Vector3(0f, -riseDepth * (1f - eased), 0f);
    }
}
