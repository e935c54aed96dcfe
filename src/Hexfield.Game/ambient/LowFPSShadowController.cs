using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// Watches the frame rate and, once it has stayed below what the display asks for long enough, fades the
/// shadows of the lights under its object out and switches them off for good: a slow machine gets its
/// frames back instead of soft shadows. Too slow is under three quarters of the frame budget's rate (the
/// display's refresh, or the game's target when that is lower), and never less than 25 frames per second.
/// </summary>
public sealed class LowFPSShadowController : Component
{
    public const float MIN_FPS = 25f;
    /// <summary>The share of the budget's frame rate below which a frame counts as slow.</summary>
    public const float MIN_BUDGET_SHARE = 0.75f;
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
        if (1f / deltaTime < SlowBelow)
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

    /// <summary>Frames per second under which the frame counts as slow on this display.</summary>
    public static float SlowBelow
    {
        get
        {
            int budget = Screen.RefreshRate;
            if (Time.TargetFrameRate > 0) budget = Math.Min(budget, Time.TargetFrameRate);
            return MathF.Max(MIN_FPS, MIN_BUDGET_SHARE * budget);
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
