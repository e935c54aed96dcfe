/*
 * Polls the pointer each frame: a press on the object starts a drag, and until release each frame
 * turns the object by the pointer's movement since the last one.
 */
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>A turntable: dragging from the object turns it about its own vertical axis, either way of dragging.</summary>
public sealed class DragObjectRotator : Component
{
    public float sensitivity = 250f;
    public Vector3 _mouseReference;
    public Vector3 _mouseOffset;
    public Vector3 _rotation;
    public bool _isRotating;

    protected override void Start() => _rotation = Vector3.Zero;

    protected override void Update()
    {
        if (WorldPointer.PressedOn(GameObject)) OnPointerDown();
        if (_isRotating && Input.GetMouseButtonUp(0)) OnPointerUp();
        if (!_isRotating) return;

        var p = WorldPointer.Relative();
        _mouseOffset = p - _mouseReference;
        // X and Y movements add, so opposite ones cancel; 0.1 of the screen width at sensitivity
        // 250 gives -25 degrees.
        _rotation.Y = -(_mouseOffset.X + _mouseOffset.Y) * sensitivity;
        Transform.Rotate(_rotation, Space.Self);
        // Moves the reference along, since Rotate adds to the current pose; otherwise the whole
        // drag would be applied again each frame.
        _mouseReference = p;
    }

    public void OnPointerDown()
    {
        _isRotating = true;
        _mouseReference = WorldPointer.Relative();
    }

    public void OnPointerUp() => _isRotating = false;
}
