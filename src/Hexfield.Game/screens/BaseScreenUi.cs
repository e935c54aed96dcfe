using Hexfield.Engine;

namespace Hexfield.Game;

public delegate void d_OnOpenHandle();
public delegate void d_OnCloseHandle();

/// <summary>
/// The base of every screen: shows or hides it at once or with an opacity fade, and tells the screen and its
/// listeners that it was opened or closed. A running fade is never stopped: a later call only starts its own
/// change, so the last fade to finish decides the final state.
/// </summary>
public class BaseScreenUi : Component
{
    /// <summary>How long a screen fades in or out, unless a call says otherwise.</summary>
    public const float FADE_TIME = 0.2f;

    public OpacityGroup? fadeGroup;
    protected GameUi? gameUi;
    protected GameManager? gameManager;

    public event d_OnOpenHandle? OnOpenHandle;
    public event d_OnCloseHandle? OnCloseHandle;

    /// <summary>What the last call asked for; a screen fading out is still active but no longer open.</summary>
    public bool IsOpen { get; private set; }

    protected override void OnDisable()
    {
        // A later fade-in always starts from transparent.
        if (fadeGroup != null) fadeGroup.Alpha = 0f;
    }

    public virtual void OnOpen() { }

    public virtual void OnClose() { }

    public void Show(bool show, bool fade = false, float fadingDuration = FADE_TIME)
    {
        gameManager ??= GameManager.Instance;
        gameUi ??= Transform.Parent?.Parent?.GameObject.GetComponent<GameUi>();
        IsOpen = show;
        // A dialog fading out no longer holds the keyboard's focus.
        if (GetComponent<FocusScope>() is { } scope) scope.Open = show;

        if (show != GameObject.ActiveSelf)
        {
            float end = show ? 1f : 0f;
            if (fade)
            {
                if (show) GameObject.SetActive(true);
                var group = fadeGroup;
                if (group != null)
                {
                    group.TweenAlpha(end, fadingDuration).OnComplete(() => FinishFade(show));
                }
                else FinishFade(show);
            }
            else
            {
                GameObject.SetActive(show);
                if (fadeGroup != null) fadeGroup.Alpha = end;
            }
        }

        // Open and close steps run at the start of a fade, not at its end.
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

    private void FinishFade(bool show)
    {
        if (IsDestroyed) return;
        if (fadeGroup != null) fadeGroup.Alpha = show ? 1f : 0f;
        GameObject.SetActive(show);
    }
}
