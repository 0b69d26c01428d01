namespace Content.Config;

/// <summary>A record of a configuration file that does not fit its schema (a missing member or a wrong JSON type).</summary>
public sealed class ConfigSerializationException : Exception
{
    public ConfigSerializationException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The configuration tables could not be loaded. Raised by the first access to the manager and by every access
/// after it; the failure that stopped the load is the inner exception.
/// </summary>
public sealed class ConfigDataException : Exception
{
    public ConfigDataException(string file, Exception cause)
        : base($"the configuration tables can not be used: loading \"{file}\" failed: {cause.Message}", cause)
    {
        this.file = file;
    }

    /// <summary>The address of the file whose load or check failed.</summary>
    public string file { get; }
}
