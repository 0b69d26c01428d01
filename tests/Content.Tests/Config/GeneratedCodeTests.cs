/*
 * Runs the generator on the schema and compares its output in memory with the table classes in the
 * source tree, writing nothing.
 */
using ConfigGen;

namespace Content.Tests.Config;

public sealed class GeneratedCodeTests
{
    [Fact]
    public void The_committed_table_classes_are_what_the_schema_generates()
    {
        string root = Fixtures.Repository.Root;
        var expected = Generator.Generate(Schema.Read(Path.Combine(root, "tools", "ConfigGen", "tables.json")));

        foreach (var (name, text) in expected)
        {
            string path = Path.Combine(root, "src", "Content", "Config", name);
            Assert.True(File.Exists(path), $"{name} is missing: run tools/ConfigGen");
            // The comparison is exact, so a hand edit to a generated class fails here even if only
            // whitespace changed.
            Assert.True(text == File.ReadAllText(path), $"{name} differs from the schema: run tools/ConfigGen");
        }
        Assert.Equal(23, expected.Keys.Count(k => k.EndsWith("Config.cs", StringComparison.Ordinal)));
    }
}
