using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Velmar.Engine.Desktop.Rendering;

/// <summary>
/// The bytes of the UI's TrueType font. The font (Inter, SIL Open Font License 1.1) comes inside a packaged assembly
/// that this assembly embeds whole (resource <see cref="ResourceName"/>): that assembly holds one manifest resource
/// <see cref="PackResourceName"/>, a small index (version, count, then per file its path, offset and size) followed
/// by the files. Reading is plain parsing, no loading of the assembly.
/// </summary>
internal static class UIFontData
{
    /// <summary>Name of the embedded packaged assembly.</summary>
    public const string ResourceName = "Velmar.Fonts.Inter";

    /// <summary>Name of the file pack inside it.</summary>
    public const string PackResourceName = "!AvaloniaResources";

    /// <summary>The regular face's path in the pack.</summary>
    public const string RegularFace = "/Assets/Inter-Regular.ttf";

    /// <summary>The file at <paramref name="path"/> in the font pack; throws <see cref="InvalidDataException"/> when it is not there.</summary>
    public static byte[] Read(string path = RegularFace)
    {
        using var stream = typeof(UIFontData).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidDataException($"The font resource '{ResourceName}' is not embedded.");
        using var pe = new PEReader(stream);
        var metadata = pe.GetMetadataReader();
        foreach (var handle in metadata.ManifestResources)
        {
            var resource = metadata.GetManifestResource(handle);
            if (!resource.Implementation.IsNil || metadata.GetString(resource.Name) != PackResourceName)
            {
                continue;
            }

            var directory = pe.PEHeaders.CorHeader!.ResourcesDirectory;
            var section = pe.GetSectionData(directory.RelativeVirtualAddress);
            var reader = section.GetReader((int)resource.Offset, section.Length - (int)resource.Offset);
            var length = reader.ReadInt32();
            return FindInPack(reader.ReadBytes(length), path);
        }

        throw new InvalidDataException($"The font resource holds no '{PackResourceName}'.");
    }

    /// <summary>The file at <paramref name="path"/> in a pack's bytes.</summary>
    internal static byte[] FindInPack(byte[] pack, string path)
    {
        using var reader = new BinaryReader(new MemoryStream(pack, writable: false));
        var indexSize = reader.ReadInt32();
        var dataStart = 4 + indexSize;
        reader.ReadInt32(); // index version
        var count = reader.ReadInt32();
        for (var i = 0; i < count; i++)
        {
            var name = reader.ReadString();
            var offset = reader.ReadInt32();
            var size = reader.ReadInt32();
            if (name == path)
            {
                if (offset < 0 || size < 0 || dataStart + (long)offset + size > pack.Length)
                {
                    throw new InvalidDataException($"'{path}' lies outside the font pack.");
                }

                return pack.AsSpan(dataStart + offset, size).ToArray();
            }
        }

        throw new InvalidDataException($"The font pack holds no '{path}'.");
    }
}
