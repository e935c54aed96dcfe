using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Hexfield.Engine;

/// <summary>
/// A list of handlers without arguments, as a template binds them to a control ("_OnPlayPressed").
/// Handlers added or removed while it fires take effect from the next firing.
/// </summary>
public sealed class UiEvent
{
    private Action[] _handlers = [];

    public int Count => _handlers.Length;

    public void AddListener(Action handler)
    {
        var next = new Action[_handlers.Length + 1];
        _handlers.CopyTo(next, 0);
        next[^1] = handler;
        _handlers = next;
    }

    /// <summary>
    /// Binds a method of a target by name, public or not, taking no arguments (the way screen templates
    /// wire buttons to handlers such as "_OnBackPressed").
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Component's annotation keeps the methods of every type in a component's hierarchy.")]
    public void Bind(Component target, string methodName)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? m = null;
        for (var t = target.GetType(); t != null && m == null; t = t.BaseType)
            m = t.GetMethod(methodName, Flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (m == null) throw new MissingMethodException(target.GetType().Name, methodName);
        AddListener((Action)m.CreateDelegate(typeof(Action), target));
    }

    public void Invoke()
    {
        var list = _handlers;
        for (int i = 0; i < list.Length; i++) list[i]();
    }
}
