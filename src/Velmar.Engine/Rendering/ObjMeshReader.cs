/*
 * Parses OBJ text in one pass and then assembles a mesh from what it gathered. Read appends file
 * data to its source lists and resolves each face corner against them through Index, so a face can
 * only use entries declared above it. Each distinct corner becomes one output vertex, and its
 * triangles go to the group that the latest material line selected. All working state is local to
 * the call, and a line that fails to parse ends the read without a partial result.
 */
using System.Globalization;
using System.Numerics;

namespace Velmar.Engine.Rendering;

/// <summary>
/// Reads Wavefront OBJ text into a <see cref="Mesh"/>: positions (<c>v</c>), texture coordinates (<c>vt</c>), normals
/// (<c>vn</c>) and faces (<c>f</c>, polygons split into fans, negative indices counted from the end). Each
/// <c>usemtl</c> starts a sub-mesh, in order of first use, so a renderer's material list lines up with the file's
/// materials (<see cref="ObjMesh.MaterialNames"/>). OBJ files are right-handed, so Z is mirrored (and faces re-wound)
/// into the engine's left-handed frame unless asked not to. Faces without normals get computed ones.
/// </summary>
public static class ObjMeshReader
{
    /// <summary>Reads OBJ text; throws <see cref="FormatException"/> naming the line of the first fault.</summary>
    public static ObjMesh Read(string text, string name = "Model", bool mirrorZ = true)
    {
        ArgumentNullException.ThrowIfNull(text);
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();
        var outPositions = new List<Vector3>();
        var outUvs = new List<Vector2>();
        var outNormals = new List<Vector3>();
        // Maps a position, texture and normal index triple to its output vertex. Corners that
        // agree on all three share a vertex; a differing normal or texture coordinate splits it,
        // which preserves hard edges and seams.
        var corners = new Dictionary<(int, int, int), int>();
        var groups = new List<(string Material, List<int> Triangles)>();
        var current = -1;
        var anyMissingNormal = false;
        var lineNumber = 0;
        var face = new List<int>();
        foreach (var rawLine in text.Split('\n'))
        {
            // Counted before blank and comment lines are skipped, so error messages match the line
            // numbers of the text, starting at 1.
            lineNumber++;
            var line = rawLine.Trim();
            var comment = line.IndexOf('#', StringComparison.Ordinal);
            if (comment >= 0)
            {
                line = line[..comment].TrimEnd();
            }

            if (line.Length == 0)
            {
                continue;
            }

            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            try
            {
                // Keywords without a case here fall through and are ignored.
                switch (parts[0])
                {
                    case "v":
                        positions.Add(new Vector3(Float(parts[1]), Float(parts[2]), Float(parts[3])));
                        break;
                    case "vt":
                        uvs.Add(new Vector2(Float(parts[1]), parts.Length > 2 ? Float(parts[2]) : 0f));
                        break;
                    case "vn":
                        normals.Add(new Vector3(Float(parts[1]), Float(parts[2]), Float(parts[3])));
                        break;
                    case "usemtl":
                        {
                            // Joining the remaining words keeps a material name containing spaces
                            // whole, though runs of whitespace become one space.
                            var material = parts.Length > 1 ? string.Join(' ', parts[1..]) : "";
                            // Returning to an earlier material resumes its group: A, B, A gives
                            // two groups, and the last faces join the first.
                            current = groups.FindIndex(g => string.Equals(g.Material, material, StringComparison.Ordinal));
                            if (current < 0)
                            {
                                groups.Add((material, []));
                                current = groups.Count - 1;
                            }

                            break;
                        }

                    case "f":
                        {
                            if (parts.Length < 4)
                            {
                                throw new FormatException("a face needs at least three corners");
                            }

                            // Faces before any material line go to a group with an empty name.
                            if (current < 0)
                            {
                                groups.Add(("", []));
                                current = groups.Count - 1;
                            }

                            face.Clear();
                            for (var i = 1; i < parts.Length; i++)
                            {
                                var refs = parts[i].Split('/');
                                var p = Index(refs[0], positions.Count);
                                // An omitted reference becomes -1: "3//5" splits into "3", "" and
                                // "5", giving p = 2, t = -1 and n = 4.
                                var t = refs.Length > 1 && refs[1].Length > 0 ? Index(refs[1], uvs.Count) : -1;
                                var n = refs.Length > 2 && refs[2].Length > 0 ? Index(refs[2], normals.Count) : -1;
                                anyMissingNormal |= n < 0;
                                if (!corners.TryGetValue((p, t, n), out var vertex))
                                {
                                    vertex = outPositions.Count;
                                    corners[(p, t, n)] = vertex;
                                    outPositions.Add(Mirror(positions[p], mirrorZ));
                                    outUvs.Add(t >= 0 ? uvs[t] : Vector2.Zero);
                                    outNormals.Add(n >= 0 ? Mirror(normals[n], mirrorZ) : Vector3.Zero);
                                }

                                face.Add(vertex);
                            }

                            var tris = groups[current].Triangles;
                            // Fans out from the first corner: four corners 0, 1, 2, 3 give 0-1-2
                            // and 0-2-3, or 0-2-1 and 0-3-2 when mirrored.
                            for (var i = 1; i + 1 < face.Count; i++)
                            {
                                // OBJ corners run so that Cross(b − a, c − a) points out of the front, as the engine's
                                // do; mirroring one axis reverses that cross product, so mirrored faces swap two corners.
                                tris.Add(face[0]);
                                tris.Add(mirrorZ ? face[i + 1] : face[i]);
                                tris.Add(mirrorZ ? face[i] : face[i + 1]);
                            }

                            break;
                        }
                }
            }
            catch (Exception ex) when (ex is FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                // A line with too few values also ends here, because indexing past parts throws
                // IndexOutOfRangeException.
                throw new FormatException($"OBJ '{name}' line {lineNumber}: {ex.Message} in \"{line}\".", ex);
            }
        }

        var mesh = new Mesh(name) { Vertices = [.. outPositions], Uv = [.. outUvs] };
        // Text without faces or materials still yields one sub-mesh.
        mesh.SubMeshCount = Math.Max(1, groups.Count);
        for (var g = 0; g < groups.Count; g++)
        {
            mesh.SetTriangles([.. groups[g].Triangles], g);
        }

        if (anyMissingNormal)
        {
            // A single corner without a normal sends the whole mesh down this path, and outNormals
            // goes unused.
            mesh.RecalculateNormals();
        }
        else
        {
            // A zero-length normal cannot be normalised without producing NaN, so it becomes up.
            mesh.Normals = [.. outNormals.Select(n => n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY)];
        }

        return new ObjMesh(mesh, [.. groups.Select(g => g.Material)]);
    }

    private static Vector3 Mirror(Vector3 v, bool mirror) => mirror ? v with { Z = -v.Z } : v;

    /// <summary>
    /// The invariant culture keeps "0.5" readable on systems that use a decimal comma.
    /// </summary>
    private static float Float(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static int Index(string s, int count)
    {
        var i = int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
        // With 8 entries, 1 gives 0 and -1 gives 7.
        var index = i < 0 ? count + i : i - 1;
        // The unsigned cast turns negatives into huge values, so one comparison rejects both ends,
        // including index 0, which maps to -1.
        if ((uint)index >= (uint)count)
        {
            throw new FormatException($"index {i} refers to none of the {count} entries so far");
        }

        return index;
    }
}
