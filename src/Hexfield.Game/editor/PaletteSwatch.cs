using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>One brush in the editor's palette: the state it paints and the ring that marks it as chosen.</summary>
public sealed class PaletteSwatch : Component
{
    public int state;
    public GameObject? selectedMark;

    public void SetSelected(bool selected) => selectedMark?.SetActive(selected);
}
