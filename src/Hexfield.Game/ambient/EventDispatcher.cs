using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>Where one body touched another.</summary>
public readonly record struct Contact(Collider other, Vector3 point, Vector3 normal);

public delegate void d_OnPointerDown(GameObject obj);
public delegate void d_OnContactEnter(GameObject obj, Contact contact);
public delegate void d_OnZoneEnter(GameObject obj, Collider other);

/// <summary>
/// Relays what happens to its object — a press on it, a contact beginning, a body entering its zone — to
/// whoever subscribed, so scene pieces can react without knowing each other.
/// </summary>
public sealed class EventDispatcher : Component
{
    public readonly List<d_OnPointerDown> onPointerDown = new();
    public readonly List<d_OnContactEnter> onContactEnter = new();
    public readonly List<d_OnZoneEnter> onZoneEnter = new();

    protected override void Update()
    {
        if (onPointerDown.Count > 0 && WorldPointer.PressedOn(GameObject)) OnPointerDown();
    }

    public void OnPointerDown()
    {
        // A copy, so a subscriber may unsubscribe while it is called.
        foreach (var s in onPointerDown.ToArray()) s(GameObject);
    }

    /// <summary>Called by whatever moves bodies when a contact of this object begins.</summary>
    public void OnContactEnter(Contact contact)
    {
        foreach (var s in onContactEnter.ToArray()) s(GameObject, contact);
    }

    /// <summary>Called by whatever moves bodies when another body enters this object's trigger zone.</summary>
    public void OnZoneEnter(Collider other)
    {
        foreach (var s in onZoneEnter.ToArray()) s(GameObject, other);
    }
}
