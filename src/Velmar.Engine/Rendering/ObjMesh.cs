namespace Velmar.Engine.Rendering;

/// <summary>A mesh read from OBJ text, with the material name of each sub-mesh ("" where the file named none).</summary>
public sealed record ObjMesh(Mesh Mesh, IReadOnlyList<string> MaterialNames);
