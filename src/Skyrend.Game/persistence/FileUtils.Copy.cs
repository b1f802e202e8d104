using System.Collections;
using Skyrend.Runtime;
using Skyrend.Runtime.Storage;

namespace Utils;

public sealed partial class FileUtils : Component
{
    /// <summary>The copies die with the component; a copy cut short while reading leaves its target as it was.</summary>
    public override void OnDestroy() => StopAllRoutines();

    /// <summary>
    /// Routine: copies read-only data folder + <paramref name="fileName"/> to private storage +
    /// <paramref name="targetPath"/> + <paramref name="fileName"/>. The read runs off the main thread and the routine
    /// resumes on the frame after it finished. On success the target is replaced all at once; on a failed read the
    /// reason is logged and an existing target is left exactly as it was.
    /// </summary>
    public static IEnumerator CopyOneFileFromStreamingAsstes(string fileName, string targetPath)
    {
        var source = GetStreamingPath() + fileName;
        var target = GetPersistentPath() + targetPath + fileName;
        return CopyRequest(source, target);
    }

    /// <summary>
    /// Routine: copies every file named in the list at <paramref name="fileListPath"/> (copied out of the read-only
    /// folder first when private storage lacks it), one after the other; each line names a file relative to
    /// <paramref name="targetPath"/> in both folders. A failed file is logged and the rest go on.
    /// </summary>
    public static IEnumerator CopyAllFilesFromStreamingAsstes(string fileListPath, string targetPath)
    {
        var listFile = GetPersistentPath() + fileListPath;
        if (!File.Exists(listFile))
        {
            yield return CopyOneFileFromStreamingAsstes(fileListPath, string.Empty);
        }
        string[] lines;
        try
        {
            lines = File.ReadAllLines(listFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
            yield break;
        }
        foreach (var line in lines)
        {
            if (line.Length == 0)
            {
                continue;
            }
            yield return CopyRequest(GetStreamingPath() + targetPath + line, GetPersistentPath() + targetPath + line);
        }
    }

    static IEnumerator CopyRequest(string source, string target)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(target));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error(e.Message);
            yield break;
        }
        using var request = FileReadRequest.Start(source);
        yield return request;
        if (request.Error != null)
        {
            Log.Error(request.Error);
            yield break;
        }
        try
        {
            AtomicFile.WriteAllBytes(target, request.Bytes!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
        }
    }
}
