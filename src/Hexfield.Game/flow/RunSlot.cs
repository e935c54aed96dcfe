using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// Holds a run-long static (an <c>Instance</c>) inside the engine's runtime, so a reset world starts without
/// it and tests never see a manager from an earlier world.
/// </summary>
public sealed class RunSlot<T> where T : class
{
    public T? Value;

    public static T? Get() => Runtime.Current.Service<RunSlot<T>>().Value;
    public static void Set(T? value) => Runtime.Current.Service<RunSlot<T>>().Value = value;
}
