using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using FontSubset;

// Usage: FontSubset <assets folder>. Writes assets/Font/game.ttf, game_bold.ttf, charset.txt and the
// licence. The characters come from fixed lists plus every non-ASCII character in the repository's
// text assets and C# sources, so a new text only needs a re-run.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: FontSubset <absolute path of assets/>");
    return 2;
}

const string NotoPackage = "fonts-noto-cjk";
const string NotoDir = "/usr/share/fonts/opentype/noto";
const string Family = "Noto Sans CJK SC";
const string LicenceName = "LICENSE-NotoSansCJK.txt";
var variants = new (string Output, string Source)[]
{
    ("game", Path.Combine(NotoDir, "NotoSansCJK-Regular.ttc")),
    ("game_bold", Path.Combine(NotoDir, "NotoSansCJK-Bold.ttc")),
};

string assetsDir = Path.GetFullPath(args[0]);
string repoRoot = Path.GetDirectoryName(assetsDir.TrimEnd('/'))!;
string fontDir = Path.Combine(assetsDir, "Font");

try
{
    string pyftsubset = FindPyftsubset();
    string python = PythonOf(pyftsubset);
    Require(python, new[] { "-c", "import fontTools.pens.cu2quPen, fontTools.pens.ttGlyphPen" },
        "the Python fontTools library is missing: install the Debian package fonttools (apt-get install fonttools)");
    foreach (var (_, source) in variants)
        if (!File.Exists(source))
            throw new ToolException($"{source} not found: install the Debian package {NotoPackage} (apt-get install {NotoPackage})");
    string converter = Path.Combine(AppContext.BaseDirectory, "cff_to_glyf.py");

    var wanted = Charset.Build(repoRoot, assetsDir, fontDir, out var scanned);
    Console.WriteLine($"FontSubset: {wanted.Count} characters wanted, {scanned.Count} files scanned");
    Directory.CreateDirectory(fontDir);

    string tmp = Path.Combine(Path.GetTempPath(), $"fontsubset-{Environment.ProcessId}");
    Directory.CreateDirectory(tmp);
    SortedSet<int>? included = null;
    string? copyright = null, fontVersion = null;
    try
    {
        foreach (var (output, source) in variants)
        {
            var (index, face) = FindFace(source, Family);
            copyright ??= face.Name(0);
            fontVersion ??= face.Name(5);
            string subset = Path.Combine(tmp, output + ".otf");
            string ttf = Path.Combine(tmp, output + ".ttf");
            Run(pyftsubset, new[]
            {
                source,
                $"--font-number={index}",
                "--unicodes=" + string.Join(",", wanted.Select(c => $"U+{c:X4}")),
                "--output-file=" + subset,
                // Only outlines, metrics and the character map matter to the game's text renderer.
                "--layout-features=",
                "--drop-tables+=GSUB,GPOS,GDEF,BASE,VORG,vhea,vmtx,JSTF,MATH",
                "--no-hinting",
                "--desubroutinize",
                "--notdef-outline",
                "--no-glyph-names",
                "--name-IDs=0,1,2,3,4,5,6,13,14",
            });
            Run(python, new[] { converter, subset, ttf });

            var result = OpenTypeFile.Load(ttf)[0];
            if (!result.HasTrueTypeOutlines)
                throw new ToolException($"{output}: the converted font still has no TrueType outlines");
            var mapped = result.CodePoints();
            included ??= mapped;
            string dest = Path.Combine(fontDir, output + ".ttf");
            File.Copy(ttf, dest, overwrite: true);
            Console.WriteLine($"Font/{output}: {new FileInfo(dest).Length} bytes, {result.GlyphCount} glyphs, " +
                              $"{mapped.Count} characters, from {Path.GetFileName(source)} face {index} -> {dest}");
        }
    }
    finally
    {
        Directory.Delete(tmp, recursive: true);
    }

    var missing = wanted.Where(c => !included!.Contains(c)).ToList();
    if (missing.Count > 0)
        Console.WriteLine("FontSubset: the font has no glyph for " + string.Join(", ", missing.Select(Charset.Describe)));

    WriteCharset(Path.Combine(fontDir, "charset.txt"), included!);
    WriteLicence(Path.Combine(fontDir, LicenceName), copyright, fontVersion);
    return 0;
}
catch (ToolException e)
{
    Console.Error.WriteLine("FontSubset: " + e.Message);
    return 1;
}

static string FindPyftsubset()
{
    var dirs = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Append("/usr/bin");
    foreach (string dir in dirs)
    {
        string p = Path.Combine(dir, "pyftsubset");
        if (File.Exists(p)) return p;
    }
    throw new ToolException("pyftsubset not found: install the Debian package fonttools (apt-get install fonttools)");
}

// The converter must run on the interpreter that has fontTools, which is the one pyftsubset names.
static string PythonOf(string script)
{
    using var reader = new StreamReader(script);
    string first = reader.ReadLine() ?? "";
    if (first.StartsWith("#!", StringComparison.Ordinal))
    {
        string[] parts = first[2..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 1 && File.Exists(parts[0])) return parts[0];
    }
    return File.Exists("/usr/bin/python3") ? "/usr/bin/python3" : "python3";
}

static (int Index, OpenTypeFile Face) FindFace(string path, string family)
{
    var faces = OpenTypeFile.Load(path);
    for (int i = 0; i < faces.Count; i++)
        if (faces[i].Name(1) == family) return (i, faces[i]);
    throw new ToolException($"{path} has no face named \"{family}\"");
}

static void Require(string file, string[] arguments, string message)
{
    try { Run(file, arguments); }
    catch (ToolException) { throw new ToolException(message); }
}

static void Run(string file, string[] arguments)
{
    var psi = new ProcessStartInfo(file)
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    };
    foreach (string a in arguments) psi.ArgumentList.Add(a);
    psi.Environment["PYTHONHASHSEED"] = "0";
    Process p;
    try { p = Process.Start(psi) ?? throw new ToolException($"could not start {file}"); }
    catch (System.ComponentModel.Win32Exception e) { throw new ToolException($"could not start {file}: {e.Message}"); }
    using (p)
    {
        var stdout = p.StandardOutput.ReadToEndAsync();
        string stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new ToolException($"{Path.GetFileName(file)} failed ({p.ExitCode}): {stderr.Trim()} {stdout.Result.Trim()}");
    }
}

static void WriteCharset(string path, SortedSet<int> chars)
{
    var sb = new StringBuilder();
    sb.Append("# Characters in game.ttf and game_bold.ttf, one per line: code point, tab, character.\n");
    sb.Append("# Generated by tools/FontSubset; do not edit.\n");
    foreach (int c in chars) sb.Append($"U+{c:X4}\t{char.ConvertFromUtf32(c)}\n");
    File.WriteAllText(path, sb.ToString(), new UTF8Encoding(false));
}

static void WriteLicence(string path, string? copyright, string? version)
{
    const string debianCopyright = "/usr/share/doc/" + NotoPackage + "/copyright";
    var sb = new StringBuilder();
    sb.Append("game.ttf and game_bold.ttf are subsets of Noto Sans CJK SC Regular and Bold");
    if (version != null) sb.Append($" ({version})");
    sb.Append(",\ntaken from the Debian package ").Append(NotoPackage);
    string? debVersion = DebianVersion();
    if (debVersion != null) sb.Append(' ').Append(debVersion);
    sb.Append(", with their outlines converted to TrueType.\n");
    sb.Append("They are Modified Versions of the Font Software under the SIL Open Font License 1.1, below.\n\n");
    if (copyright != null) sb.Append("Font copyright: ").Append(copyright).Append("\n\n");
    sb.Append("The Debian package's copyright file follows.\n\n");
    sb.Append(File.Exists(debianCopyright)
        ? File.ReadAllText(debianCopyright)
        : throw new ToolException($"{debianCopyright} not found: install the Debian package {NotoPackage}"));
    File.WriteAllText(path, sb.ToString(), new UTF8Encoding(false));
}

static string? DebianVersion()
{
    const string changelog = "/usr/share/doc/" + NotoPackage + "/changelog.Debian.gz";
    if (!File.Exists(changelog)) return null;
    using var gz = new GZipStream(File.OpenRead(changelog), CompressionMode.Decompress);
    using var reader = new StreamReader(gz);
    string line = reader.ReadLine() ?? "";
    int open = line.IndexOf('('), close = line.IndexOf(')');
    return open >= 0 && close > open ? line[(open + 1)..close] : null;
}

sealed class ToolException(string message) : Exception(message);
