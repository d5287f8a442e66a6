using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Rendering;

/// <summary>
/// An RGBA8 image asset, row 0 at the bottom. Back ends upload it on first use and again whenever
/// <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    private readonly byte[] _rgba;

    /// <summary>Creates a texture of <paramref name="width"/> × <paramref name="height"/> pixels, all transparent black.</summary>
    public Texture(int width, int height, string name = "Texture")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Name = name;
        _rgba = new byte[width * height * 4];
    }

    /// <summary>The texture's name.</summary>
    public string Name { get; set; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>True to sample with bilinear filtering, false for nearest pixel.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Incremented by every pixel change.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels as RGBA bytes, row by row from the bottom (read-only view).</summary>
    public ReadOnlySpan<byte> Pixels => _rgba;

    /// <summary>Sets one pixel (channels clamped to [0, 1]).</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}×{Height}.");
        }

        var i = (y * Width + x) * 4;
        _rgba[i] = ToByte(color.R);
        _rgba[i + 1] = ToByte(color.G);
        _rgba[i + 2] = ToByte(color.B);
        _rgba[i + 3] = ToByte(color.A);
        Version++;
    }

    /// <summary>The colour of one pixel.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color(_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f, _rgba[i + 3] / 255f);
    }

    /// <summary>A checkerboard of <paramref name="cells"/> × <paramref name="cells"/> squares of two colours.</summary>
    public static Texture Checker(int size, int cells, Color a, Color b)
    {
        var t = new Texture(size, size, "Checker");
        var cell = Math.Max(1, size / Math.Max(1, cells));
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
            }
        }

        return t;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(MathX.Clamp01(v) * 255f);
}
