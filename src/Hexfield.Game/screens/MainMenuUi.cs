using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>The menu over the world map: the battle button that names the next level, settings and characters.</summary>
public sealed class MainMenuUi : BaseScreenUi
{
    public const float SETTINGS_FADE = 0.2f;

    public GameObject? playButton;
    public BattleButtonTextLevelSetter? _battleButtonTextSetter;

    public bool PlayButtonShown => playButton != null && playButton.ActiveSelf;

    public override void OnOpen()
    {
        base.OnOpen();
        // The caption follows the progress every time the menu is shown.
        _battleButtonTextSetter?.RefreshText();
    }

    public void _OnSettingsPressed()
    {
        AudioManager.PlayButtonClick();
        (gameUi ?? GameUi.Find())?.settingsUi.Show(true, true, SETTINGS_FADE);
    }

    public void _OnCustomizationPressed()
    {
        AudioManager.PlayButtonClick();
        (gameManager ?? GameManager.Instance)?.LoadCustomizationScene();
    }

    public void _OnPlayPressed()
    {
        AudioManager.PlayButtonClick();
        (gameManager ?? GameManager.Instance)?.OnBattleButtonPressed();
    }

    public void ShowPlayButton(bool show) => playButton?.SetActive(show);
}
