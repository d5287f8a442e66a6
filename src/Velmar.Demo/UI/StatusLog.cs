using System.Text;
using Velmar.Engine.UI;

namespace Velmar.Demo.UI;

/// <summary>The last few UI events and the latest value of each slider, shown in a <see cref="Text"/>.</summary>
public sealed class StatusLog
{
    private readonly List<string> _lines = [];
    private readonly SortedDictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly StringBuilder _builder = new();

    /// <summary>Lines kept.</summary>
    public const int MaxLines = 5;

    /// <summary>The text that shows the log (set by the menu that holds it).</summary>
    public Text? Text { get; set; }

    /// <summary>Every event line so far, oldest first (the text shows the last <see cref="MaxLines"/>).</summary>
    public List<string> History { get; } = [];

    /// <summary>Adds an event line.</summary>
    public void Add(string line)
    {
        History.Add(line);
        _lines.Add(line);
        if (_lines.Count > MaxLines)
        {
            _lines.RemoveAt(0);
        }

        Refresh();
    }

    /// <summary>Sets the shown value of <paramref name="name"/>.</summary>
    public void Set(string name, string value)
    {
        _values[name] = value;
        Refresh();
    }

    /// <summary>Writes the lines and values into <see cref="Text"/>.</summary>
    public void Refresh()
    {
        if (Text is null)
        {
            return;
        }

        _builder.Clear();
        foreach (var line in _lines)
        {
            _builder.Append(line).Append('\n');
        }

        if (_lines.Count == 0)
        {
            _builder.Append("Point at a control and press.\n");
        }

        foreach (var (name, value) in _values)
        {
            _builder.Append(name).Append(": ").Append(value).Append("   ");
        }

        Text.Value = _builder.ToString().TrimEnd();
    }
}
