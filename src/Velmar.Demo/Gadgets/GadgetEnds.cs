namespace Velmar.Demo.Gadgets;

/// <summary>A gadget whose reading in [−1, 1] raises events at its ends and on coming back to its middle.</summary>
internal interface IGadgetEnds
{
    /// <summary>At the −1 end.</summary>
    bool AtMin { get; }

    /// <summary>At the +1 end.</summary>
    bool AtMax { get; }

    /// <summary>In the middle.</summary>
    bool AtMid { get; }

    /// <summary>The reading now, in [−1, 1].</summary>
    float GetValue();

    /// <summary>Arrives at the +1 end.</summary>
    void Max();

    /// <summary>Arrives at the −1 end.</summary>
    void Min();

    /// <summary>Comes back to the middle.</summary>
    void Mid();
}

/// <summary>The end and middle rules the lever, the slider and the door share.</summary>
internal static class GadgetEnds
{
    /// <summary>
    /// One physics step of the rules, in order: from the middle, within <paramref name="maxThreshold"/> of +1 is
    /// <see cref="IGadgetEnds.Max"/> and within <paramref name="minThreshold"/> of −1 is <see cref="IGadgetEnds.Min"/>;
    /// from an end, back within <paramref name="midThreshold"/> of the centre is <see cref="IGadgetEnds.Mid"/>. With
    /// <paramref name="freshReadings"/> each rule reads the gadget again (an event may have moved it), else the step's
    /// first reading serves all four.
    /// </summary>
    public static void Step<T>(T gadget, float minThreshold, float midThreshold, float maxThreshold, bool freshReadings)
        where T : class, IGadgetEnds
    {
        var v = gadget.GetValue();
        if (!gadget.AtMax && gadget.AtMid && v + maxThreshold >= 1f)
        {
            gadget.Max();
        }

        v = freshReadings ? gadget.GetValue() : v;
        if (!gadget.AtMin && gadget.AtMid && v - minThreshold <= -1f)
        {
            gadget.Min();
        }

        v = freshReadings ? gadget.GetValue() : v;
        if (v <= midThreshold && gadget.AtMax && !gadget.AtMid)
        {
            gadget.Mid();
        }

        v = freshReadings ? gadget.GetValue() : v;
        if (v >= -midThreshold && gadget.AtMin && !gadget.AtMid)
        {
            gadget.Mid();
        }
    }
}
