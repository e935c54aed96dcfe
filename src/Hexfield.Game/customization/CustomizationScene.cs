using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>The scene where the player picks the head the pieces wear: the avatar and the list of heads.</summary>
public sealed class CustomizationScene : Component
{

    public AvatarCustomizationDisplay? avatarDisplay;
    public GameUi? gameUi;

    protected override void Start()
    {
        var manager = GameManager.Instance;
        if (manager == null)
        {
            SceneManager.LoadScene(SceneNames.MAIN);
            return;
        }
        gameUi = manager.gameUi;
        var ui = gameUi!.customizationUi;
        ui.Init();
        ui.OnHeadEquipped += EquipHeadItem;
        avatarDisplay?.SetHeadModel(ui.SelectedHeadCell?.GetConfig() ?? DefaultHead(manager));
    }

    // A stored head that is not in the catalogue: the avatar wears what the pieces then wear, the default head.
    private static CustomizationItemConfig? DefaultHead(GameManager manager)
    {
        var store = manager.customizationManager;
        if (store == null) return null;
        return store.GetHeadConfigs().Find(c => c.itemData?.id == store.defaultEquippedHead);
    }

    protected override void OnDestroy()
    {
        if (gameUi != null && !gameUi.IsDestroyed) gameUi.customizationUi.OnHeadEquipped -= EquipHeadItem;
    }

    public void EquipHeadItem(CustomizationItemConfig config) => avatarDisplay?.SetHeadModel(config);
}
