using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Rendering;

/// <summary>
/// Text drawn in world space in the object's XY plane, readable from the −Z side (facing a viewer who looks along +Z),
/// lines stacked downward, vertically centred on the origin. A line is <see cref="FontSize"/> × <see cref="MetresPerPoint"/>
/// metres tall, times the object's scale. <see cref="Component.Enabled"/> shows and hides it.
/// </summary>
public sealed class TextDisplay : Component
{
    /// <summary>World height of one line per point of font size, in metres.</summary>
    public const float MetresPerPoint = 0.01f;

    /// <summary>The text; "\n" starts a new line.</summary>
    public string Text { get; set; } = "";

    /// <summary>Font size in points.</summary>
    public float FontSize { get; set; } = 10f;

    /// <summary>Text colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Horizontal placement.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>True to turn the text toward the camera every frame instead of keeping the object's orientation.</summary>
    public bool FaceCamera { get; set; }

    /// <summary>
    /// Colour of a plate drawn behind the text (clear, the default, draws none). The plate covers the text's block plus
    /// <see cref="BackgroundPadding"/> on each side and hides what lies behind it, so a sign stays readable in front of
    /// other signs.
    /// </summary>
    public Color Background { get; set; } = Color.Clear;

    /// <summary>Margin of the <see cref="Background"/> plate around the text, in lines.</summary>
    public float BackgroundPadding { get; set; } = 0.3f;

    /// <summary>Height of one line in metres, before the object's scale.</summary>
    public float LineHeight => FontSize * MetresPerPoint;

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderWorld.Of(Scene).Texts.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderWorld.Of(Scene).Texts.Remove(this);
}
