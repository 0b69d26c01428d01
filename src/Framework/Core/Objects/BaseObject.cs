using System.Collections;
using Platform.Core;

namespace Game.Framework;

/// <summary>
/// Base of the framework's plain objects. Its static helpers give any code routines and delayed calls on the
/// shared <see cref="RoutineManager"/>.
/// </summary>
public abstract class BaseObject
{
    public static Routine StartRoutine(IEnumerator routine) => RoutineManager.instance.StartRoutine(routine);

    public static void StopRoutine(Routine? routine) => RoutineManager.instance.StopRoutine(routine);

    /// <summary>Runs the action in a later frame.</summary>
    public static void Post(Action action) => RoutineManager.instance.Post(action);

    /// <summary>Runs the action after <paramref name="delay"/> seconds of scaled game time.</summary>
    public static void PostDelay(float delay, Action action) => RoutineManager.instance.PostDelay(delay, action);
}
