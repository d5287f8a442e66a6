using Velmar.Engine;

namespace Velmar.Demo.Props;

/// <summary>A note left on an object for whoever builds the scene; it does nothing at run time.</summary>
public class TextFieldInspector : Component
{
    /// <summary>Scene setting: the note.</summary>
    public string text = "";
}
