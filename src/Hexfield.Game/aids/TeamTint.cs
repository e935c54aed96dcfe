using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The team-coloured vertices of a figure mesh: those whose colour is the team colour or a shade of it (the
/// feet are darker) take the new colour in the same shade; eyes, cheeks and the rest keep theirs.
/// </summary>
public sealed class TeamTint
{
    private const float TOLERANCE = 0.01f;

    private readonly Color[] _original;
    private readonly float[] _shade;

    public Mesh Mesh { get; }

    public TeamTint(Mesh mesh, Color team)
    {
        Mesh = mesh;
        _original = mesh.Colors is { } c ? (Color[])c.Clone() : [];
        _shade = new float[_original.Length];
        for (int i = 0; i < _original.Length; i++) _shade[i] = ShadeOf(_original[i], team);
    }

    /// <summary>The factor k with colour = team × k, or -1 when the colour is not a shade of the team colour.</summary>
    private static float ShadeOf(Color c, Color team)
    {
        float max = MathF.Max(team.R, MathF.Max(team.G, team.B));
        if (max <= 0f) return -1f;
        float k = MathF.Max(c.R, MathF.Max(c.G, c.B)) / max;
        if (k <= 0f) return -1f;
        bool same = MathF.Abs(c.R - team.R * k) < TOLERANCE && MathF.Abs(c.G - team.G * k) < TOLERANCE && MathF.Abs(c.B - team.B * k) < TOLERANCE;
        return same ? k : -1f;
    }

    public void Apply(Color team)
    {
        if (Mesh.Colors is not { } colors || colors.Length != _original.Length) return;
        for (int i = 0; i < colors.Length; i++)
        {
            float k = _shade[i];
            colors[i] = k < 0f ? _original[i] : new Color(team.R * k, team.G * k, team.B * k, _original[i].A);
        }
        Mesh.MarkModified();
    }
}
