namespace Skyrend.Runtime.Storage;

/// <summary>
/// An exclusive lock on a data folder for the whole run, so that two copies of the game never write one save. The
/// lock is a file in the folder held open without sharing (an advisory flock on Unix, a share lock on Windows); the
/// system drops it when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name inside the data folder.</summary>
    public const string FileName = ".skyrend.lock";

    readonly FileStream stream;

    DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the folder's lock; null with the reason when another process holds it or it cannot be made.</summary>
    public static DataFolderLock? TryAcquire(string folder, out bool heldElsewhere, out string? error)
    {
        heldElsewhere = false;
        error = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            try
            {
                // Who holds it, for whoever looks at the folder; the lock itself is the open handle.
                fs.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
                fs.Write(pid);
                fs.Flush();
            }
            catch (IOException)
            {
                // A full disk still leaves the lock held.
            }
            return new DataFolderLock(fs);
        }
        catch (IOException e) when (File.Exists(path) && e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException)
        {
            heldElsewhere = true;
            error = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
