using System.Numerics;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.UI;

/// <summary>
/// A horizontal slider from <see cref="MinValue"/> (left) to <see cref="MaxValue"/> (right): a tinted
/// <see cref="Track"/>, a <see cref="Fill"/> up to the value and a tinted <see cref="Handle"/> at it. Pressing sets
/// the value under the pointer, dragging follows the pointer along the track (also beyond the slider's rectangle),
/// and the wheel steps it (one step = 1 with <see cref="WholeNumbers"/>, else a tenth of the range), all while
/// <see cref="Selectable.Interactable"/>. A change raises <see cref="OnValueChanged"/>, then <see cref="onValueChanged"/>.
/// 320 × 44 pixels by default; the slider's whole rectangle is the pointer target.
/// </summary>
public class Slider : Selectable, IDragHandler, IScrollHandler
{
    private readonly EventList<Action<float>> _onValueChanged = new();
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    /// <summary>Creates a slider over [<paramref name="min"/>, <paramref name="max"/>] at <paramref name="value"/>.</summary>
    public Slider(float min = 0f, float max = 1f, float value = 0f, string name = "Slider")
        : base(name, Color.Clear)
    {
        Size = new Vector2(320f, 44f);
        Track = Add(new Image("Track", new Color(0.32f, 0.35f, 0.42f)) { TintedBy = this, RaycastTarget = false });
        Track.AnchorMin = new Vector2(0f, 0.5f);
        Track.AnchorMax = new Vector2(1f, 0.5f);
        Track.Size = new Vector2(-28f, 12f);
        Fill = Track.Add(new Image("Fill", new Color(0.3f, 0.55f, 0.95f)) { RaycastTarget = false });
        Fill.Stretch();
        Handle = Track.Add(new Image("Handle", new Color(0.92f, 0.93f, 0.95f)) { TintedBy = this, RaycastTarget = false });
        Handle.Size = new Vector2(24f, 36f);
        _min = min;
        _max = max;
        _value = Constrain(value);
        UpdateParts();
    }

    /// <summary>The track the value runs along.</summary>
    public Image Track { get; }

    /// <summary>The filled part of the track, from its left end to the value.</summary>
    public Image Fill { get; }

    /// <summary>The handle at the value.</summary>
    public Image Handle { get; }

    /// <summary>Scene-bound listeners of a change, called after <see cref="OnValueChanged"/> with the new value.</summary>
    public SceneEvent<float> onValueChanged = new();

    /// <summary>Raised on each change with the new value, before <see cref="onValueChanged"/>.</summary>
    public event Action<float> OnValueChanged
    {
        add => _onValueChanged.Add(value);
        remove => _onValueChanged.Remove(value);
    }

    /// <summary>The value at the left end.</summary>
    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Value = _value;
            UpdateParts();
        }
    }

    /// <summary>The value at the right end.</summary>
    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Value = _value;
            UpdateParts();
        }
    }

    /// <summary>True: the value is rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Value = _value;
        }
    }

    /// <summary>The value, kept within the range (and whole with <see cref="WholeNumbers"/>); a change raises the events.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var constrained = Constrain(value);
            if (constrained == _value)
            {
                return;
            }

            _value = constrained;
            UpdateParts();
            _onValueChanged.Raise(constrained);
            onValueChanged.Invoke(constrained);
        }
    }

    /// <summary>Where the value lies in the range, 0 at the left end to 1 at the right.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : MathX.Clamp01((_value - _min) / (_max - _min));
        set => Value = _min + (_max - _min) * MathX.Clamp01(value);
    }

    /// <summary>Sets the value without raising the change events.</summary>
    public void SetValueWithoutNotify(float value)
    {
        _value = Constrain(value);
        UpdateParts();
    }

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        FollowPointer(eventData);
    }

    /// <inheritdoc />
    public virtual void OnDrag(PointerEventData eventData) => FollowPointer(eventData);

    /// <inheritdoc />
    public virtual void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (Interactable)
        {
            Value += eventData.ScrollDelta.Y * (_wholeNumbers ? 1f : (_max - _min) * 0.1f);
        }
    }

    private void FollowPointer(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!Interactable || Canvas is not { } canvas || !eventData.TryGetCanvasPosition(canvas, out var pixel))
        {
            return;
        }

        var track = Track.Rect;
        if (track.Width > 0f)
        {
            NormalizedValue = (pixel.X - track.X) / track.Width;
        }
    }

    private float Constrain(float value)
    {
        var low = MathF.Min(_min, _max);
        var high = MathF.Max(_min, _max);
        var v = Math.Clamp(float.IsFinite(value) ? value : low, low, high);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void UpdateParts()
    {
        var t = NormalizedValue;
        Fill.AnchorMax = new Vector2(t, 1f);
        Handle.AnchorMin = new Vector2(t, 0.5f);
        Handle.AnchorMax = new Vector2(t, 0.5f);
    }
}
