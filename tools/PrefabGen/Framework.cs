using System.Text.RegularExpressions;

namespace PrefabGen;

/// <summary>
/// Which component classes the game's own code defines. Components of the framework and the game (toggles,
/// click sounds) are written into the views only once their class exists, because a prefab naming an unknown
/// component does not load; rerun the generator when they land.
/// </summary>
static class Framework
{
    static HashSet<string>? s_classes;

    public static string? RepoRoot { get; set; }

    public static bool Has(string className)
    {
        if (s_classes == null)
        {
            s_classes = new HashSet<string>(StringComparer.Ordinal);
            if (RepoRoot != null)
            {
                var decl = new Regex(@"\bclass\s+([A-Za-z_][A-Za-z0-9_]*)\s*(?:<[^>]*>)?\s*:", RegexOptions.Compiled);
                foreach (var file in TrackedSources(RepoRoot))
                {
                    string full = Path.Combine(RepoRoot, file);
                    if (!File.Exists(full)) continue;
                    foreach (Match m in decl.Matches(File.ReadAllText(full))) s_classes.Add(m.Groups[1].Value);
                }
            }
        }
        return s_classes.Contains(className);
    }

    static readonly string[] s_sourceFolders = { "src/Framework", "src/Game", "src/Startup", "src/Content" };

    // Only files under version control count, so a class someone is still writing does not leak into the views.
    // Outside a git checkout every source file counts.
    static IEnumerable<string> TrackedSources(string root)
    {
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo("git", "ls-files -- " + string.Join(' ', s_sourceFolders))
            {
                WorkingDirectory = root,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var git = System.Diagnostics.Process.Start(psi)!;
            string output = git.StandardOutput.ReadToEnd();
            git.WaitForExit();
            var files = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(f => f.EndsWith(".cs", StringComparison.Ordinal)).ToList();
            if (git.ExitCode == 0 && files.Count > 0) return files;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // no git: fall through
        }
        return s_sourceFolders.Select(d => Path.Combine(root, d)).Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains("/obj/") && !f.Contains("/bin/"))
            .Select(f => Path.GetRelativePath(root, f)).Order(StringComparer.Ordinal).ToList();
    }
}
