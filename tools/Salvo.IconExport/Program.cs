using System.Globalization;
using Salvo.Game.Art;
using Salvo.IconExport;

// Writes the program's icon: OUTDIR/salvo-N.png for each size the program ships and OUTDIR/salvo.ico with the
// sizes Windows uses. Usage: dotnet run --project tools/Salvo.IconExport -c Release -- OUTDIR
// (the folder is made if it is missing). Exit code 2 for a bad argument, 1 for a folder that cannot be written.
if (args.Length != 1 || string.IsNullOrWhiteSpace(args[0]) || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: Salvo.IconExport OUTDIR (one folder to write the icon files into)");
    return 2;
}
var output = args[0];
// The sizes in the Windows icon: those its shell asks for, the largest (256) shown in big views.
int[] icoSizes = [16, 24, 32, 48, 64, 256];
try
{
    Directory.CreateDirectory(output);
    var pngs = new Dictionary<int, byte[]>();
    foreach (var size in AppIcon.Sizes)
    {
        var icon = AppIcon.Draw(size);
        pngs[size] = PngFile.Encode(icon.Width, icon.Height, icon.Pixels);
        File.WriteAllBytes(Path.Combine(output, string.Create(CultureInfo.InvariantCulture, $"salvo-{size}.png")), pngs[size]);
    }
    File.WriteAllBytes(Path.Combine(output, "salvo.ico"), IcoFile.Encode(icoSizes.Select(s => (s, pngs[s])).ToList()));
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"cannot write the icon files to {output}: {e.Message}");
    return 1;
}
Console.WriteLine($"wrote {AppIcon.Sizes.Count} PNGs and salvo.ico to {output}");
return 0;
