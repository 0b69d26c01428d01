using System.Reflection;

namespace Framework.Core;

/// <summary>Starts the game's entry type by name, the same way for the built-in and the loaded assembly.</summary>
internal static class EntryPoint
{
    /// <summary>
    /// Makes the assembly's components the ones its content resolves, creates <paramref name="typeName"/>
    /// with its parameterless constructor and calls the public method <paramref name="methodName"/>.
    /// </summary>
    public static void Run(Assembly? assembly, Type? type, string typeName, string methodName)
    {
        if (assembly != null) Platform.Assets.ComponentRegistry.Prefer(assembly);
        object? entry = type == null ? null : Activator.CreateInstance(type);
        if (type == null || entry == null) throw new TypeLoadException(string.Format("type: {0} can not found", typeName));
        var method = type.GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)
            ?? throw new MissingMethodException(string.Format("method: {0}.{1} can not found", typeName, methodName));
        try
        {
            method.Invoke(entry, null);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // The entry's own error, not the reflection wrapper, is what the log should show.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}
