using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// A small round figure in its team's colour with big eyes and little feet. It faces −z, so a figure at rest
/// looks at the match camera, and one turned away from where it goes faces its way. The head model sits on
/// a mount at the middle of the body; the "Idle", "Death" and "Victory" states pose the model node only, so
/// they never fight the tweens that move the figure itself.
/// </summary>
public static class CharacterArt
{
    public const float BODY_RADIUS = 0.22f;
    public static readonly Vector3 BodyCentre = new(0f, 0.25f, 0f);
    public const float OUTLINE_WIDTH = 2.5f;
    public const string DEFAULT_HEAD = "bear";
    /// <summary>From the feet to the tip of the tallest ears.</summary>
    public const float FIGURE_HEIGHT = 0.7f;
    /// <summary>The ball round the body's centre that holds the figure with its head, ears included.</summary>
    public const float FIGURE_RADIUS = 0.3f;
    /// <summary>
    /// Below this many pixels across its bounds (the body then stands about half that wide), a figure's body and
    /// head draw their coarse stand-ins: the eyes' glints and the whiskers are then under a pixel.
    /// </summary>
    public const float COARSE_BELOW = 24f;
    /// <summary>Half the diagonal of the body's bounds: a head's own threshold scales by its size against this, so both change together.</summary>
    public const float BODY_REACH = 0.39f;

    private static Material? _skin;
    private static AnimatorController? _controller;

    /// <summary>One material for every figure and head: their colours are in the vertices.</summary>
    public static Material Skin => _skin ??= new Material("CharacterSkin", Color.White);

    public static Mesh Body(Color team)
    {
        var b = new MeshBuilder();
        float r = BODY_RADIUS;
        var c = BodyCentre;
        b.Ball(c, new Vector3(r, r * 0.96f, r), team, default, 18, 12);
        // Feet, a shade darker.
        b.Pair((m, s) => m.Ball(new Vector3(0.1f * s, 0.045f, -0.04f), new Vector3(0.07f, 0.045f, 0.085f), Palette.Dark(team, 0.25f)));
        // Eyes with a glint, and rosy cheeks.
        b.Pair((m, s) => m.Ball(c + new Vector3(0.075f * s, 0.035f, -r * 0.9f), new Vector3(0.036f, 0.052f, 0.03f), Palette.Eye, default, 10, 6));
        b.Pair((m, s) => m.Ball(c + new Vector3(0.063f * s, 0.055f, -r * 0.9f - 0.024f), new Vector3(0.013f), Palette.EyeShine, default, 6, 4));
        b.Pair((m, s) => m.Ball(c + new Vector3(0.135f * s, -0.03f, -r * 0.78f), new Vector3(0.035f, 0.022f, 0.02f), Palette.Cheek, default, 8, 4));
        return b.Build("CharacterBody");
    }

    public static Template Template(int team)
    {
        // The player's figure stands on the map, the first thing a start shows; the others wait for a match.
        var body = Soon.Make(() => ArtKit.WithCoarse(Body(Palette.Of(team)), () => Body(Palette.Of(team)), COARSE_BELOW), firstPicture: team == 1);
        var outlineColour = HexagonTile.OutlineColor(Palette.Of(team));
        return new Template(string.Format(BoardArt.CHARACTER_TEMPLATE, team), parent =>
        {
            var go = new GameObject($"Character_{team}", parent);
            var character = go.AddComponent<HexagonCharacter>();
            var model = new GameObject("Model", go.Transform);
            var animator = model.AddComponent<Animator>();
            animator.Controller = Controller;
            var r = new GameObject("Body", model.Transform).AddComponent<MeshRenderer>();
            r.Mesh = body.Value;
            r.SharedMaterial = Skin;
            var mount = new GameObject("HeadMount", BodyCentre, model.Transform);

            var customization = go.AddComponent<HexagonCharacterCustomization>();
            customization.defaultHeadId = DEFAULT_HEAD;
            customization.headTransform = mount.Transform;
            var outline = go.AddComponent<Outline>();
            outline.Width = OUTLINE_WIDTH;
            outline.Color = outlineColour;
            customization._outline = outline;

            character.customization = customization;
            character._AttemptAutoSetup();
            return go;
        });
    }

    // ---- animation states ----

    public const float IDLE_TIME = 1.6f;
    public const float DEATH_TIME = 0.7f;
    public const float VICTORY_TIME = 0.55f;

    /// <summary>Shared by every figure; "Idle" is the state a figure starts in.</summary>
    public static AnimatorController Controller => _controller ??= new AnimatorController("Character")
        .Add(HexagonCharacter.IDLE, new AnimationClip(IDLE_TIME, true, Idle) { PosesPerSecond = AmbientTick.RATE })
        .Add(HexagonCharacter.DEATH, new AnimationClip(DEATH_TIME, false, Death))
        .Add(HexagonCharacter.VICTORY, new AnimationClip(VICTORY_TIME, true, Victory));

    // A slow breath: the body squashes and stretches a little about its feet.
    private static void Idle(Transform model, float t)
    {
        float s = MathF.Sin(t * MathF.Tau) * 0.045f;
        model.LocalPosition = Vector3.Zero;
        model.LocalRotation = MathX.FromEuler(0f, 0f, MathF.Sin(t * MathF.Tau * 0.5f) * 3f);
        model.LocalScale = new Vector3(1f - s * 0.5f, 1f + s, 1f - s * 0.5f);
    }

    // Spins and stretches as it is flung away.
    private static void Death(Transform model, float t)
    {
        float e = 1f - (1f - t) * (1f - t);
        model.LocalPosition = Vector3.Zero;
        model.LocalRotation = MathX.FromEuler(0f, 720f * e, 25f * MathF.Sin(t * MathF.PI));
        model.LocalScale = new Vector3(1f - 0.25f * e, 1f + 0.45f * e, 1f - 0.25f * e);
    }

    // Happy hops with a squash on each landing.
    private static void Victory(Transform model, float t)
    {
        float hop = MathF.Sin(t * MathF.PI);
        float squash = t < 0.15f ? (0.15f - t) / 0.15f : t > 0.85f ? (t - 0.85f) / 0.15f : 0f;
        model.LocalPosition = new Vector3(0f, 0.3f * hop, 0f);
        model.LocalRotation = MathX.FromEuler(0f, 0f, 8f * MathF.Sin(t * MathF.Tau));
        model.LocalScale = new Vector3(1f + 0.15f * squash, 1f - 0.2f * squash + 0.06f * hop, 1f + 0.15f * squash);
    }
}
