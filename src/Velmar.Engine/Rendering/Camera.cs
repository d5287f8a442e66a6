using System.Numerics;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Rendering;

/// <summary>What a camera clears before drawing.</summary>
public enum CameraClear
{
    /// <summary>Clear to the skybox / background gradient.</summary>
    Skybox,

    /// <summary>Clear to <see cref="Camera.Background"/>.</summary>
    SolidColor,

    /// <summary>Clear depth only.</summary>
    Depth,

    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>Which eye a camera renders for on a headset.</summary>
public enum StereoTarget
{
    /// <summary>Both eyes.</summary>
    Both,

    /// <summary>Left eye only.</summary>
    Left,

    /// <summary>Right eye only.</summary>
    Right,

    /// <summary>No eye (a camera that only serves as a ray origin).</summary>
    None,
}

/// <summary>
/// A camera at its object's world pose looking along +Z. Enabled cameras render every frame in ascending
/// <see cref="Depth"/> (enable order breaks ties); components on the camera's object get
/// <see cref="Component.OnBeforeRender"/> and <see cref="Component.OnAfterRender"/> around each render.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView { get; set; } = 70f;

    /// <summary>Near clip plane distance in metres.</summary>
    public float NearClip { get; set; } = 0.02f;

    /// <summary>Far clip plane distance in metres.</summary>
    public float FarClip { get; set; } = 300f;

    /// <summary>Render order: lower depth renders first.</summary>
    public float Depth { get; set; }

    /// <summary>True for an orthographic projection.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the vertical size of the view in metres (orthographic cameras).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Layers this camera draws.</summary>
    public LayerMask CullingMask { get; set; } = LayerMask.All;

    /// <summary>What is cleared before drawing.</summary>
    public CameraClear Clear { get; set; } = CameraClear.Skybox;

    /// <summary>Background colour for <see cref="CameraClear.SolidColor"/>.</summary>
    public Color Background { get; set; } = new(0.08f, 0.09f, 0.12f, 1f);

    /// <summary>Which eye it renders for.</summary>
    public StereoTarget StereoTarget { get; set; } = StereoTarget.Both;

    /// <summary>High dynamic range rendering (stored; the desktop renderer is LDR).</summary>
    public bool AllowHdr { get; set; }

    /// <summary>
    /// Size in pixels of the picture this camera renders into; the window host sets it before each render. Default
    /// 1280 × 720.
    /// </summary>
    public Vector2 PixelSize { get; set; } = new(1280f, 720f);

    /// <summary>Width over height of <see cref="PixelSize"/>.</summary>
    public float Aspect => PixelSize.Y > 0f ? PixelSize.X / PixelSize.Y : 1f;

    /// <summary>The world ray through a pixel (origin top left, as windows count), using <see cref="PixelSize"/>.</summary>
    public Ray ScreenPointToRay(Vector2 pixel) =>
        ViewportPointToRay(new Vector2(pixel.X / PixelSize.X, 1f - pixel.Y / PixelSize.Y), Aspect);

    /// <summary>
    /// Where a world point appears: x and y in normalised viewport coordinates (0..1, origin bottom left), z the
    /// distance in metres in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        // The view follows the object's position and rotation only: its scale does not zoom the picture.
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        var aspect = Aspect;
        if (Orthographic)
        {
            return new Vector3(0.5f + local.X / (2f * OrthographicSize * aspect), 0.5f + local.Y / (2f * OrthographicSize), local.Z);
        }

        var tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        var z = local.Z;
        var w = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        return new Vector3(0.5f + local.X / (w * tan * aspect) * 0.5f, 0.5f + local.Y / (w * tan) * 0.5f, z);
    }

    /// <summary>
    /// The world ray through a screen point given in normalised viewport coordinates (0..1, origin bottom left). For
    /// the centre (0.5, 0.5) the origin is the camera's position and the direction its forward.
    /// </summary>
    public Ray ViewportPointToRay(Vector2 viewport, float aspect = 16f / 9f)
    {
        var t = Transform;
        var x = (viewport.X - 0.5f) * 2f;
        var y = (viewport.Y - 0.5f) * 2f;
        if (Orthographic)
        {
            var origin = t.Position + t.Right * (x * OrthographicSize * aspect) + t.Up * (y * OrthographicSize);
            return new Ray(origin, t.Forward);
        }

        var tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        var local = new Vector3(x * tan * aspect, y * tan, 1f);
        return new Ray(t.Position, Vector3.Normalize(t.TransformDirection(local)));
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.Cameras.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.Cameras.Remove(this);
}
