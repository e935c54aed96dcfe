using Hexfield.Engine;

namespace Hexfield.Game;

public delegate void d_OnHeadEquipped(CustomizationItemConfig config);

/// <summary>
/// The list of heads: a cell per head of the catalogue, owned ones selectable, the worn one marked, locked
/// ones greyed, a hint while something is still locked, and the way back to the map.
/// </summary>
public sealed class CustomizationUi : BaseScreenUi
{
    public Template? avatarCellTemplate;
    public Transform? scrollListContentTransform;
    public GameObject? instructionsText;

    public AvatarCell? SelectedHeadCell { get; private set; }

    public event d_OnHeadEquipped? OnHeadEquipped;

    public void Init()
    {
        Show(true);
        ClearCells();
        (gameUi ?? GameUi.Find())?.mainMenuUi.Show(false);
        Show(true);

        var store = (gameManager ?? GameManager.Instance)?.customizationManager;
        SelectedHeadCell = null;
        bool anyLocked = false;
        if (store != null && avatarCellTemplate != null && scrollListContentTransform != null)
        {
            foreach (var config in store.GetHeadConfigs())
            {
                string id = config.itemData!.id;
                bool equipped = store.IsEquipped(id), owned = store.Owns(id);
                var cell = avatarCellTemplate.Instantiate<AvatarCell>(scrollListContentTransform);
                cell.Setup(config, owned);
                cell.SetSelected(equipped);
                if (equipped) SelectedHeadCell = cell;
                cell.SetAction(EquipHeadItem);
                anyLocked |= !owned;
            }
        }
        instructionsText?.SetActive(anyLocked);
    }

    // The cells of an earlier visit, last first; taken out of the list at once so only the new ones count.
    private void ClearCells()
    {
        if (scrollListContentTransform == null) return;
        for (int i = scrollListContentTransform.ChildCount - 1; i >= 0; i--)
        {
            var child = scrollListContentTransform.GetChild(i);
            child.SetParent(null, false);
            GameObject.Destroy(child.GameObject);
        }
    }

    private void EquipHeadItem(AvatarCell avatarCell, CustomizationItemConfig config)
    {
        SelectedHeadCell?.SetSelected(false);
        avatarCell.SetSelected(true);
        SelectedHeadCell = avatarCell;
        (gameManager ?? GameManager.Instance)?.customizationManager?.ChangeEquippedHead(config.itemData!.id);
        OnHeadEquipped?.Invoke(config);
    }

    public void _OnBackPressed()
    {
        AudioManager.PlayButtonClick();
        Show(false);
        (gameManager ?? GameManager.Instance)?.LoadMapScene();
    }
}
