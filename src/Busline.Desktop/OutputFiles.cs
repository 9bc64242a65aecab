using Busline.Engine.Files;

namespace Busline.Desktop;

/// <summary>
/// The files a run writes (--summary, --record, --screenshot), checked before anything starts: none may be a file
/// the run reads, or another of them, by what it really is (links followed), and each must be writable.
/// </summary>
public static class OutputFiles
{
    /// <summary>The reason the outputs cannot be used, as one line naming the option, or null when they can.</summary>
    public static string? Check(IReadOnlyList<(string Option, string Path)> outputs, IReadOnlyList<(string Role, string Path)> inputs)
    {
        for (var i = 0; i < outputs.Count; i++)
        {
            var (option, path) = outputs[i];
            var identity = RegularFile.Identity(path);
            if (identity != null)
            {
                foreach (var (role, input) in inputs)
                    if (RegularFile.Identity(input) == identity)
                        return $"{option}: {path} is {role}; writing it would destroy it";
                for (var j = 0; j < i; j++)
                    if (RegularFile.Identity(outputs[j].Path) == identity)
                        return $"{option}: {path} is the file {outputs[j].Option} writes";
            }
            else
            {
                var full = Path.GetFullPath(path);
                for (var j = 0; j < i; j++)
                    if (RegularFile.Identity(outputs[j].Path) is null && Path.GetFullPath(outputs[j].Path) == full)
                        return $"{option}: {path} is the file {outputs[j].Option} writes";
            }
            // A screenshot's folder is made for it, as F12 makes the screenshots folder.
            if (Writable(path, makeFolder: option == "--screenshot") is { } problem) return $"{option}: cannot write {path} ({problem})";
        }
        return null;
    }

    /// <summary>Proves the file can be made or written without changing what is there.</summary>
    static string? Writable(string path, bool makeFolder)
    {
        if (Directory.Exists(path)) return "it is a folder";
        try
        {
            if (File.Exists(path))
            {
                // A picture is checked after it is written, which only a regular file allows.
                if (makeFolder && !RegularFile.IsRegular(path)) return "it is not a regular file";
                // An existing pipe or device is written as it is; only a regular file is proved by opening it.
                if (RegularFile.IsRegular(path))
                    using (new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
                return null;
            }
            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (makeFolder) Directory.CreateDirectory(folder);
            if (!Directory.Exists(folder)) return $"the folder {folder} does not exist";
            using (new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
