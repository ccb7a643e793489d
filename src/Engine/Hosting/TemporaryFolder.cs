namespace Engine;

/// <summary>
/// A fresh folder under the system's temporary folder, deleted with all it holds on dispose: the data root of the
/// engines a test or tool makes, also when two engines in turn open the same data.
/// </summary>
public sealed class TemporaryFolder : IDisposable
{
    public TemporaryFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "engine-roots", Guid.NewGuid().ToString("N"));
    }

    /// <summary>The folder's full path; made by whoever writes there first.</summary>
    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
            // Nothing was ever written there.
        }
        catch (IOException)
        {
            // A file still held open is left for the system's temporary-file cleanup.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
