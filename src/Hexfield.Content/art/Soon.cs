namespace Hexfield.Content;

/// <summary>
/// Something made on a worker thread from the moment it is described, such as a template's mesh: registering
/// content costs nothing, and the first use waits only if the worker is not done yet. The recipe must touch
/// no world (plain data only); what it throws is thrown again at the first use.
/// </summary>
internal static class Soon
{
    public static Lazy<T> Make<T>(Func<T> make)
    {
        var later = new Lazy<T>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        Task.Run(() => later.Value);
        return later;
    }
}
