namespace Busline.Engine.Tests.Storage;

/// <summary>A fresh data folder for one test, removed afterwards even if the test made parts of it read-only.</summary>
public sealed class TempDataDir : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "busline-store-" + Guid.NewGuid().ToString("N"));

    public TempDataDir() => Directory.CreateDirectory(Root);

    public string DbPath => Path.Combine(Root, "settings.db");

    public void Dispose()
    {
        if (!OperatingSystem.IsWindows())
        {
            foreach (var dir in Directory.EnumerateDirectories(Root, "*", SearchOption.AllDirectories).Prepend(Root))
                File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Directory.Delete(Root, recursive: true);
    }
}
