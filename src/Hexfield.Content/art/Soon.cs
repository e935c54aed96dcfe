using System.Diagnostics.CodeAnalysis;
using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>
/// Something made on a worker thread once it is described, such as a template's mesh: registering content
/// costs nothing, and the first use waits only if the worker is not done yet (or makes it, if the worker has
/// not begun). Things the first picture does not show wait for it (<see cref="AfterFirstFrame"/>), so a start
/// spends its cores on what it shows first. The recipe must touch no world (plain data only); what it throws
/// is thrown again at the first use.
/// </summary>
internal static class Soon
{
    private static int _running;

    /// <summary>
    /// Whether recipes start on a worker as soon as they are described; otherwise each is made at its first use
    /// only. Headless runs draw nothing: a match there makes only the few models it places, on its own thread.
    /// </summary>
    public static bool Ahead { get; set; } = true;

    /// <summary>Whether a worker is still making something, or is yet to.</summary>
    public static bool Busy => Volatile.Read(ref _running) > 0;

    // Lazy<T> asks for the annotation (its parameterless constructor makes a T); nothing here uses it.
    public static Lazy<T> Make<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>(Func<T> make, bool firstPicture = false)
    {
        var later = new Lazy<T>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        if (!Ahead) return later;
        Interlocked.Increment(ref _running);
        Action work = () =>
        {
            try { _ = later.Value; }
            catch (Exception) { } // thrown again at the first use
            finally { Interlocked.Decrement(ref _running); }
        };
        if (firstPicture) Task.Run(work);
        else AfterFirstFrame.Run(work);
        return later;
    }
}
