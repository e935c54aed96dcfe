/*
 * Registers the customization scene and builds its world: light, camera, backdrop and a turntable
 * carrying the podium and the player's figure. Register adds the screen templates and the preview
 * to the registries and passes Build along as the scene's builder. Build creates its game objects
 * anew on each run, while the podium's mesh and material stay in static fields and are shared
 * between runs. Its last step gives the figure's display to CustomizationScene.
 */
using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// The customization scene: the player's figure, large, on a turntable the player turns by dragging, beside
/// the list of heads (<see cref="CustomizationTemplates"/>); <see cref="CustomizationFraming"/> keeps the two apart.
/// </summary>
public static class CustomizationSceneContent
{
    public const string Name = SceneNames.CUSTOMIZATION;
    public const int BuildIndex = 5;
    public const float AvatarScale = 3.2f;

    public static void Register(Runtime rt)
    {
        CustomizationTemplates.Register(rt.Assets);
        CustomizationPreview.Register(rt.Scenes);
        rt.Scenes.Register(SceneDefinition.Simple(Name, BuildIndex, Build));
    }

    /// <summary>
    /// Made on first use and kept for later builds of the scene, so a change to either one shows in
    /// the next build too.
    /// </summary>
    private static Material? _podiumMaterial;
    private static Mesh? _podium;

    private static void Build()
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(0.4f, -0.85f, 0.5f)), Vector3.UnitY);
        sun.Intensity = 0.8f;
        sun.ShadowStrength = 0.35f;
        AmbientArt.ShadowGuard(sun.GameObject);
        RenderSettings.AmbientColor = new Color(0.47f, 0.47f, 0.55f);
        RenderSettings.ShadowDistance = 20f;

        var rig = new GameObject("AvatarCamera") { Tag = Camera.MainCameraTag };
        var cam = rig.AddComponent<Camera>();
        cam.FieldOfView = 34f;
        cam.BackgroundColor = Color.FromHex("#f4c29c");
        cam.BackgroundBottomColor = Color.FromHex("#fbe6cc");
        rig.AddComponent<CustomizationFraming>().cam = cam;

        // Takes the sun and the ambient settings, so it has to come after both are set.
        CustomizationBackdrop.Build(sun, RenderSettings.AmbientColor * RenderSettings.AmbientIntensity);

        var turntable = new GameObject("Turntable");
        AmbientArt.Turntable(turntable, 1.3f, 2.4f);
        // A child of the turntable, as the figure is, so the two turn together.
        var podium = new GameObject("Podium", turntable.Transform).AddComponent<MeshRenderer>();
        podium.Mesh = _podium ??= PodiumMesh();
        podium.SharedMaterial = PodiumMaterial;

        var scene = new GameObject("CustomizationScene").AddComponent<CustomizationScene>();
        scene.avatarDisplay = Avatar(turntable.Transform);
    }

    private static Material PodiumMaterial => _podiumMaterial ??= new Material("Podium", Color.White);

    // A round stage in the board's colours with a ring of the player's yellow.
    private static Mesh PodiumMesh() => new MeshBuilder()
        .At(MeshBuilder.Place(new Vector3(0f, 0.09f, 0f), default, new Vector3(2.5f, 0.18f, 2.5f)), Palette.CellSide).AddCylinder(0.5f, 1f, 40)
        .At(MeshBuilder.Place(new Vector3(0f, 0.19f, 0f), default, new Vector3(2.3f, 0.03f, 2.3f)), Palette.Team1).AddCylinder(0.5f, 1f, 40)
        .At(MeshBuilder.Place(new Vector3(0f, 0.2f, 0f), default, new Vector3(2.0f, 0.03f, 2.0f)), Palette.Cell).AddCylinder(0.5f, 1f, 40)
        .Build("CustomizationPodium");

    /// <summary>The player's own figure, wearing nothing until the scene puts the equipped head on it.</summary>
    private static AvatarCustomizationDisplay Avatar(Transform turntable)
    {
        // The running game's style sheet comes first, then the one in the resources; with no
        // sheet, or no character in it, the figure is BoardArt's character 1.
        var gss = GameManager.Instance?.defaultGss ?? Resources.Load<GridStyleSheet>(StyleSheets.DEFAULT_PATH);
        var template = gss?.team1.characterTemplate ?? BoardArt.Character(1);
        var avatar = template.Instantiate(turntable);
        avatar.Name = "Avatar";
        // Stands the figure on the podium: the top disc is centred at 0.2 and 0.03 thick, so its
        // surface is at 0.2 + 0.015 = 0.215.
        avatar.Transform.LocalPosition = new Vector3(0f, 0.215f, 0f);
        avatar.Transform.LocalScale = new Vector3(AvatarScale);
        var display = avatar.AddComponent<AvatarCustomizationDisplay>();
        var customization = avatar.GetComponent<HexagonCharacterCustomization>();
        // A figure without a head transform gets its heads on its own root instead.
        display._headTransform = customization?.headTransform ?? avatar.Transform;
        return display;
    }
}
