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

    /// <summary>Plays a registered effect once (<see cref="AudioManager.PlaySfx"/>).</summary>
    public static void PlaySfx(string clip) => AudioManager.instance.PlaySfx(clip);

    /// <summary>Makes a registered clip the music (<see cref="AudioManager.PlayBgm"/>).</summary>
    public static void PlayBgm(string clip) => AudioManager.instance.PlayBgm(clip);

    /// <summary>Stops the music and clears its clip.</summary>
    public static void StopBgm() => AudioManager.instance.StopBgm();
}
