using System.Globalization;
using Salvo.Game.Art;

namespace Salvo.IconExport;

/// <summary>
/// Writes the program's icon into one folder: <c>salvo-N.png</c> for each size the program ships
/// (<see cref="AppIcon.Sizes"/>) and <c>salvo.ico</c> with the sizes Windows uses (<see cref="IcoSizes"/>).
/// </summary>
internal static class IconFiles
{
    public const string IcoName = "salvo.ico";

    /// <summary>The sizes in the Windows icon: those its shell asks for, the largest shown in big views.</summary>
    public static IReadOnlyList<int> IcoSizes { get; } = [16, 24, 32, 48, 64, 256];

    public static string PngName(int size) => string.Create(CultureInfo.InvariantCulture, $"salvo-{size}.png");

    /// <summary>
    /// Writes the files into the one folder <paramref name="args"/> names (made if missing). Returns 0, or 2 for
    /// arguments that are not one folder and 1 for a folder that cannot be written, with one line on
    /// <paramref name="error"/>.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count != 1 || string.IsNullOrWhiteSpace(args[0]) || args[0].StartsWith('-'))
        {
            error.WriteLine("usage: Salvo.IconExport OUTDIR (the one folder to write the icon files into)");
            return 2;
        }
        var folder = args[0];
        try
        {
            Directory.CreateDirectory(folder);
            var pngs = new Dictionary<int, byte[]>();
            foreach (var size in AppIcon.Sizes.Union(IcoSizes))
            {
                var icon = AppIcon.Draw(size);
                pngs[size] = PngFile.Encode(icon.Width, icon.Height, icon.Pixels);
            }
            foreach (var size in AppIcon.Sizes)
            {
                File.WriteAllBytes(Path.Combine(folder, PngName(size)), pngs[size]);
            }
            File.WriteAllBytes(Path.Combine(folder, IcoName), IcoFile.Encode(IcoSizes.Select(s => (s, pngs[s])).ToList()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"cannot write the icon files to {folder}: {e.Message}");
            return 1;
        }
        output.WriteLine($"wrote {AppIcon.Sizes.Count} PNGs and {IcoName} to {folder}");
        return 0;
    }
}
