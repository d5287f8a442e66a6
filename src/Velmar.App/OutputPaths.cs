namespace Velmar.App;

/// <summary>
/// The one rule for the files a run writes (<c>--log</c>, <c>--record</c>, <c>--stats</c>, <c>--screenshot</c>):
/// missing folders are created, an existing file is replaced, and a path that cannot be written is refused before
/// the run starts with one line (exit 2). Two options may not name the same file.
/// </summary>
public static class OutputPaths
{
    /// <summary>Image formats the window's picture writer supports, as file extensions.</summary>
    public static readonly IReadOnlyList<string> ImageExtensions = [".png"];

    /// <summary>
    /// Prepares <paramref name="path"/> for writing later: creates its folder and checks that a file can be created
    /// there (a file that did not exist is removed again). Returns null when it can, else the reason in a few words.
    /// </summary>
    public static string? Prepare(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0)
        {
            return "the path is empty";
        }

        if (Directory.Exists(path) || path.EndsWith(Path.DirectorySeparatorChar) || path.EndsWith(Path.AltDirectorySeparatorChar))
        {
            return "it names a folder, not a file";
        }

        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }

            var existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            {
            }

            if (!existed)
            {
                File.Delete(full);
            }

            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
    }

    /// <summary>Null when <paramref name="path"/> ends in a supported image extension, else the reason.</summary>
    public static string? ImageFormatProblem(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var extension = Path.GetExtension(path);
        return ImageExtensions.Contains(extension, StringComparer.OrdinalIgnoreCase)
            ? null
            : $"pictures are saved as {string.Join(" or ", ImageExtensions)}; give the file that extension";
    }

    /// <summary>
    /// The first pair of <paramref name="files"/> (option name, path) that names one file, following links, or null.
    /// </summary>
    public static (string First, string Second)? SameFile(IEnumerable<(string Option, string? Path)> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var seen = new List<(string Option, string Full)>();
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        foreach (var (option, path) in files)
        {
            if (string.IsNullOrEmpty(path) || path == "-")
            {
                continue;
            }

            var full = Resolve(path);
            foreach (var (other, otherFull) in seen)
            {
                if (string.Equals(full, otherFull, comparison))
                {
                    return (other, option);
                }
            }

            seen.Add((option, full));
        }

        return null;
    }

    // The full path, through any link at its end (a file that does not exist yet is its own full path).
    private static string Resolve(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return path;
        }

        try
        {
            return File.Exists(full) ? new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full : full;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return full;
        }
    }
}
