using System.Collections;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// "--scene Preview.Characters": a player who has won a few heads and wears one of them, in the
/// customization scene, for looking at owned, locked and new cells together.
/// </summary>
public static class CustomizationPreview
{
    public const string Name = "Preview.Characters";
    private const int BuildIndex = 440;
    private static readonly string[] Won = ["cat", "frog", "panda", "mouse"];
    private const string Worn = "frog";

    public static void Register(SceneRegistry scenes) => scenes.Register(SceneDefinition.Simple(Name, BuildIndex, () =>
    {
        var go = new GameObject("CharactersPreview");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<CustomizationPreviewDriver>();
    }));

    internal static IEnumerator Drive(Component driver)
    {
        yield return Wait.NextFrame;
        var gm = GameManager.Instance;
        var store = gm?.customizationManager;
        if (gm == null || store == null) yield break;
        foreach (var id in Won) store.UnlockItem(id);
        store.ChangeEquippedHead(Worn);
        // The last one won is still new: the list opens at it with its badge.
        NewHeads.Mark(Won[^1]);
        gm.LoadCustomizationScene();
        GameObject.Destroy(driver.GameObject);
    }
}

/// <summary>Wins the preview's heads and opens the customization scene (see <see cref="CustomizationPreview"/>).</summary>
public sealed class CustomizationPreviewDriver : Component
{
    protected override void Start() => StartRoutine(CustomizationPreview.Drive(this));
}
