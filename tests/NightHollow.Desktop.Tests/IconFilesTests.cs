/*
 * Checks the icon files on two levels: the whole --make-icons command, run in this process through
 * Program.Run, and the bytes of the ICO and ICNS containers built from two encoded pictures. The
 * command's pictures are sampled at a few telling spots, and the containers are read back at the
 * offsets their formats prescribe.
 */
using System.Buffers.Binary;

namespace NightHollow.Desktop.Tests;

/// <summary>The icon set the game draws for the desktop entry, the bundles and the window.</summary>
public sealed class IconFilesTests
{
    [Fact]
    public void MakeIcons_WritesReadablePicturesOfTheHeroUnderTheMoon()
    {
        using var dir = new TempDir();
        var outw = new StringWriter();

        Assert.Equal(ExitCodes.Ok, Program.Run(["--make-icons", dir.Path], outw, TextWriter.Null));

        foreach (var size in IconFiles.PngSizes)
        {
            var png = PngPixels.Load(dir.File($"night-hollow-{size}.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
        }
        var big = PngPixels.Load(dir.File("night-hollow-256.png"));
        Assert.Equal(0, big[0, 0].A);                                    // rounded corners are see-through
        // Spots are given as fractions of the side: 0.34 and 0.80 of 256 truncate to pixel (87,
        // 204). The last argument is the allowed colour difference.
        Assert.True(PngPixels.Near(big[(int)(0.34 * 256), (int)(0.80 * 256)], 0xFF, 0xC9, 0x3C, 60), "the golden hero, lower left");
        Assert.True(PngPixels.Near(big[(int)(0.60 * 256), (int)(0.30 * 256)], 0xFF, 0xE6, 0xA8, 40), "the moon, upper right");
        Assert.True(PngPixels.Luminance(big[(int)(0.15 * 256), (int)(0.15 * 256)]) < 60, "the night sky");
    }

    [Fact]
    public void IcoAndIcns_IndexEveryPictureTheyHold()
    {
        var png = IconFiles.EncodePng(Game.Assets.Images.IconPainter.Rgba(16), 16, 16);
        var big = IconFiles.EncodePng(Game.Assets.Images.IconPainter.Rgba(256), 256, 256);

        var ico = IconFiles.Ico([(16, png), (256, big)]);
        // An ICO file starts with 6 bytes, the last two holding the picture count, followed by one
        // 16-byte entry for each picture. The first byte of an entry is the width.
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        Assert.Equal(16, ico[6]);
        Assert.Equal(0, ico[6 + 16]);                                    // 256 is written as 0
        // Bytes 12 to 15 of an entry say where its picture starts, so the second entry's offset is
        // read at 6 + 16 + 12 = 34.
        int second = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(6 + 16 + 12));
        Assert.Equal(big, ico.AsSpan(second, big.Length).ToArray());

        var icns = IconFiles.Icns([("icp4", png), ("ic08", big)]);
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // ICNS numbers are big-endian, and this length counts the whole file, header included.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        // Skips the 8-byte file header, then the first picture's 8-byte header and its data, to
        // reach the second picture's type.
        Assert.Equal("ic08"u8.ToArray(), icns.AsSpan(8 + 8 + png.Length, 4).ToArray());
    }

    [Fact]
    public void MakeIcons_IntoAFile_RefusedWithOneLine()
    {
        using var dir = new TempDir();
        // A plain file stands where the folder should be, so the icons cannot be written into it.
        File.WriteAllText(dir.File("taken"), "");
        var err = new StringWriter();

        Assert.Equal(ExitCodes.BadArguments, Program.Run(["--make-icons", dir.File("taken")], TextWriter.Null, err));
        Assert.StartsWith("night-hollow: cannot write the icons into", err.ToString(), StringComparison.Ordinal);
    }
}
