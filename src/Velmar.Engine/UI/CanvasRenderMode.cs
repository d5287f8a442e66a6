namespace Velmar.Engine.UI;

/// <summary>Where a <see cref="Canvas"/> is drawn.</summary>
public enum CanvasRenderMode
{
    /// <summary>
    /// A flat panel in the 3D scene at its object's pose, drawn by every camera and hidden by what stands in front of
    /// it; pointed at with world rays.
    /// </summary>
    WorldSpace,

    /// <summary>Over the whole window after the cameras (HUDs); its pixels are the window's, pointed at by the mouse.</summary>
    ScreenSpaceOverlay,
}
