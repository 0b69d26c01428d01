using System.Runtime.CompilerServices;
using Framework.Core;

namespace Game.Tests.TestSupport;

/// <summary>
/// The game's tests read its information lines (moves, start-up, views), which the shipped settings leave
/// out: every test runs as the game does with its debug switch. A test of the quiet start turns it off.
/// </summary>
internal static class DebugLog
{
#pragma warning disable CA2255 // the switch must be set before any test starts the engine
    [ModuleInitializer]
    internal static void SwitchOn() => Engine.forceDebug = true;
#pragma warning restore CA2255
}
