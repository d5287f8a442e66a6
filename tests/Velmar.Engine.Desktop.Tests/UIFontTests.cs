using Velmar.Engine.Desktop.Rendering;

namespace Velmar.Engine.Desktop.Tests;

public sealed class UIFontTests
{
    [Fact]
    public void The_embedded_font_pack_yields_a_whole_TrueType_face()
    {
        var face = UIFontData.Read();

        // A TrueType file starts with version 1.0 and its table count; the regular face is a few hundred kilobytes.
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, face[..4]);
        Assert.InRange(face.Length, 100_000, 2_000_000);
        var tables = (face[4] << 8) | face[5];
        Assert.InRange(tables, 8, 64);
    }

    [Fact]
    public void A_missing_or_out_of_range_file_in_a_pack_is_a_data_error()
    {
        // A pack whose index names one file "/a" of 100 bytes, with no data after the index.
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(4 + 4 + 3 + 4 + 4);
            writer.Write(2);
            writer.Write(1);
            writer.Write("/a");
            writer.Write(0);
            writer.Write(100);
        }

        var pack = stream.ToArray();
        Assert.Throws<InvalidDataException>(() => UIFontData.FindInPack(pack, "/a"));
        Assert.Throws<InvalidDataException>(() => UIFontData.FindInPack(pack, "/b"));
    }
}
