using System.Numerics;
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Presentation;

/// <summary>
/// A fresh world with the game's own board art (cells, tops, characters, heads) and a board of the given
/// level text, without the game manager: heads are read from the registered resources.
/// </summary>
public sealed class TileWorld
{
    public const float Frame = 1f / 60f;

    public Runtime Rt { get; }
    public GridStyleSheet Gss { get; }
    public HexagonGrid Grid { get; }

    public TileWorld(params string[] rows)
    {
        Rt = Runtime.Reset();
        Rt.Log.Echo = false;
        Rng.Seed(5);
        HeadCatalogue.RegisterModels(Rt.Assets);
        Gss = StyleSheets.CreateDefault();
        Gss.Init();
        Grid = Fixtures.Board(Fixtures.Level(rows), Gss);
        Rt.StepFrames(60); // the load's bounces and growths are over
    }

    public HexagonTile Tile(int c, int r) => Grid.GetHexagonTile(c, r)!;

    public Material Mat(HexTeam team) => Gss.GetTeamStyle(team).hexTopMat!;

    /// <summary>Runs whole frames up to the given game time after <paramref name="start"/>.</summary>
    public void StepTo(float start, float seconds)
    {
        while (Time.TimeSinceStart - start < seconds - 1e-4f) Rt.Step();
    }

    public Vector3 TopRest(HexagonTile t) => t.Transform.Position + t.topOffset;
    public Vector3 CharacterRest(HexagonTile t) => t.Transform.Position + t.characterOffset;

    /// <summary>Figures standing in the world now (not in the pool), of every team.</summary>
    public List<HexagonCharacter> LiveCharacters() => GameObject.FindObjectsOfType<HexagonCharacter>();

    public static bool Near(Vector3 a, Vector3 b, float tol = 1e-3f) => Vector3.Distance(a, b) < tol;

    public static bool Upright(Transform t) => MathX.Angle(t.Rotation, Quaternion.Identity) < 0.5f;
}
