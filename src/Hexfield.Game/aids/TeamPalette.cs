using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The team colours of the run and the switch between the authored ones and a set that reads for the common
/// colour-vision deficiencies. Switching recolours the shared top materials and the figures' team-coloured
/// vertices in place, so everything already on screen changes at once; emblems stay as they are. The choice
/// is stored under a key of its own.
/// </summary>
public sealed class TeamPalette
{
    public const string PREFS_KEY = "ColorBlind";
    public const string PATH = "Aids/TeamPalette";
    private const int TEAMS = 7;

    public GridStyleSheet? gss;
    /// <summary>The authored team colours, by team number (0 the empty cell).</summary>
    public Color[] standard = new Color[TEAMS];
    /// <summary>The colour-blind-safe team colours, by team number.</summary>
    public Color[] colorBlind = new Color[TEAMS];

    private readonly List<(TeamTint tint, HexTeam team)> _tints = new();
    private readonly List<(Material material, Color standard, Color colorBlind)> _followers = new();

    /// <summary>Raised after every switch, for the pictures and texts that pick their colours themselves.</summary>
    public event Action? Changed;

    public bool IsColorBlind { get; private set; }

    /// <summary>The palette of the running game, or none when the content has not registered one.</summary>
    public static TeamPalette? Current => Resources.Load<TeamPalette>(PATH);

    public Color Of(HexTeam team) => (IsColorBlind ? colorBlind : standard)[(int)team];

    /// <summary>One of a pair of colours, by the set in use.</summary>
    public Color Pick(Color standardColor, Color colorBlindColor) => IsColorBlind ? colorBlindColor : standardColor;

    /// <summary>
    /// A material that is not a team's but must stay apart from them (the move markers): it takes the colour
    /// of the set in use now and on every switch.
    /// </summary>
    public void Follow(Material material, Color standardColor, Color colorBlindColor)
    {
        _followers.RemoveAll(f => ReferenceEquals(f.material, material));
        _followers.Add((material, standardColor, colorBlindColor));
        material.Color = Pick(standardColor, colorBlindColor);
    }

    /// <summary>Applies what the player chose last time; the authored look needs nothing done (off when nothing was stored).</summary>
    public void ApplyStored()
    {
        if (StoredKeys.ColorBlind.Read() == 1) Apply(true);
    }

    /// <summary>The settings switch: stores the choice and applies it.</summary>
    public void SetColorBlind(bool on)
    {
        Prefs.SetInt(PREFS_KEY, on ? 1 : 0);
        Apply(on);
    }

    /// <summary>Follows a figure mesh's team-coloured vertices (it is recoloured now and on every switch).</summary>
    public void Track(Mesh mesh, HexTeam team)
    {
        foreach (var (t, _) in _tints)
            if (ReferenceEquals(t.Mesh, mesh)) return;
        var tint = new TeamTint(mesh, standard[(int)team]);
        _tints.Add((tint, team));
        tint.Apply(Of(team));
    }

    public void Apply(bool on)
    {
        IsColorBlind = on;
        if (gss != null)
        {
            var styles = new[] { gss.noTeam, gss.team1, gss.team2, gss.team3, gss.team4, gss.team5, gss.team6 };
            for (int t = 1; t < TEAMS; t++)
                if (styles[t].hexTopMat is { } m) m.Color = Of((HexTeam)t);
        }
        foreach (var (tint, team) in _tints) tint.Apply(Of(team));
        foreach (var (material, std, cb) in _followers) material.Color = Pick(std, cb);
        RefreshLiveTiles();
        RefreshBanner();
        Changed?.Invoke();
    }

    // A top keeps the colour of the material it took, and a figure its outline; both follow the new colours.
    private static void RefreshLiveTiles()
    {
        foreach (var tile in GameObject.FindObjectsOfType<HexagonTile>())
        {
            if (tile.hexTop is not { } top || top.rend?.SharedMaterial is not { } m) continue;
            top.SetMaterial(m);
            if (tile.hexCharacter?.customization?._outline is { } outline) outline.Color = HexagonTile.OutlineColor(top.MainColor);
        }
    }

    // The turn banner names four teams by colour; it takes their new colours, and the one showing now changes too.
    private void RefreshBanner()
    {
        if (GameManager.Instance?.gameUi is not { } ui) return;
        var hud = ui.hudUi;
        var before = new[] { hud.yellow, hud.red, hud.blue, hud.green };
        hud.yellow = Of(HexTeam.TEAM_1);
        hud.red = Of(HexTeam.TEAM_2);
        hud.blue = Of(HexTeam.TEAM_3);
        hud.green = Of(HexTeam.TEAM_4);
        var after = new[] { hud.yellow, hud.red, hud.blue, hud.green };
        if (hud.teamBanner == null) return;
        for (int i = 0; i < before.Length; i++)
            if (hud.teamBanner.Color == before[i]) hud.teamBanner.Color = after[i];
        if (hud.teamBannerEmblem != null) hud.teamBannerEmblem.Color = ScoreBar.Shade(hud.teamBanner.Color);
    }
}
