using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// Watches the frame rate and, once it has stayed below 25 frames per second for long enough, fades the
/// shadows of the lights under its object out and switches them off for good: a slow machine gets its
/// frames back instead of soft shadows.
/// </summary>
public sealed class LowFPSShadowController : Component
{
    public const float MIN_FPS = 25f;
    public const float SMOOTHING = 0.1f;
    public const float FADE_TIME = 1f;

    public List<Light> lights = new();
    /// <summary>Smoothed unscaled frame time.</summary>
    public float deltaTime;
    public float lowFpsTimer;
    public float timeToRemoveShadows = 5f;
    public bool doFPSCheck = true;

    protected override void Start()
    {
        lowFpsTimer = timeToRemoveShadows;
        lights.Clear();
        GameObject.GetComponentsInChildren(lights, includeInactive: true);
    }

    protected override void Update()
    {
        if (!doFPSCheck) return;
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * SMOOTHING;
        if (1f / deltaTime < MIN_FPS)
        {
            lowFpsTimer -= Time.DeltaTime;
            if (lowFpsTimer < 0f) RemoveShadows();
        }
        else
        {
            // Good frames win the time back, but never bank more than the full allowance.
            lowFpsTimer = MathF.Min(lowFpsTimer + Time.DeltaTime, timeToRemoveShadows);
        }
    }

    private void RemoveShadows()
    {
        doFPSCheck = false;
        if (lights.Count == 0) return;
        var faded = lights;
        Tween.Value(faded[0].ShadowStrength, 0f, FADE_TIME, s =>
            {
                foreach (var l in faded) l.ShadowStrength = s;
            })
            .SetTarget(this)
            .OnComplete(() =>
            {
                foreach (var l in faded) l.Shadows = LightShadows.None;
            });
    }
}
