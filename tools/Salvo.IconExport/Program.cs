using Salvo.IconExport;

// Writes the program's icon files (see IconFiles). Usage: dotnet run --project tools/Salvo.IconExport -c Release -- OUTDIR
// Exit code 2 for arguments that are not one folder, 1 for a folder that cannot be written.
return IconFiles.Run(args, Console.Out, Console.Error);
