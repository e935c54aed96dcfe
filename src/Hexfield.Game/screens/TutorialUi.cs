using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// Four pages of how-to-play text with coloured words, each closed with OK. OK hides the screen and runs what
/// the page set next; the next page shows it again at once, so only the text changes until the last page.
/// </summary>
public sealed class TutorialUi : BaseScreenUi
{
    public const string OK_BUTTON = "OkButton";

    public Label? tutorialText;
    public Action? returnCallback;
    public string close = "</color>";
    public string yellow = "<color=#e6d92e>";
    public string green = "<color=#64eb34>";
    public string orange = "<color=#ffab0f>";
    /// <summary>
    /// Added to a page's text id when the table holds that wording: the colour-blind set names other colours.
    /// </summary>
    public string textVariant = "";

    /// <summary>The page on screen, 1 to 4 (0 before the first).</summary>
    public int Page { get; private set; }

    public void ShoHowToPlay() => _htp1();

    public void Init(string text, Action? returnCallback = null)
    {
        if (tutorialText != null)
        {
            LocManager.UpdateText(tutorialText);
            tutorialText.Text = text;
        }
        this.returnCallback = returnCallback;
    }

    public void OnOkButtonClicked()
    {
        AudioManager.PlayButtonClick();
        Show(false);
        Page = 0;
        returnCallback?.Invoke();
    }

    /// <summary>The corner close button (and Escape): leaves the tutorial on any page without going on.</summary>
    public void _OnClosePressed()
    {
        AudioManager.PlayButtonClick();
        Show(false);
        Page = 0;
    }

    private void _htp1()
    {
        Page = 1;
        Show(true, true, FADE_TIME);
        Init(string.Format(PageText("Tutorial.Message1"), close, yellow), _htp2);
    }

    private void _htp2()
    {
        Page = 2;
        Show(true);
        Init(string.Format(PageText("Tutorial.Message2"), close, green, orange), _htp3);
    }

    private void _htp3()
    {
        Page = 3;
        Show(true);
        Init(string.Format(PageText("Tutorial.Message3"), close, yellow), _htp4);
    }

    private void _htp4()
    {
        Page = 4;
        Show(true);
        Init(PageText("Tutorial.Message4"));
    }

    private string PageText(string id)
    {
        if (textVariant.Length > 0 && LocManager.HasLoc(id + textVariant)) return LocManager.Get(id + textVariant);
        return LocManager.Get(id);
    }
}
