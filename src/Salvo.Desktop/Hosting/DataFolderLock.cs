using Salvo.Engine;

namespace Salvo.Desktop.Hosting;

/// <summary>
/// Keeps a second run of the program off a data folder in use: a run holds <see cref="FileName"/> in the folder open
/// with an exclusive lock for as long as it plays. The operating system lets go of the lock when the process ends,
/// however it ends, so a run that was killed never blocks the next start; the file itself stays and is reused.
/// A folder in which the file cannot be made (a read-only folder) is not locked: nothing is saved there anyway.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "salvo.lock";

    private FileStream? stream;

    private DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>
    /// Takes the lock of <paramref name="dataDir"/>. Null when another run holds it; a lock that holds nothing
    /// when the folder cannot take the file.
    /// </summary>
    public static DataFolderLock? Take(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1));
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return null;
        }
        catch (Exception e) when (DataFolder.IsStorageFailure(e))
        {
            return new DataFolderLock(null);
        }
    }

    /// <summary>The one line that says the folder is in use.</summary>
    public static string InUse(string dataDir)
        => $"salvo: the data folder {Path.GetFullPath(dataDir)} is in use by another run of the game; close that one first, or give another folder with --data-dir.";

    // Windows reports ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION; Unix the errno of a lock that would block
    // (EWOULDBLOCK: 11 on Linux, 35 on macOS).
    private static bool IsSharingViolation(IOException e)
        => OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
