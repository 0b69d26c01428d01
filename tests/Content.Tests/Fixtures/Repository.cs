namespace Content.Tests.Fixtures;

/// <summary>The checkout the tests were built from, for tests that read its sources and content.</summary>
public static class Repository
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Solitaire.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root is not above the test output");
    }

    public static string PathOf(params string[] parts) => Path.Combine([Root, .. parts]);
}
