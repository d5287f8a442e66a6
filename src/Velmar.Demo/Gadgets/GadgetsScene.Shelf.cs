using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Rendering;
using Velmar.Util;
using static Velmar.Demo.DemoParts;

namespace Velmar.Demo.Gadgets;

public static partial class GadgetsScene
{
    /// <summary>Blocks in each row of the shelf.</summary>
    public const int ShelfBlocks = 4;

    /// <summary>Name of the shelf row whose blocks are interpolated.</summary>
    public const string SmoothRowName = "Interpolated Row";

    /// <summary>Name of the shelf row whose blocks are shown as the steps leave them.</summary>
    public const string SteppedRowName = "Stepped Row";

    // Two rows of blocks swinging side to side in physics steps only, pair by pair in step: the upper row through
    // the fixed-step interpolation, the lower row without it. The scene's interpolation controller lives here.
    private static void BuildShelf(Scene scene, Palette look)
    {
        scene.CreateObject("Interpolation Controller").AddComponent<InterpolationController>();
        const float width = 3.4f;
        const float lowY = 1.15f;
        const float highY = 1.65f;
        var shelf = scene.CreateObject("Shelf").Transform;
        shelf.Position = new Vector3(0f, 0f, ShelfZ);
        foreach (var y in (ReadOnlySpan<float>)[lowY, highY])
        {
            Static(scene, "Shelf Board", new Vector3(0f, y, ShelfZ), new Vector3(width, 0.04f, 0.35f), look.Wood, shelf);
        }

        foreach (var x in (ReadOnlySpan<float>)[-width * 0.5f, width * 0.5f])
        {
            Static(scene, "Shelf Post", new Vector3(x, (highY + 0.02f) * 0.5f, ShelfZ), new Vector3(0.05f, highY + 0.02f, 0.35f), look.Wood, shelf);
        }

        Row(scene, shelf, SmoothRowName, highY + 0.08f, look.Smooth, interpolated: true);
        Row(scene, shelf, SteppedRowName, lowY + 0.08f, look.Stepped, interpolated: false);
        Label(scene, new Vector3(-width * 0.5f - 0.45f, highY + 0.1f, ShelfZ), "INTERPOLATED", 4.5f, shelf);
        Label(scene, new Vector3(-width * 0.5f - 0.45f, lowY + 0.1f, ShelfZ), "STEPS ONLY", 4.5f, shelf);
        Label(scene, new Vector3(0f, highY + 0.45f, ShelfZ), "FIXED-STEP INTERPOLATION\nblocks move only in physics steps; try --no-vsync --step-ms 40", 5f, shelf);
    }

    private static void Row(Scene scene, Transform shelf, string name, float y, Material material, bool interpolated)
    {
        var row = scene.CreateObject(name, shelf).Transform;
        row.Position = new Vector3(0f, y, ShelfZ);
        var mesh = MeshPrimitives.Box(new Vector3(0.12f));
        for (var i = 0; i < ShelfBlocks; i++)
        {
            var block = Drawn(scene, name + " Block", row.Position + new Vector3(-1.05f + (i * 0.7f), 0f, 0f), Vector3.One, material, row);
            block.GetComponent<MeshFilter>()!.Mesh = mesh;
            var swing = block.AddComponent<ShelfSwinger>();
            swing.phase = i * 0.08f;
            if (interpolated)
            {
                block.AddComponent<InterpolatedTransform>();
                block.AddComponent<InterpolatedTransformUpdater>();
            }
        }
    }
}
