/*
 * Searches the source text of the three projects under src for tags and stored keys written as
 * string literals. It finds the repository by climbing from the test's output folder, matches line
 * by line, and gathers all hits before failing, so one run lists everything to change.
 */
using System.Text.RegularExpressions;

namespace Busline.Game.Tests;

/// <summary>Stored keys and tags are read and written through their named constants, never as bare strings.</summary>
public partial class ContractNamesTests
{
    /// <summary>
    /// Catches a literal opening a StoredSettings call or a tag lookup, and one compared with or
    /// assigned to a tag. The lookahead lets the empty string pass in that last form: tag == "" is
    /// allowed, tag == "Player" is not.
    /// </summary>
    [GeneratedRegex("""StoredSettings\.\w+\(\s*"|(CompareTag|FindWithTag|FindAllWithTag)\(\s*"|\b[Tt]ag\s*(==|!=|=)\s*"(?!")""")]
    private static partial Regex BareContract();

    [Fact]
    public void The_engine_and_the_game_name_every_stored_key_and_tag_they_use()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Busline.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var found = new List<string>();
        foreach (var project in new[] { "Busline.Engine", "Busline.Game", "Busline.Desktop" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root.FullName, "src", project), "*.cs", SearchOption.AllDirectories))
            {
                // Skips build output under obj, which holds generated code that nobody edits by
                // hand.
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
                var lines = File.ReadAllLines(file);
                for (var i = 0; i < lines.Length; i++)
                    if (!lines[i].TrimStart().StartsWith("//", StringComparison.Ordinal) && BareContract().IsMatch(lines[i]))
                        found.Add($"{Path.GetRelativePath(root.FullName, file)}:{i + 1}: {lines[i].Trim()}");
            }
        Assert.True(found.Count == 0, "use StoredKeys and Tags (src/Busline.Game) for these:\n" + string.Join("\n", found));
    }
}
