using System.Collections;
using System.Numerics;
using Hexfield.Engine;

namespace Quillmoor;

/// <summary>
/// The splash's authored presentation: the emblem's cells pop in one after another, the haptic cue falls on
/// the last landing, the title fades in, and after a short hold either the consent panel appears (first run:
/// nothing stored under "GDPR"; accepting moves on) or the emblem folds away and the presentation completes.
/// </summary>
public sealed class SplashPresentation : Component
{
    public QuillmoorSplashScreen? splash;
    public List<Transform> logoPieces = new();
    public Transform? emblem;
    public OpacityGroup? title;
    public OpacityGroup? consent;

    public float startDelay = 0.2f;
    public float pieceDelay = 0.08f;
    public float pieceGrowTime = 0.35f;
    public float landingPunch = 0.12f;
    public float titleFadeTime = 0.4f;
    public float holdTime = 0.9f;
    public float consentFadeTime = 0.3f;
    public float outroTime = 0.3f;
    /// <summary>Where the emblem waits, and how big, while the consent panel is up.</summary>
    public Vector3 consentEmblemPosition;
    public float consentEmblemScale = 1f;

    /// <summary>True once the consent panel has been shown by this presentation.</summary>
    public bool ShowedConsent { get; private set; }

    private static readonly Vector3 Tiny = new(0.01f);

    protected override void Start() => StartRoutine(IPlay());

    private IEnumerator IPlay()
    {
        var scales = new Vector3[logoPieces.Count];
        for (int i = 0; i < logoPieces.Count; i++)
        {
            scales[i] = logoPieces[i].LocalScale;
            logoPieces[i].LocalScale = Tiny;
        }
        if (title != null) title.Alpha = 0f;

        yield return Wait.Seconds(startDelay);
        for (int i = 0; i < logoPieces.Count; i++)
            logoPieces[i].TweenScale(scales[i], pieceGrowTime).SetEase(Ease.OutCirc).SetDelay(i * pieceDelay);
        yield return Wait.Seconds(Math.Max(0, logoPieces.Count - 1) * pieceDelay + pieceGrowTime);

        splash?.OnLittleHaptic();
        emblem?.TweenPunchScale(new Vector3(landingPunch), 0.3f, 8, 0.6f);
        if (title != null) yield return Fade(title, 1f, titleFadeTime);
        yield return Wait.Seconds(holdTime);

        if (!Prefs.HasKey(QuillmoorSplashScreen.GDPR_KEY) && splash?.gdprContainer != null)
        {
            ShowedConsent = true;
            splash.gdprContainer.SetActive(true);
            // The title steps back and the emblem makes room, so nothing peeks out from under the panel.
            if (title != null) Fade(title, 0f, consentFadeTime);
            if (emblem != null)
            {
                emblem.TweenMove(consentEmblemPosition, consentFadeTime * 1.5f).SetEase(Ease.OutQuad);
                emblem.TweenScale(consentEmblemScale, consentFadeTime * 1.5f).SetEase(Ease.OutQuad);
            }
            if (consent != null)
            {
                consent.Alpha = 0f;
                yield return Fade(consent, 1f, consentFadeTime);
            }
            yield break; // accepting moves on
        }

        foreach (var piece in logoPieces) piece.TweenScale(Tiny, outroTime).SetEase(Ease.InQuad);
        if (title != null) Fade(title, 0f, outroTime);
        yield return Wait.Seconds(outroTime);
        splash?.OnPresentationComplete();
    }

    private static Tween Fade(OpacityGroup group, float to, float time) => group.TweenAlpha(to, time);
}
