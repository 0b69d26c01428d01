using System.Reflection;
using Game.Data;
using Game.Framework;
using Solitaire;

namespace Game.Tests.TestSupport;

/// <summary>
/// The plain singletons (the game record, the statistics, the profile) live for the process and load their
/// stored values once. Tests that want "the next start of the application" drop them, so the next use
/// builds and loads them again from the current store.
/// </summary>
public static class FreshRecords
{
    public static void Drop<T>() where T : Singleton<T>, new() => Clear(typeof(Singleton<T>));

    /// <summary>Drops the game record, the statistics and the profile.</summary>
    public static void DropAll()
    {
        Drop<GameData>();
        Drop<UserData>();
        Clear(typeof(UserInfo));
    }

    private static void Clear(Type owner)
    {
        var field = owner.GetField("s_Instance", BindingFlags.NonPublic | BindingFlags.Static)
            ?? throw new InvalidOperationException(owner.Name + " keeps its instance elsewhere now");
        field.SetValue(null, null);
    }
}
