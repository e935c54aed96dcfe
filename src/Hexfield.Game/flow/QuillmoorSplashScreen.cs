using Hexfield.Engine;

namespace Quillmoor;

/// <summary>
/// The first scene: the logo presentation and the data-protection consent panel. When the presentation ends,
/// or the player accepts, the start-up scene is loaded in its place.
/// </summary>
public sealed class QuillmoorSplashScreen : Component
{
    public const string GDPR_KEY = "GDPR";
    public const int TARGET_FRAME_RATE = 60;

    /// <summary>Build index of the scene that follows: the start-up scene.</summary>
    public int sceneToLoad = 1;
    public GameObject? gdprContainer;
    /// <summary>The privacy-policy page, an authored setting; only http and https addresses are opened.</summary>
    public string privacyPolicyUrl = "";
    /// <summary>Shows the address when no browser could be started, so the player can still look it up.</summary>
    public Label? privacyAddressLabel;

    protected override void Start()
    {
        Time.TargetFrameRate = TARGET_FRAME_RATE;
        gdprContainer?.SetActive(false);
    }

    // A returning player (consent given) may press anything to skip the presentation; on a first run Enter
    // accepts the consent panel, its main button (Alt+Enter belongs to the window).
    protected override void Update()
    {
        if (Input.AnyPressDown && Prefs.HasKey(GDPR_KEY))
        {
            LoadNextScene();
            return;
        }
        if (gdprContainer is not { ActiveInHierarchy: true }) return;
        if (Input.GetKeyDown(Key.Enter) && !Input.GetKey(Key.LeftAlt) && !Input.GetKey(Key.RightAlt)) _OnAcceptClicked();
    }

    public void OnPresentationComplete() => LoadNextScene();

    /// <summary>The presentation's haptic cue. Desktops have nothing to pulse, and the cue stays silent by design.</summary>
    public void OnLittleHaptic() { }

    public void _OnAcceptClicked()
    {
        Prefs.SetInt(GDPR_KEY, 1);
        LoadNextScene();
    }

    // The browser is started with an argument vector, never through a shell; the game stays here.
    public void _OnPrivacyPolicyClicked()
    {
        if (Platform.OpenUrl(privacyPolicyUrl) || privacyAddressLabel == null) return;
        // A refused address is never put on screen either.
        if (!Platform.TryCheckWebAddress(privacyPolicyUrl, out _, out _)) return;
        privacyAddressLabel.Text = privacyPolicyUrl;
        privacyAddressLabel.GameObject.SetActive(true);
    }

    private bool _leaving;

    private void LoadNextScene()
    {
        if (_leaving) return;
        _leaving = true;
        SceneManager.LoadScene(sceneToLoad);
    }
}
