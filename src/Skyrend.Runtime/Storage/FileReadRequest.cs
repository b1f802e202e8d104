namespace Skyrend.Runtime.Storage;

/// <summary>
/// Reads a whole file off the main thread. A routine yields the request and resumes on the first frame after the read
/// has finished; then exactly one of <see cref="Bytes"/> and <see cref="Error"/> is set. Dispose releases the bytes and
/// abandons a read still running.
/// </summary>
public sealed class FileReadRequest : IYieldInstruction, IDisposable
{
    readonly CancellationTokenSource cancel = new();
    readonly Task<byte[]> task;
    bool disposed;

    FileReadRequest(string path)
    {
        Path = path;
        task = Task.Run(() => File.ReadAllBytesAsync(path, cancel.Token), cancel.Token);
    }

    public string Path { get; }

    /// <summary>Starts reading <paramref name="path"/> at once.</summary>
    public static FileReadRequest Start(string path) => new(path);

    public bool IsDone => task.IsCompleted;

    public bool KeepWaiting => !task.IsCompleted;

    /// <summary>The file's bytes once the read succeeded; null while running, after a failure or once disposed.</summary>
    public byte[]? Bytes => !disposed && task.IsCompletedSuccessfully ? task.Result : null;

    /// <summary>Why the read failed (the failure's message); null while running or after success.</summary>
    public string? Error => !task.IsCompleted || task.IsCompletedSuccessfully ? null
        : task.IsCanceled ? "the read was cancelled"
        : task.Exception!.GetBaseException().Message;

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        cancel.Cancel();
        // The read may still be running; its task observes the cancellation and the token source is left to the GC.
        if (task.IsCompleted)
        {
            cancel.Dispose();
        }
    }
}
