using Velmar.Engine;
using Velmar.Interaction.Core;

namespace Velmar.Feedback;

/// <summary>
/// Writes one plain log line per code-level event of the <see cref="Grabbable"/> on the same object: the grabbable's
/// name followed by " BEFORE GRAB EVENT", " GRAB EVENT", " RELEASE EVENT", " JOINT BREAK EVENT", " SQUEEZE EVENT",
/// " UNSQUEEZE EVENT", " HIGHLIGHT EVENT" or " UNHIGHLIGHT EVENT".
/// </summary>
/// <remarks>
/// The grabbable is found when the component is enabled; the handlers come off it when the component is disabled.
/// </remarks>
public class GrabbableEventDebugger : Component
{
    private Grabbable? _grabbable;
    private HandGrabEvent? _beforeGrab, _grab, _release, _jointBreak, _squeeze, _unsqueeze, _highlight, _unhighlight;

    /// <summary>When enabled: finds the grabbable on this object and listens to it.</summary>
    protected override void OnEnable()
    {
        _grabbable = GetComponent<Grabbable>();
        if (!_grabbable.Exists())
        {
            _grabbable = null;
            VelmarReport.Once(this, "no grabbable", $"{nameof(GrabbableEventDebugger)} on '{SceneObject.Name}' has no grabbable on its object; it logs nothing");
            return;
        }

        _grabbable.OnBeforeGrabEvent += _beforeGrab ??= (_, _) => Write(" BEFORE GRAB EVENT");
        _grabbable.OnGrabEvent += _grab ??= (_, _) => Write(" GRAB EVENT");
        _grabbable.OnReleaseEvent += _release ??= (_, _) => Write(" RELEASE EVENT");
        _grabbable.OnJointBreakEvent += _jointBreak ??= (_, _) => Write(" JOINT BREAK EVENT");
        _grabbable.OnSqueezeEvent += _squeeze ??= (_, _) => Write(" SQUEEZE EVENT");
        _grabbable.OnUnsqueezeEvent += _unsqueeze ??= (_, _) => Write(" UNSQUEEZE EVENT");
        _grabbable.OnHighlightEvent += _highlight ??= (_, _) => Write(" HIGHLIGHT EVENT");
        _grabbable.OnUnhighlightEvent += _unhighlight ??= (_, _) => Write(" UNHIGHLIGHT EVENT");
    }

    /// <summary>When disabled: the handlers come off the grabbable they were put on.</summary>
    protected override void OnDisable()
    {
        if (_grabbable is not { } grabbable)
        {
            return;
        }

        _grabbable = null;
        grabbable.OnBeforeGrabEvent -= _beforeGrab;
        grabbable.OnGrabEvent -= _grab;
        grabbable.OnReleaseEvent -= _release;
        grabbable.OnJointBreakEvent -= _jointBreak;
        grabbable.OnSqueezeEvent -= _squeeze;
        grabbable.OnUnsqueezeEvent -= _unsqueeze;
        grabbable.OnHighlightEvent -= _highlight;
        grabbable.OnUnhighlightEvent -= _unhighlight;
    }

    private void Write(string what)
    {
        if (_grabbable is { } grabbable)
        {
            Log.Info(grabbable.Name + what);
        }
    }
}
