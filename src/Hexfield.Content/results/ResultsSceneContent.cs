using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// The results: a stage of board cells under a soft sky, one cell per stack, the camera well back so a stack
/// of one top and one of forty both read, and the stack template with its counter.
/// </summary>
public static class ResultsSceneContent
{
    public const string Name = SceneNames.RESULTS;
    public const int BuildIndex = 4;
    public const string STACK_TEMPLATE = "Results/Stack";

    /// <summary>
    /// The camera looks down on the stacks from the front, so their feet stand above the end panel (a bit over
    /// the middle of the window) and a top 1.75 units up sits near the window's top; past that it rises.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0.125f, 2.4f, -12.1f);
    public const float CameraPitch = 16f;
    public const float CameraFieldOfView = 38f;
    public const float HeightLimit = 1.75f;
    public static readonly Color CounterRim = Color.FromHex("#2a2438");
    /// <summary>The counters' rim, in pixels of a 720-pixel-tall window.</summary>
    public const float CounterRimWidth = 2.2f;

    public static void Register(Runtime rt)
    {
        rt.Assets.Register(StackTemplate);
        rt.Scenes.Register(SceneDefinition.Simple(Name, BuildIndex, Build));
        ResultsPreviews.Register(rt.Scenes);
    }

    private static void Build()
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.55f)), Vector3.UnitY);
        sun.Intensity = 0.8f;
        sun.ShadowStrength = 0.35f;
        AmbientArt.ShadowGuard(sun.GameObject);
        RenderSettings.AmbientColor = new Color(0.52f, 0.53f, 0.6f);
        RenderSettings.ShadowDistance = 40f;

        var rig = new GameObject("ResultsCamera") { Tag = Camera.MainCameraTag };
        rig.Transform.Position = CameraPosition;
        rig.Transform.Rotation = MathX.FromEuler(CameraPitch, 0f, 0f);
        var cam = rig.AddComponent<Camera>();
        cam.FieldOfView = CameraFieldOfView;
        cam.FarClipPlane = 200f;
        cam.BackgroundColor = Color.FromHex("#9ad7f0");
        cam.BackgroundBottomColor = Color.FromHex("#f3efe0");
        var resultsCam = rig.AddComponent<ResultSceneCamera>();
        resultsCam.heightLimit = HeightLimit;
        // After the rise, so it frames from the height the camera has reached this frame.
        var framing = rig.AddComponent<ResultsFraming>();
        framing.cam = cam;
        framing.fieldOfView = CameraFieldOfView;
        framing.pitch = CameraPitch;

        ResultsStage.Build();

        var scene = new GameObject("ResultsScene").AddComponent<ResultsScene>();
        scene.resultsStackTemplate = StackTemplate;
        scene.cam = resultsCam;
        framing.scene = scene;
    }

    /// <summary>A stack: the cell it stands on and, in front of it, the counter that climbs with it.</summary>
    public static readonly Template StackTemplate = new(STACK_TEMPLATE, parent =>
    {
        var go = new GameObject("ResultsStack", parent);
        var stack = go.AddComponent<ResultsStack>();
        var plinth = new GameObject("Plinth", go.Transform).AddComponent<MeshRenderer>();
        plinth.Mesh = ResultsStage.Plinth;
        plinth.SharedMaterial = ResultsStage.StageMaterial;

        var counter = new GameObject("Counter", new Vector3(0f, 0f, -0.62f), go.Transform).AddComponent<WorldLabel>();
        counter.Text = "";
        counter.Size = 50f;
        counter.SizeInPixels = true;
        counter.Color = Color.White;
        counter.Shadowed = true;
        // A dark rim, so the white number reads on a yellow stack as well as on a blue one.
        counter.OutlineColor = CounterRim;
        counter.OutlineWidth = CounterRimWidth;
        stack.counter = counter;
        return go;
    });
}
