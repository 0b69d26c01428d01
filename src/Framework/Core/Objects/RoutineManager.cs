namespace Game.Framework;

/// <summary>Carries the routines and delayed calls of objects that have no scene object of their own.</summary>
public sealed class RoutineManager : MonoSingleton<RoutineManager>
{
}
