namespace Timberhold.Engine.Preferences;

/// <summary>
/// The advisory lock beside a store, held by one copy of the program at a time while it reads,
/// merges and replaces the store. The system lets go of it when the holder ends, killed or not.
/// </summary>
internal sealed class StoreLock : IDisposable
{
    private readonly FileStream held;

    private StoreLock(FileStream held) => this.held = held;

    /// <summary>The lock, waiting up to <paramref name="wait"/> for another copy to let go; null when it did not.</summary>
    public static StoreLock? Take(string path, TimeSpan wait)
    {
        var deadline = DateTime.UtcNow + wait;
        while (true)
        {
            try
            {
                return new StoreLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (File.Exists(path) && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(5);
            }
            catch (IOException) when (File.Exists(path))
            {
                return null;
            }
        }
    }

    public void Dispose() => held.Dispose();
}
