namespace Velmar.Engine.Overlay;

/// <summary>Kinds of overlay drawing.</summary>
public enum OverlayCommandKind
{
    /// <summary>Text with its top-left corner at <see cref="OverlayCommand.A"/>, <see cref="OverlayCommand.Size"/> pixels tall.</summary>
    Text,

    /// <summary>A filled rectangle from <see cref="OverlayCommand.A"/> (top left) of size <see cref="OverlayCommand.B"/>.</summary>
    Rect,

    /// <summary>A rectangle outline, <see cref="OverlayCommand.Size"/> pixels thick.</summary>
    RectOutline,

    /// <summary>A line from <see cref="OverlayCommand.A"/> to <see cref="OverlayCommand.B"/>, <see cref="OverlayCommand.Size"/> pixels thick.</summary>
    Line,

    /// <summary>A filled circle at <see cref="OverlayCommand.A"/> of radius <see cref="OverlayCommand.Size"/> pixels.</summary>
    Circle,
}
