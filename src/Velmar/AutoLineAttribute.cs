namespace Velmar;

/// <summary>An inspector layout hint: a separator line. Read by editors only; no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class AutoLineAttribute : Attribute
{
    /// <summary>A line covering <paramref name="count"/> fields at <paramref name="depth"/>.</summary>
    public AutoLineAttribute(int count = 0, int depth = 0)
    {
        this.count = count;
        this.depth = depth;
    }

    /// <summary>A line with a tooltip, the name of the bool that folds it, its declaring class, count and depth.</summary>
    public AutoLineAttribute(string tooltip, string toggleBool, Type? type, int count = 0, int depth = 0)
    {
        this.tooltip = tooltip;
        this.toggleBool = toggleBool;
        this.type = type;
        this.count = count;
        this.depth = depth;
    }

    /// <summary>The hover text.</summary>
    public string tooltip = "";

    /// <summary>How many following fields the line covers.</summary>
    public int count;

    /// <summary>Nesting depth.</summary>
    public int depth;

    /// <summary>Name of the bool field that folds the group.</summary>
    public string toggleBool = "";

    /// <summary>The class that declares <see cref="toggleBool"/>.</summary>
    public Type? type;
}
