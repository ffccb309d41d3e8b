using Raylib_cs;

// Opens the same window the game opens (540x960, resizable, 60 fps cap, warnings-only log), presents one
// cleared frame and closes: what any program on this window library pays before its first frame.
//
//   BareWindow [WIDTH HEIGHT] [--multisampled]
//
// --multisampled asks for the game's 4x multisampled back buffer, which a software GL is slow to open.
if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("No DISPLAY: run under a (virtual) screen.");
    return 2;
}
var multisampled = args.Contains("--multisampled");
var size = args.Where(a => a != "--multisampled").ToArray();
var width = size.Length > 0 ? int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture) : 540;
var height = size.Length > 1 ? int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture) : 960;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(multisampled ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
Raylib.InitWindow(width, height, "Bare window");
if (!Raylib.IsWindowReady())
{
    return 1;
}
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(30, 42, 58, 255));
Raylib.EndDrawing();
// Timed as the game times its own first frame: from the process's start to the first presented frame.
using (var self = System.Diagnostics.Process.GetCurrentProcess())
{
    var ms = (long)(TimeProvider.System.GetUtcNow() - new DateTimeOffset(self.StartTime.ToUniversalTime(), TimeSpan.Zero)).TotalMilliseconds;
    Console.WriteLine(FormattableString.Invariant($"First frame presented after {ms} ms."));
}
Raylib.CloseWindow();
return 0;
