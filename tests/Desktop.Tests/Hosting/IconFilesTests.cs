/*
 * Compares the icon files in the source tree with what WindowIcon draws now, pixel by pixel for
 * each PNG, and checks the number of images in the .ico. With the environment variable set to 1,
 * Write first regenerates the files from the same drawing, and the comparison then runs on the new
 * ones. Write must export the PNGs before it builds the .ico, because it reads them back from
 * disk.
 */
using System.Buffers.Binary;
using CoinTower.Desktop.Hosting;
using Raylib_cs;

namespace CoinTower.Desktop.Tests.Hosting;

/// <summary>
/// The icon files shipped with the game (src/Desktop/Assets/Icons: PNGs of 16 to 512 pixels for desktops,
/// coin-tower.ico for the Windows executable) are the window's icon as <see cref="WindowIcon"/> draws it. After
/// changing the drawing, write them again with COIN_TOWER_WRITE_ICONS=1 dotnet test --filter IconFiles.
/// </summary>
public class IconFilesTests
{
    public static readonly int[] PngSizes = { 16, 24, 32, 48, 64, 128, 256, 512 };
    /// <summary>
    /// Each size here must also be in PngSizes, since Write packs the PNG files it has just
    /// exported for that list.
    /// </summary>
    private static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>
    /// Five levels up from the test's output folder (framework, configuration, bin, project, tests)
    /// is the repository root.
    /// </summary>
    private static string Folder => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Desktop", "Assets", "Icons"));

    private static string PngPath(int size) => Path.Combine(Folder, $"coin-tower-{size}.png");

    [Fact]
    public void TheShippedIcons_AreTheWindowIconAtEverySize()
    {
        if (Environment.GetEnvironmentVariable("COIN_TOWER_WRITE_ICONS") == "1") Write();
        foreach (int size in PngSizes)
        {
            Assert.True(File.Exists(PngPath(size)), $"no {PngPath(size)}: write the icons (see {nameof(IconFilesTests)})");
            var drawn = WindowIcon.Create(size);
            var shipped = Raylib.LoadImage(PngPath(size));
            try
            {
                Assert.Equal((size, size), (shipped.Width, shipped.Height));
                // Differences are counted rather than failing at the first, so the message shows
                // how far the icon is off.
                int differing = 0;
                for (int y = 0; y < size; y++)
                    for (int x = 0; x < size; x++)
                        if (!Raylib.GetImageColor(drawn, x, y).Equals(Raylib.GetImageColor(shipped, x, y))) differing++;
                Assert.True(differing == 0, $"{differing} pixels of the {size} px icon differ from the window's icon: write the icons again");
            }
            finally
            {
                Raylib.UnloadImage(drawn);
                Raylib.UnloadImage(shipped);
            }
        }

        var ico = File.ReadAllBytes(Path.Combine(Folder, "coin-tower.ico"));
        // The .ico header holds its image count at byte 4. The images inside are not compared.
        Assert.Equal(IcoSizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
    }

    /// <summary>Writes every PNG, then the .ico holding the PNGs up to 256 pixels (the largest an .ico entry names).</summary>
    private static void Write()
    {
        Directory.CreateDirectory(Folder);
        foreach (int size in PngSizes)
        {
            var image = WindowIcon.Create(size);
            Assert.True(Raylib.ExportImage(image, PngPath(size)), $"could not write {PngPath(size)}");
            Raylib.UnloadImage(image);
        }

        var pngs = IcoSizes.Select(size => File.ReadAllBytes(PngPath(size))).ToArray();
        using var ico = new MemoryStream();
        using var writer = new BinaryWriter(ico);
        // The header of the .ico format: a reserved zero, type 1 for an icon, and the number of
        // images.
        writer.Write((ushort)0);
        writer.Write((ushort)1);
        writer.Write((ushort)pngs.Length);
        // Image data follows the 6-byte header and one 16-byte entry per image, so with seven
        // images the first PNG starts at 6 + 112 = 118.
        int offset = 6 + 16 * pngs.Length;
        for (int i = 0; i < pngs.Length; i++)
        {
            int size = IcoSizes[i];
            // Width and height have one byte each, which cannot hold 256; the format writes that
            // size as 0.
            writer.Write((byte)(size >= 256 ? 0 : size));
            writer.Write((byte)(size >= 256 ? 0 : size));
            writer.Write((byte)0);
            writer.Write((byte)0);
            writer.Write((ushort)1);
            writer.Write((ushort)32);
            writer.Write(pngs[i].Length);
            writer.Write(offset);
            offset += pngs[i].Length;
        }
        // The PNGs must follow in the order of their entries, because each offset above is the sum
        // of the lengths before it.
        foreach (var png in pngs) writer.Write(png);
        writer.Flush();
        File.WriteAllBytes(Path.Combine(Folder, "coin-tower.ico"), ico.ToArray());
    }
}
