using Velmar.Engine;

namespace Velmar.Demo.Gadgets;

/// <summary>
/// A lever on a limited hinge whose angle reads in [−1, 1]. Every physics step it raises
/// <see cref="OnMax"/> once on arriving within <see cref="threshold"/> of +1, <see cref="OnMin"/> once on arriving
/// within it of −1, and <see cref="OnMid"/> once when it comes back within <see cref="threshold"/> of the centre
/// from an end.
/// </summary>
public class PhysicsGadgetLever : PhysicsGadgetHingeAngleReader, IGadgetEnds
{
    /// <summary>Scene setting: how near an end counts as at it, and how near the centre as back in the middle.</summary>
    public float threshold = 0.05f;

    /// <summary>Raised on arriving at the +1 end.</summary>
    public SceneEvent OnMax = new();

    /// <summary>Raised on coming back to the middle from an end.</summary>
    public SceneEvent OnMid = new();

    /// <summary>Raised on arriving at the −1 end.</summary>
    public SceneEvent OnMin = new();

    /// <summary>At the −1 end.</summary>
    public bool min = false;

    /// <summary>At the +1 end.</summary>
    public bool max = false;

    /// <summary>In the middle (true at start).</summary>
    public bool mid = true;

    /// <summary><see cref="max"/> = true, <see cref="mid"/> = false, raises <see cref="OnMax"/>.</summary>
    public void Max()
    {
        max = true;
        mid = false;
        OnMax.Invoke();
    }

    /// <summary><see cref="mid"/> = false, <see cref="min"/> = true, raises <see cref="OnMin"/>.</summary>
    public void Min()
    {
        mid = false;
        min = true;
        OnMin.Invoke();
    }

    /// <summary><see cref="mid"/> = true, <see cref="min"/> = <see cref="max"/> = false, raises <see cref="OnMid"/>.</summary>
    public void Mid()
    {
        mid = true;
        min = false;
        max = false;
        OnMid.Invoke();
    }

    /// <summary>Every physics step: the end and middle rules, in order.</summary>
    protected override void OnPhysicsStep() => GadgetEnds.Step(this, threshold, threshold, threshold, freshReadings: false);

    bool IGadgetEnds.AtMin => min;

    bool IGadgetEnds.AtMax => max;

    bool IGadgetEnds.AtMid => mid;
}
