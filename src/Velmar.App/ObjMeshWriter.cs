using System.Globalization;
using System.Numerics;
using System.Text;
using Velmar.Engine.Rendering;

namespace Velmar.App;

/// <summary>
/// Writes a <see cref="Mesh"/> as Wavefront OBJ text, the way <see cref="ObjMeshReader"/> reads it back: one
/// <c>v</c> per vertex, a <c>vt</c> per vertex when the mesh has a first texture channel, a <c>vn</c> per vertex when it
/// has normals, and each sub-mesh's faces after a <c>usemtl</c> line naming its material (none for a sub-mesh without
/// a name). Z is mirrored (and faces re-wound) back into OBJ's right-handed frame unless asked not to, so reading the
/// text again gives the same mesh.
/// </summary>
public static class ObjMeshWriter
{
    /// <summary>The OBJ text of <paramref name="mesh"/>; <paramref name="materialNames"/> names its sub-meshes in order.</summary>
    public static string Write(Mesh mesh, IReadOnlyList<string>? materialNames = null, bool mirrorZ = true)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"# {mesh.VertexCount} vertices, {mesh.TriangleCount} triangles").Append('\n');
        foreach (var v in mesh.ReadVertices())
        {
            text.Append("v ").Append(Triple(Mirror(v, mirrorZ))).Append('\n');
        }

        var uvs = mesh.ReadUVs(0);
        foreach (var uv in uvs)
        {
            text.Append("vt ").Append(Number(uv.X)).Append(' ').Append(Number(uv.Y)).Append('\n');
        }

        var normals = mesh.ReadNormals();
        foreach (var n in normals)
        {
            text.Append("vn ").Append(Triple(Mirror(n, mirrorZ))).Append('\n');
        }

        var hasUv = uvs.Length > 0;
        var hasNormals = normals.Length > 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var triangles = mesh.ReadTriangles(s);
            if (triangles.Length == 0)
            {
                continue;
            }

            if (materialNames is not null && s < materialNames.Count && materialNames[s].Length > 0)
            {
                text.Append("usemtl ").Append(materialNames[s]).Append('\n');
            }

            for (var i = 0; i < triangles.Length; i += 3)
            {
                // Mirroring one axis reverses the winding: swapping two corners keeps the front face in front.
                var a = triangles[i];
                var b = mirrorZ ? triangles[i + 2] : triangles[i + 1];
                var c = mirrorZ ? triangles[i + 1] : triangles[i + 2];
                text.Append('f').Append(Corner(a, hasUv, hasNormals)).Append(Corner(b, hasUv, hasNormals)).Append(Corner(c, hasUv, hasNormals)).Append('\n');
            }
        }

        return text.ToString();
    }

    private static Vector3 Mirror(Vector3 v, bool mirror) => mirror ? v with { Z = -v.Z } : v;

    private static string Triple(Vector3 v) => $"{Number(v.X)} {Number(v.Y)} {Number(v.Z)}";

    // The shortest text that reads back as the same float.
    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string Corner(int vertex, bool hasUv, bool hasNormals)
    {
        var i = (vertex + 1).ToString(CultureInfo.InvariantCulture);
        return hasUv && hasNormals ? $" {i}/{i}/{i}" : hasUv ? $" {i}/{i}" : hasNormals ? $" {i}//{i}" : $" {i}";
    }
}
