namespace Busline.Desktop.Tests.Robustness;

/// <summary>
/// A copy of the built game whose shipped content can be changed without touching the build: the program's own files
/// are copied (the runtime takes its folder from them), everything else is linked, and the content folder copied.
/// </summary>
internal sealed record GameCopy(string Folder)
{
    static readonly string[] Copied = ["busline.dll", "busline.runtimeconfig.json", "busline.deps.json"];

    public static GameCopy Make(string folder)
    {
        var built = Path.GetDirectoryName(GameProcess.GameDll())!;
        Directory.CreateDirectory(folder);
        foreach (var entry in Directory.EnumerateFileSystemEntries(built))
        {
            var name = Path.GetFileName(entry);
            var target = Path.Combine(folder, name);
            if (name == "content") CopyTree(entry, target);
            else if (Copied.Contains(name)) File.Copy(entry, target);
            else if (Directory.Exists(entry)) Directory.CreateSymbolicLink(target, entry);
            else File.CreateSymbolicLink(target, entry);
        }
        return new GameCopy(folder);
    }

    public (int Code, string Out, string Err) Run(params string[] args) =>
        GameProcess.Exec("dotnet", [Path.Combine(Folder, "busline.dll"), .. args]);

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
