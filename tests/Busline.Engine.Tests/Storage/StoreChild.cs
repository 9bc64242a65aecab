using System.Diagnostics;
using System.Reflection;

namespace Busline.Engine.Tests.Storage;

/// <summary>Runs the store child (a separate process on the same settings file) and kills it once it has written.</summary>
static class StoreChild
{
    static readonly TimeSpan StartupBound = TimeSpan.FromSeconds(60);

    /// <summary>Starts the child writing the pairs, waits for its "written", then kills it with SIGKILL.</summary>
    public static void WriteThenKill(string dataDir, params (string Key, int Value)[] pairs)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildDll());
        start.ArgumentList.Add(dataDir);
        start.ArgumentList.Add("set");
        foreach (var (key, value) in pairs)
        {
            start.ArgumentList.Add(key);
            start.ArgumentList.Add(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        using var child = Process.Start(start)!;
        var stderr = child.StandardError.ReadToEndAsync();
        try
        {
            // A bound only so a broken child fails the test instead of hanging it.
            var line = child.StandardOutput.ReadLineAsync().WaitAsync(StartupBound).GetAwaiter().GetResult();
            Assert.True(line == "written", $"child said '{line}', stderr: {(stderr.IsCompleted ? stderr.Result : "")}");
        }
        finally
        {
            // Process.Kill is SIGKILL on Linux: the child gets no chance to close or checkpoint anything.
            child.Kill();
            child.WaitForExit();
        }
    }

    /// <summary>Starts a child that raises <paramref name="key"/> <paramref name="count"/> times and adds 1 to "Score" each time; does not wait.</summary>
    public static Process StartRace(string dataDir, string key, int first, int step, int count)
    {
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ChildDll(), dataDir, "race", key, Inv(first), Inv(step), Inv(count) }) start.ArgumentList.Add(a);
        return Process.Start(start)!;

        static string Inv(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    static string ChildDll()
    {
        var path = typeof(StoreChild).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreChildPath").Value;
        Assert.True(File.Exists(path), $"store child not built at '{path}'");
        return path!;
    }

    // The test host is often 'testhost', not dotnet itself; the SDK says which dotnet started the run.
    static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
