using System.Numerics;
using Velmar.Engine;

namespace Velmar.Demo.Props;

/// <summary>A highlight by size for grabbable events: <see cref="Highlight"/> grows the object to <see cref="highlighScale"/>, <see cref="HighlightStop"/> returns it to <see cref="normalScale"/>.</summary>
public class ScaleHighlight : Component
{
    /// <summary>Scene setting: the local scale while highlighted.</summary>
    public Vector3 highlighScale;

    /// <summary>Scene setting: the local scale otherwise.</summary>
    public Vector3 normalScale;

    /// <summary>The local scale becomes <see cref="highlighScale"/>.</summary>
    public void Highlight() => Transform.LocalScale = highlighScale;

    /// <summary>The local scale becomes <see cref="normalScale"/>.</summary>
    public void HighlightStop() => Transform.LocalScale = normalScale;
}
