namespace Velmar;

/// <summary>An inspector layout hint: a header that folds its group with a bool. Read by editors only.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class AutoToggleHeaderAttribute : AutoHeaderAttribute
{
    /// <summary>A toggle header with a label (or none), count and depth.</summary>
    public AutoToggleHeaderAttribute(string label = "", int count = 0, int depth = 0)
        : base(label, count, depth)
    {
    }

    /// <summary>A toggle header with a label, tooltip, toggle name, declaring class, count and depth.</summary>
    public AutoToggleHeaderAttribute(string label, string tooltip, string toggleBool, Type? type, int count = 0, int depth = 0)
        : base(label, tooltip, toggleBool, type, count, depth)
    {
    }
}
