using System.Text;
using Velmar.Engine.Rendering;
using Velmar.MeshSimplify;
using Velmar.Util;

namespace Velmar.App;

/// <summary>
/// <c>velmar --simplify IN.obj --ratio R --out OUT.obj</c>: reads an OBJ mesh, keeps about R of its triangles through
/// the framework's mesh bridge and the simplifier, writes the result as OBJ and prints the vertex and triangle counts
/// before and after. A missing, unreadable or malformed input, a ratio outside (0, 1] or an output that cannot be
/// written is told in one line, with exit code 2; every check but the write itself comes before the output is touched.
/// </summary>
public static class SimplifyCommand
{
    /// <summary>Ratio used when <c>--ratio</c> is not given.</summary>
    public const double DefaultRatio = 0.5;

    /// <summary>Largest OBJ file read, in bytes: the whole text is held in memory while it is read.</summary>
    public const long MaxInputBytes = 256L * 1024 * 1024;

    /// <summary>Runs the command; returns the exit code (0 done, 2 refused).</summary>
    public static int Run(string input, double ratio, string? output, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        if (Problem(input, ratio, output) is { } problem)
        {
            stderr.WriteLine($"velmar: {problem}");
            return 2;
        }

        if (ReadMesh(input, out var obj) is { } unreadable)
        {
            stderr.WriteLine($"velmar: cannot read the mesh '{input}': {unreadable}");
            return 2;
        }

        var source = obj!.Mesh;
        var hasBones = source.ReadBoneWeights().Length > 0;
        var simplified = SimplifierMeshBridge.DecMesh2Mesh(MeshSimplifier.Simplify(SimplifierMeshBridge.Mesh2DecMesh(source), ratio), hasBones);
        try
        {
            File.WriteAllText(output!, ObjMeshWriter.Write(simplified, obj.MaterialNames), new UTF8Encoding(false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"velmar: cannot write the mesh to '{output}': {ex.Message.TrimEnd('.')}.");
            return 2;
        }

        stdout.WriteLine($"before: {source.VertexCount} vertices, {source.TriangleCount} triangles ({input})");
        stdout.WriteLine($"after: {simplified.VertexCount} vertices, {simplified.TriangleCount} triangles ({output})");
        return 0;
    }

    // The first problem with the command's arguments and output file, or null; checked before the input is read.
    private static string? Problem(string input, double ratio, string? output)
    {
        if (!(ratio > 0 && ratio <= 1))
        {
            return $"--ratio expects a number above 0 and at most 1, not {ratio}.";
        }

        if (output is null)
        {
            return "--simplify needs --out PATH: where the simplified mesh goes.";
        }

        if (OutputPaths.SameFile([("--simplify", input), ("--out", output)]) is not null)
        {
            return "--simplify and --out name the same file; give each its own.";
        }

        return OutputPaths.Prepare(output) is { } reason ? $"cannot write the mesh to '{output}': {reason.TrimEnd('.')}." : null;
    }

    // A reader's message quotes the faulty line, which in a file that is not text can be long and hold control
    // characters: keep it to one short printable line.
    private static string OneLine(string message)
    {
        const int MaxLength = 240;
        var printable = new string([.. message.Select(c => char.IsControl(c) ? '?' : c)]);
        return printable.Length <= MaxLength ? printable : string.Concat(printable.AsSpan(0, MaxLength), "…");
    }

    // Reads the OBJ at path, or says in a few words why not. Only a regular file is opened, so a pipe or a device
    // never blocks the command or fills its memory.
    private static string? ReadMesh(string path, out ObjMesh? mesh)
    {
        mesh = null;
        if (path.Length == 0)
        {
            return "the path is empty.";
        }

        string text;
        try
        {
            var info = new FileInfo(path);
            // A link is judged by what it points at.
            if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target)
            {
                info = target;
            }

            if (Directory.Exists(info.FullName))
            {
                return "it is a folder, not a file.";
            }

            if (!info.Exists)
            {
                return "no such file.";
            }

            // Devices, pipes and sockets report no size; an empty file holds no mesh either.
            if (info.Length == 0)
            {
                return "empty, or not a regular file.";
            }

            if (info.Length > MaxInputBytes)
            {
                return $"{info.Length} bytes is more than the {MaxInputBytes} an OBJ file may have here.";
            }

            text = File.ReadAllText(info.FullName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{ex.Message.TrimEnd('.')}.";
        }

        try
        {
            mesh = ObjMeshReader.Read(text, Path.GetFileNameWithoutExtension(path));
        }
        catch (FormatException ex)
        {
            return OneLine(ex.Message);
        }

        var vertices = mesh.Mesh.ReadVertices();
        for (var i = 0; i < vertices.Length; i++)
        {
            if (!float.IsFinite(vertices[i].X) || !float.IsFinite(vertices[i].Y) || !float.IsFinite(vertices[i].Z))
            {
                return $"vertex {i + 1} of its faces is not a finite position.";
            }
        }

        return mesh.Mesh.TriangleCount == 0 ? "it holds no faces." : null;
    }
}
