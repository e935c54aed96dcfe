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
        _revealNext = null;
        bool anyLocked = false;
        var fresh = NewHeads.All();
        if (store != null && avatarCellTemplate != null && scrollListContentTransform != null)
        {
            foreach (var config in store.GetHeadConfigs())
            {
                string id = config.itemData!.id;
                bool equipped = store.IsEquipped(id), owned = store.Owns(id);
                var cell = avatarCellTemplate.Instantiate<AvatarCell>(scrollListContentTransform);
                cell.Setup(config, owned);
                cell.SetNew(owned && fresh.Contains(id));
                cell.SetSelected(equipped);
                if (cell.IsNew && _revealNext == null) (_revealNext, _revealWait) = (cell, 1);
                if (equipped) SelectedHeadCell = cell;
                cell.SetAction(EquipHeadItem);
                anyLocked |= !owned;
            }
        }
        instructionsText?.SetActive(anyLocked);
        // Shown once is seen: next visit they are ordinary heads.
        NewHeads.ClearAll();
    }

    private AvatarCell? _revealNext;
    private int _revealWait;

    /// <summary>The list scrolls to the first new head once the grid has laid its cells out.</summary>
    protected override void LateUpdate()
    {
        if (_revealNext == null || _revealWait-- > 0) return;
        var cell = _revealNext;
        _revealNext = null;
        if (cell.IsDestroyed || scrollListContentTransform == null) return;
        var list = scrollListContentTransform.Parent?.GameObject.GetComponent<ScrollList>();
        if (list != null && cell.GetComponent<RectTransform>() is { } rect) list.Reveal(rect);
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
