namespace LittleWheels.Hosting;

/// <summary>
/// One running copy per data folder: an exclusively opened lock file, released by the system when the process
/// ends in any way (a kill included), so a stale lock never keeps the game from starting.
/// </summary>
internal sealed class InstanceLock : IDisposable
{
    public const string FileName = "littlewheels.lock";

    private readonly FileStream _stream;

    private InstanceLock(FileStream stream) => _stream = stream;

    /// <summary>The lock, or none when another copy holds it. A folder that cannot hold a lock file at all
    /// (read-only) does not keep the game from running: that is logged and the game runs unlocked.</summary>
    public static InstanceLock? TryAcquire(string folder, out bool heldByOther, out string? problem)
    {
        heldByOther = false;
        problem = null;
        string path = Path.Combine(folder, FileName);
        FileStream fs;
        try
        {
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"Could not create the lock file in '{folder}' ({e.GetType().Name}); a second copy will not be stopped";
            return null;
        }
        catch (IOException e) when (LittleWheels.Engine.Storage.FilePreferenceBackend.IsSharingViolation(e))
        {
            heldByOther = true;
            return null;
        }
        catch (IOException e)
        {
            problem = $"Could not create the lock file in '{folder}' ({e.Message}); a second copy will not be stopped";
            return null;
        }
        try
        {
            // Who holds it, for a person looking; the lock itself is the open file, so a full disk does not matter.
            fs.SetLength(0);
            fs.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
            fs.Flush();
        }
        catch (IOException)
        {
        }
        return new InstanceLock(fs);
    }

    public void Dispose()
    {
        try
        {
            _stream.Dispose();
        }
        catch (IOException)
        {
        }
    }
}
