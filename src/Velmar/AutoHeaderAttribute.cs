namespace Velmar;

/// <summary>An inspector layout hint: a header above a group of fields. Read by editors only; no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public class AutoHeaderAttribute : Attribute
{
    /// <summary>A header with a label (or none), the number of fields it covers and its nesting depth.</summary>
    public AutoHeaderAttribute(string label = "", int count = 0, int depth = 0)
    {
        this.label = label;
        this.count = count;
        this.depth = depth;
    }

    /// <summary>A header with a label, tooltip, the name of the bool that folds it, the class that holds it, count and depth.</summary>
    public AutoHeaderAttribute(string label, string tooltip, string toggleBool, Type? type, int count = 0, int depth = 0)
    {
        this.label = label;
        this.tooltip = tooltip;
        this.toggleBool = toggleBool;
        this.type = type;
        this.count = count;
        this.depth = depth;
    }

    /// <summary>The header text.</summary>
    public string label = "";

    /// <summary>The hover text.</summary>
    public string tooltip = "";

    /// <summary>How many following fields the header covers.</summary>
    public int count;

    /// <summary>Nesting depth.</summary>
    public int depth;

    /// <summary>Name of the bool field that folds the group.</summary>
    public string toggleBool = "";

    /// <summary>The class that declares <see cref="toggleBool"/>.</summary>
    public Type? type;
}
