namespace Hexfield.Engine;

/// <summary>
/// Background work a start can leave until its first settled picture is on screen (meshes of things shown
/// only later, the window's icon): while a window holds it, it waits, so it does not take cores from the
/// start's own work; once released, or when nothing holds it (headless runs), it goes to the thread pool.
/// A value made this way must still be made on demand by whoever needs it first.
/// </summary>
public static class AfterFirstFrame
{
    private static readonly object Gate = new();
    private static List<Action>? _held;

    /// <summary>Whether work is being held now.</summary>
    public static bool Holding
    {
        get { lock (Gate) return _held != null; }
    }

    /// <summary>Holds work given from now on until <see cref="Release"/>.</summary>
    public static void Hold()
    {
        lock (Gate) _held ??= new List<Action>();
    }

    /// <summary>Runs <paramref name="work"/> on the thread pool, after the release when work is held.</summary>
    public static void Run(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (Gate)
        {
            if (_held != null)
            {
                _held.Add(work);
                return;
            }
        }
        Task.Run(work);
    }

    /// <summary>Starts the held work, and whatever comes later at once.</summary>
    public static void Release()
    {
        List<Action>? held;
        lock (Gate)
        {
            held = _held;
            _held = null;
        }
        if (held == null) return;
        foreach (var work in held) Task.Run(work);
    }
}
