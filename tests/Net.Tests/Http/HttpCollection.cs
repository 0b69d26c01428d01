namespace Net.Tests.Http;

/// <summary>
/// The HTTP tests share the platform runtime, the test host and the HTTP handler's object: they run on their own,
/// never beside another test that steps the world.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HttpCollection
{
    public const string Name = "Http";
}
