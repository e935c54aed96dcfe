using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>The menu over the world map: the battle button that names the next level, settings, characters and the way home.</summary>
public sealed class MainMenuUi : BaseScreenUi
{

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
        (gameUi ?? GameUi.Find())?.settingsUi.Show(true, true, FADE_TIME);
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

    /// <summary>Back to the avatar after looking around the map (Home does the same).</summary>
    public void _OnHomePressed()
    {
        AudioManager.PlayButtonClick();
        GameObject.FindObjectOfType<MapScene>()?.CentreOnAvatar();
    }

    public void ShowPlayButton(bool show) => playButton?.SetActive(show);
}
