using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Raylib_cs;
using Salvo.Engine;

namespace Salvo.Desktop.Hosting;

/// <summary>
/// Places a player's window where it was left and keeps its placement in the preferences (see
/// <see cref="StoredWindow"/> and <see cref="WindowPlacement"/>). It runs on the main thread, the only one that may
/// call the window library. A change is written once it has settled, <see cref="SettleSeconds"/> after the last
/// move or resize of a drag, and at the end of the run if it has not been yet, so a resize costs a frame no write.
/// <para>
/// Runs that play a script or a recording never come here: they keep their exact sizes and leave the player's
/// placement alone.
/// </para>
/// </summary>
internal sealed class WindowKeeper
{
    /// <summary>Real seconds a placement must stay unchanged before it is written.</summary>
    public const double SettleSeconds = 0.75;

    private readonly PreferenceStore prefs;
    private StoredWindow? saved;
    private StoredWindow? seen;
    private long changedAt;

    /// <param name="prefs">The run's preferences: the main thread's once the early frames have handed the run over.</param>
    /// <param name="stored">What the preferences held at the start (<see cref="ReadStored"/>).</param>
    public WindowKeeper(PreferenceStore prefs, StoredWindow? stored)
    {
        this.prefs = prefs;
        saved = stored;
    }

    /// <summary>
    /// What <c>prefs.json</c> in <paramref name="dataDir"/> keeps of the window, read on its own before the run opens the
    /// store (the early frames' worker owns that); null when nothing, or nothing readable, is kept.
    /// </summary>
    public static StoredWindow? ReadStored(string dataDir)
    {
        try
        {
            var file = Path.Combine(dataDir, PreferenceStore.FileName);
            if (!File.Exists(file))
            {
                return null;
            }
            return ReadStoredFrom(File.ReadAllText(file));
        }
        catch (Exception e) when (e is JsonException || DataFolder.IsStorageFailure(e))
        {
            // The run's own store reports a damaged file; here it only means nothing is kept.
            return null;
        }
    }

    /// <summary>What the text of a <c>prefs.json</c> keeps of the window; null when nothing, or nothing readable, is kept.</summary>
    internal static StoredWindow? ReadStoredFrom(string text)
    {
        if (FlatPreferences.TryFind(text, StoredWindow.Key, out var found, out var value))
        {
            return found ? StoredWindow.Parse(value) : null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(StoredWindow.Key, out var v) && v.ValueKind == JsonValueKind.String
                ? StoredWindow.Parse(v.GetString())
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The monitors, the primary one first (the window library lists it first).</summary>
    private static List<PixelRect> Monitors()
    {
        var monitors = new List<PixelRect>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var (w, h) = (Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (w > 0 && h > 0)
            {
                monitors.Add(new PixelRect((int)at.X, (int)at.Y, w, h));
            }
        }
        return monitors;
    }

    /// <summary>
    /// Gives a window just opened (hidden) its placement, then shows it: its place and size, maximised if it was.
    /// Logs the placement. The size, asked for when <paramref name="exact"/> and else the default window's (see
    /// <see cref="WindowPlacement.Place"/>), is logical pixels, made real at the scale of the monitor the window opened
    /// on; what is kept is real pixels already.
    /// </summary>
    public static void Place(StoredWindow? stored, (int Width, int Height) logical, bool exact)
    {
        var monitors = Monitors();
        var scale = WindowPixels.Scale;
        var placement = WindowPlacement.Place(monitors, stored, logical, exact, scale);
        var r = placement.Rect;
        // The place first: a window moved onto a monitor of another scale (Windows has one for each monitor) is resized
        // by the library, and its logical sizes are then worked out anew at that monitor's scale.
        if (monitors.Count > 0)
        {
            Raylib.SetWindowPosition(r.X, r.Y);
            if (WindowPixels.Scale is var there && there != scale)
            {
                scale = there;
                placement = WindowPlacement.Place(monitors, stored, logical, exact, scale);
                r = placement.Rect;
                Raylib.SetWindowPosition(r.X, r.Y);
            }
        }
        WindowPixels.Resize((r.Width, r.Height));
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (placement.Maximised)
        {
            Raylib.MaximizeWindow();
        }
        var on = monitors.FindIndex(m => m.Contains(r.X + (r.Width / 2), r.Y + (r.Height / 2)));
        var scaled = scale != 1 ? string.Create(CultureInfo.InvariantCulture, $", monitor scale {scale:0.##}") : "";
        Log.Info($"Window {r}{(placement.Maximised ? ", maximised" : "")}{(on >= 0 ? $", on monitor {on} of {monitors[on]}" : "")}{scaled}.");
    }

    /// <summary>Once a frame: notes the window's placement as it is now and writes it once it has settled.</summary>
    public void Follow()
    {
        if (Raylib.IsWindowMinimized() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            // Neither is a placement to come back to; full screen is the game's setting, kept apart.
            return;
        }
        var maximised = Raylib.IsWindowMaximized();
        var rect = seen?.Rect ?? saved?.Rect ?? default;
        if (!maximised)
        {
            var at = Raylib.GetWindowPosition();
            var (width, height) = WindowPixels.Size;
            rect = new PixelRect((int)at.X, (int)at.Y, width, height);
        }
        var now = new StoredWindow(rect, maximised);
        if (now != seen)
        {
            seen = now;
            changedAt = Stopwatch.GetTimestamp();
        }
        if (seen != saved && Stopwatch.GetElapsedTime(changedAt).TotalSeconds >= SettleSeconds)
        {
            Save();
        }
    }

    /// <summary>At the end of the run: writes the placement if it changed and has not been written yet.</summary>
    public void Finish()
    {
        if (seen is not null && seen != saved)
        {
            Save();
        }
    }

    private void Save()
    {
        saved = seen;
        prefs.SetString(StoredWindow.Key, seen!.Value.Format());
    }
}
