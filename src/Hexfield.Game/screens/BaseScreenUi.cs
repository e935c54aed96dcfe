using Hexfield.Engine;

namespace Hexfield.Game;

public delegate void d_OnOpenHandle();
public delegate void d_OnCloseHandle();

/// <summary>
/// The base of every screen: shown or hidden, and told so. (The opacity fade comes with the screens issue;
/// until then a fade shows or hides at once.)
/// </summary>
public class BaseScreenUi : Component
{
    protected GameUi? gameUi;
    protected GameManager? gameManager;
    public event d_OnOpenHandle? OnOpenHandle;
    public event d_OnCloseHandle? OnCloseHandle;

    public void Show(bool show, bool fade = false, float fadingDuration = 0.2f)
    {
        gameManager ??= GameManager.Instance;
        gameUi ??= Transform.Parent?.Parent?.GameObject.GetComponent<GameUi>();
        if (show != GameObject.ActiveSelf) GameObject.SetActive(show);
        if (show)
        {
            OnOpen();
            OnOpenHandle?.Invoke();
        }
        else
        {
            OnClose();
            OnCloseHandle?.Invoke();
        }
    }

    public virtual void OnOpen() { }

    public virtual void OnClose() { }
}
